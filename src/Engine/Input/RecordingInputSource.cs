namespace Vaultbreak.Engine.Input;

/// <summary>
/// Passes the devices through and keeps what they gave at the last poll: what the game consumed in
/// this frame, for a demo to store.
/// </summary>
public sealed class RecordingInputSource : IInputSource
{
    private readonly IInputSource _devices;

    public RecordingInputSource(IInputSource devices) => _devices = devices;

    /// <summary>The devices' state at the last poll (all released before the first).</summary>
    public InputSnapshot Last { get; } = new();

    public void Poll(InputSnapshot into)
    {
        _devices.Poll(into);
        Last.CopyFrom(into);
    }

    public void SetCursorLocked(bool locked) => _devices.SetCursorLocked(locked);
}

/// <summary>
/// Gives the game a demo's input in place of the devices: the host puts each frame's recorded state in
/// <see cref="Next"/> before running the frame.
/// </summary>
public sealed class ReplayInputSource : IInputSource
{
    public InputSnapshot Next { get; } = new();

    public void Poll(InputSnapshot into) => into.CopyFrom(Next);
}

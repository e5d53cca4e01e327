using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Demos;
using Vaultbreak.Engine.Input;

namespace Vaultbreak.Desktop.Demos;

/// <summary>
/// Records a run: stands between the devices and the input gate, and after every frame stores the
/// frame time, what the devices gave, the screen and the state's hash; a checkpoint once a second of
/// frame time and at the end.
/// </summary>
public sealed class DemoRecorder
{
    private readonly DemoWriter _writer;
    private readonly StateHash _state = new();
    private long _second;
    private const int MaxFramesBetweenCheckpoints = 10_000;

    public DemoRecorder(DemoHeader header, IInputSource devices)
    {
        _writer = new DemoWriter(header);
        Source = new RecordingInputSource(devices);
    }

    public RecordingInputSource Source { get; }
    public long Frames => _writer.Frames;

    public void AfterFrame(Runtime runtime, float dt, RuntimeServices services)
    {
        var screen = new DemoScreen(services.Screen.Width, services.Screen.Height, services.Screen.Dpi, services.Display.Focused);
        _writer.AddFrame(dt, Source.Last, screen, _state.Compute(runtime));
        long second = (long)Math.Floor(runtime.Clock.RealTimeExact);
        // Frames of no time at all (a stalled window clock) still close a block now and then.
        if (second > _second || _writer.FramesInBlock >= MaxFramesBetweenCheckpoints)
        {
            _second = second;
            _writer.AddCheckpoint(_state);
        }
    }

    /// <summary>Closes the demo with the state as the run ends.</summary>
    public byte[] Finish(Runtime runtime)
    {
        _state.Compute(runtime);
        return _writer.Finish(_state);
    }
}

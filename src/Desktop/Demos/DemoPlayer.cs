using System.Globalization;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Demos;
using Vaultbreak.Engine.Input;

namespace Vaultbreak.Desktop.Demos;

/// <summary>
/// Replays a demo: before every frame it hands the game the recorded input, frame time and screen;
/// after it, it checks the state's hash against the recorded one. At the first frame that differs it
/// plays on to the next checkpoint, then stops and names the parts of the state that differ there.
/// </summary>
public sealed class DemoPlayer
{
    public const int ExitDiverged = 3;
    private const int NamedDifferences = 4;

    private readonly DemoReader _demo;
    private readonly DemoReader.Playback _playback;
    private readonly StateHash _state = new();
    private long _firstDifferent = -1;
    private double _firstDifferentAt;

    public DemoPlayer(DemoReader demo)
    {
        _demo = demo;
        _playback = demo.Play();
    }

    public ReplayInputSource Source { get; } = new();
    public DemoHeader Header => _demo.Header;
    public long Tick => _playback.Tick;
    public long TotalTicks => _demo.Frames;
    /// <summary>The recorded frame times so far, summed: where a paced replay should be by now.</summary>
    public double Seconds { get; private set; }
    public int CheckpointsPassed { get; private set; }
    /// <summary>Set once the replay has diverged: what to tell the player.</summary>
    public string? Divergence { get; private set; }
    public bool Finished => _playback.Done || Divergence != null;

    /// <summary>Loads the next frame's input and screen; false once the demo is over or has diverged.</summary>
    public bool BeforeFrame(RuntimeServices services, out float dt)
    {
        dt = 0f;
        if (Finished) return false;
        _playback.Next(Source.Next, out dt, out var screen, out _recordedTick);
        services.SetScreen(screen.Width, screen.Height, screen.Dpi, screen.Focused);
        Seconds += dt;
        return true;
    }

    private ushort _recordedTick;

    /// <summary>Checks the frame just run; false when the replay has diverged and must stop.</summary>
    public bool AfterFrame(Runtime runtime)
    {
        ulong live = _state.Compute(runtime);
        if ((ushort)live != _recordedTick && _firstDifferent < 0) MarkDifferent();
        if (_playback.Checkpoint is not { } checkpoint) return true;
        if (checkpoint.Total == live && _firstDifferent < 0) { CheckpointsPassed++; return true; }
        if (_firstDifferent < 0) MarkDifferent();
        Diverged(checkpoint);
        return false;
    }

    /// <summary>
    /// The run has stopped. If the game quit by itself with frames of the demo left over, it has diverged;
    /// stopped from outside (--quit-after, the window closed), the replay just ends there.
    /// </summary>
    public void RunEnded(Runtime runtime)
    {
        if (Divergence != null) return;
        if (!_playback.Done)
        {
            if (!runtime.QuitRequested) return;
            Divergence = $"the run ended at tick {_playback.Tick} ({Time(Seconds)}), but the demo goes on to tick {_demo.Frames}";
            return;
        }
        ulong live = _state.Compute(runtime);
        if (live != _demo.Final.Total || _firstDifferent >= 0)
        {
            if (_firstDifferent < 0) MarkDifferent();
            Diverged(_demo.Final);
        }
    }

    private void Diverged(DemoCheckpoint checkpoint)
    {
        var parts = checkpoint.Differences(_state, NamedDifferences + 1);
        string what = parts.Count == 0 ? "the state differs (every part's short hash agrees; compare the full reports)"
            : string.Join(", ", parts.Take(NamedDifferences)) + (parts.Count > NamedDifferences ? " and more" : "");
        string at = checkpoint.Tick == _firstDifferent ? "" : $" (as they stood at tick {checkpoint.Tick})";
        Divergence = $"tick {_firstDifferent} ({Time(_firstDifferentAt)}): {what}{at}";
        if (!_demo.Header.ContentHash.AsSpan().SequenceEqual(DemoFiles.ContentHash()))
            Divergence += "; the demo was recorded with other level files than these";
    }

    private void MarkDifferent()
    {
        _firstDifferent = _playback.Tick;
        _firstDifferentAt = Seconds;
    }

    private static string Time(double seconds) => string.Create(CultureInfo.InvariantCulture, $"{seconds:0.00} s into the run");

    public Dictionary<string, object?> ReportValues() => new(StringComparer.Ordinal)
    {
        ["ticks"] = _playback.Tick,
        ["demoTicks"] = _demo.Frames,
        ["checkpointsPassed"] = CheckpointsPassed,
        ["diverged"] = Divergence,
    };
}

namespace Vaultbreak.Engine.Core;

/// <summary>
/// Steps a runtime at a fixed frame time with no window: used by tests, bots and headless runs.
/// </summary>
public sealed class HeadlessLoop
{
    public HeadlessLoop(Runtime runtime, float frameTime = 1f / 60f)
    {
        Runtime = runtime;
        FrameTime = frameTime;
    }

    public Runtime Runtime { get; }
    public float FrameTime { get; set; }
    public long FramesRun { get; private set; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) { Runtime.RunFrame(FrameTime); FramesRun++; }
    }

    /// <summary>Steps until the condition holds; returns false if it did not within the frame limit.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Steps for this many seconds of real (frame) time.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / FrameTime));
}

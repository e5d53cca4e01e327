namespace Vaultbreak.Engine.Core;

/// <summary>
/// Game time, real time and the physics step. Game time advances by the clamped real frame
/// time multiplied by the time scale; it is kept in doubles so that tiny paused steps
/// (time scale 0.00001) still add up exactly.
/// </summary>
public sealed class Clock
{
    public const float MaxFrameTime = 1f / 3f;
    public const float DefaultPhysicsStep = 0.02f;

    private float _timeScale = 1f;
    private float _smoothDelta = 1f / 60f;

    public double GameTimeExact { get; private set; }
    public double RealTimeExact { get; private set; }

    /// <summary>Game time in seconds since the run started.</summary>
    public float GameTime => (float)GameTimeExact;
    /// <summary>Real (unscaled) time in seconds since the run started.</summary>
    public float RealTime => (float)RealTimeExact;

    /// <summary>Game seconds of this frame; inside the physics step it is the physics step length.</summary>
    public float DeltaTime => InPhysicsStep ? PhysicsStep : FrameDeltaTime;
    public float FrameDeltaTime { get; private set; }
    public float RealDeltaTime { get; private set; }
    public float SmoothDeltaTime => _smoothDelta;

    /// <summary>Length of one physics step in game seconds.</summary>
    public float PhysicsStep { get; set; } = DefaultPhysicsStep;
    public bool InPhysicsStep { get; internal set; }

    public double SceneLoadedAt { get; internal set; }
    public float TimeSinceSceneLoad => (float)(GameTimeExact - SceneLoadedAt);
    public long FrameCount { get; private set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f ? 0f : value;
    }

    internal void Advance(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta)) realDelta = 0f;
        RealDeltaTime = realDelta;
        RealTimeExact += realDelta;
        float clamped = realDelta > MaxFrameTime ? MaxFrameTime : realDelta;
        FrameDeltaTime = clamped * _timeScale;
        GameTimeExact += (double)clamped * _timeScale;
        _smoothDelta += (FrameDeltaTime - _smoothDelta) * 0.2f;
        FrameCount++;
    }

    /// <summary>The game-time span this frame added (as a double, for the physics accumulator).</summary>
    internal double LastFrameGameSpan => (double)(RealDeltaTime > MaxFrameTime ? MaxFrameTime : RealDeltaTime) * _timeScale;
}

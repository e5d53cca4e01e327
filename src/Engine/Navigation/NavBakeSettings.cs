namespace Vaultbreak.Engine.Navigation;

/// <summary>Agent size and tolerances the mesh is baked for.</summary>
public sealed record NavBakeSettings
{
    /// <summary>Obstacle footprints grow by this much so that an agent's centre on the mesh keeps clear of them.</summary>
    public float AgentRadius { get; init; } = 0.4f;
    /// <summary>Headroom an agent needs: an obstacle whose underside is at least this far above a surface is walked under.</summary>
    public float AgentHeight { get; init; } = 1.8f;
    /// <summary>Obstacles whose top is at most this far above a surface are stepped over; also the height gap allowed where surfaces join.</summary>
    public float StepHeight { get; init; } = 0.3f;
    /// <summary>Floors whose heights differ by less than this are one level.</summary>
    public float LevelTolerance { get; init; } = 0.01f;

    public static NavBakeSettings Default { get; } = new();
}

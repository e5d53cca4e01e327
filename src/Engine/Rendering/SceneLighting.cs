using System.Numerics;
using Vaultbreak.Engine.Core;

namespace Vaultbreak.Engine.Rendering;

/// <summary>Scene-wide light and air: ambient, a directional moon and exponential fog.</summary>
public sealed class SceneLighting
{
    public Color Ambient { get; set; } = new(0.25f, 0.26f, 0.3f);
    /// <summary>Direction the moonlight travels (from the moon toward the ground).</summary>
    public Vector3 MoonDirection { get; set; } = Vector3.Normalize(new Vector3(0.3f, -1f, 0.45f));
    public Color MoonColor { get; set; } = new(0.55f, 0.6f, 0.75f);
    public float MoonIntensity { get; set; } = 0.6f;
    public Color FogColor { get; set; } = new(0.08f, 0.09f, 0.12f);
    /// <summary>Fog factor is exp(-(density * distance)^2); 0 turns fog off.</summary>
    public float FogDensity { get; set; } = 0.02f;
}

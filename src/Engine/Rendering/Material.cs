using System.Numerics;
using Vaultbreak.Engine.Core;

namespace Vaultbreak.Engine.Rendering;

public enum BlendMode { Opaque, Alpha, Additive }

/// <summary>
/// How a surface looks: base colour times texture, emission, lit or unlit, and blending.
/// Shared by every renderer that uses it; per-renderer changes go through the renderer's tint.
/// </summary>
public sealed class Material
{
    public Material(string name = "Material") => Name = name;

    public string Name { get; set; }
    public Color Color { get; set; } = Color.White;
    public Texture2D? Texture { get; set; }
    /// <summary>Texture repeats per mesh UV unit.</summary>
    public Vector2 TextureScale { get; set; } = Vector2.One;
    public Vector2 TextureOffset { get; set; }
    /// <summary>Light the surface gives off on its own (not fogged away, not cast on others).</summary>
    public Color Emission { get; set; } = Color.Black;
    public bool Unlit { get; set; }
    public BlendMode Blend { get; set; } = BlendMode.Opaque;
    /// <summary>Drawn from both sides (foliage cards, flashes).</summary>
    public bool DoubleSided { get; set; }
    /// <summary>
    /// Strength of the lamps' highlight on the surface. 0 for matte surfaces (carpet, plaster, cloth),
    /// which then also draw with a cheaper program.
    /// </summary>
    public float Specular { get; set; } = 0.25f;

    public bool IsTransparent => Blend != BlendMode.Opaque;

    public Material Clone(string? name = null) => new(name ?? Name)
    {
        Color = Color, Texture = Texture, TextureScale = TextureScale, TextureOffset = TextureOffset,
        Emission = Emission, Unlit = Unlit, Blend = Blend, DoubleSided = DoubleSided, Specular = Specular,
    };

    public static Material Lit(Color color, Texture2D? texture = null) => new("Lit") { Color = color, Texture = texture };
    public static Material Flat(Color color) => new("Unlit") { Color = color, Unlit = true };
    public static Material Glow(Color color, Texture2D? texture = null) =>
        new("Additive") { Color = color, Texture = texture, Unlit = true, Blend = BlendMode.Additive, DoubleSided = true };
}

using Vaultbreak.Content.Textures;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Rendering;

namespace Vaultbreak.Content.Levels;

/// <summary>The level materials by name, each with its procedural texture; shared by every layout.</summary>
public static class Surfaces
{
    private static readonly Dictionary<string, Material> Cache = new();
    private static readonly object Gate = new();

    public static Material Get(string name)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(name, out var m)) return m;
            m = Make(name);
            Cache[name] = m;
            return m;
        }
    }

    private static Material Make(string name)
    {
        var m = Material.Lit(Color.White, ProceduralTextures.Get(name));
        m.Name = name;
        switch (name)
        {
            case "glass":
                m.Blend = BlendMode.Alpha;
                m.DoubleSided = true;
                break;
            case "brass":
                m.Emission = new Color(0.06f, 0.045f, 0.015f);
                break;
            // Pile, paint and bare concrete take no highlight (and draw with the cheaper program).
            case "carpet" or "plaster" or "concrete":
                m.Specular = 0f;
                break;
        }
        return m;
    }

    /// <summary>The impact tag a bullet hole on this material uses (the kit picks sounds and marks by it).</summary>
    public static string ImpactTag(string material) => material switch
    {
        "wood" => "Wood",
        "metal" or "steel" or "brass" => "Metal",
        "glass" => "Glass",
        "carpet" => "Carpet",
        _ => "Stone",
    };
}

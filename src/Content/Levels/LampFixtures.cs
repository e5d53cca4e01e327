using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Rendering;

namespace Vaultbreak.Content.Levels;

/// <summary>What hangs, stands or shines where a level puts a light.</summary>
public enum LampKind
{
    /// <summary>Moonlight through the windows, or the glow of an exit sign: no fitting of its own.</summary>
    None,
    /// <summary>A frosted glass globe under a brass cap, hung from the ceiling on a rod.</summary>
    Pendant,
    /// <summary>A frosted drum flush under a low ceiling.</summary>
    CeilingDrum,
    /// <summary>An office's ceiling panel: a cold glowing tile in a steel frame.</summary>
    CeilingPanel,
    /// <summary>A green-shaded banker's lamp on the desk or counter below it.</summary>
    DeskLamp,
    /// <summary>A red alarm beacon on its base.</summary>
    Beacon,
}

/// <summary>
/// The light fittings: a level file says where the light is and what colour it has, and the fitting
/// is chosen from that colour and from the room around it (how far the ceiling is, what stands below),
/// so that every lamp has a body to come from instead of hanging in the air.
/// </summary>
public static class LampFixtures
{
    /// <summary>A ceiling closer than this over the light takes a flush fitting rather than a rod.</summary>
    public const float FlushGap = 0.8f;
    /// <summary>A rod is never longer than this; a higher ceiling leaves the lamp hung from nothing we can see.</summary>
    public const float LongestRod = 6f;
    /// <summary>A warm light this low over the floor or a desk is a desk lamp.</summary>
    public const float DeskLampHeight = 1.1f;

    public static LampKind KindOf(LightEntry light, LevelData level)
    {
        var c = light.Color;
        if (c.G > c.R * 1.5f && c.G > c.B * 1.2f) return LampKind.None;
        if (c.R > 0.7f && c.G < 0.4f && c.B < 0.4f) return LampKind.Beacon;
        float gap = CeilingOver(light.Position, level) - light.Position.Y;
        bool cold = c.B >= c.R;
        if (cold) return gap <= FlushGap ? LampKind.CeilingPanel : LampKind.None;
        if (light.Position.Y - StandOver(light.Position, level) <= DeskLampHeight) return LampKind.DeskLamp;
        return gap <= FlushGap ? LampKind.CeilingDrum : LampKind.Pendant;
    }

    /// <summary>The underside of the nearest floor or ceiling over a point, or infinity in the open.</summary>
    public static float CeilingOver(Vector3 p, LevelData level)
    {
        float best = float.PositiveInfinity;
        foreach (var f in level.Floors)
            if (Covers(f.Min, f.Max, p) && f.Min.Y > p.Y && f.Min.Y < best) best = f.Min.Y;
        return best;
    }

    /// <summary>The top of whatever stands under a point (a floor, a desk, a counter), or 0 with nothing under it.</summary>
    public static float StandOver(Vector3 p, LevelData level)
    {
        float best = float.NegativeInfinity;
        foreach (var f in level.Floors)
            if (Covers(f.Min, f.Max, p) && f.Max.Y <= p.Y && f.Max.Y > best) best = f.Max.Y;
        foreach (var b in level.Blocks)
            if (Covers(b.Min, b.Max, p) && b.Max.Y <= p.Y && b.Max.Y > best) best = b.Max.Y;
        return float.IsNegativeInfinity(best) ? 0f : best;
    }

    private static bool Covers(Vector3 min, Vector3 max, Vector3 p) =>
        p.X >= min.X && p.X <= max.X && p.Z >= min.Z && p.Z <= max.Z;

    private static readonly Mesh Globe = MeshFactory.Sphere(0.26f, 16, 10, "Lamp globe");
    private static readonly Mesh Cap = MeshFactory.Cone(0.2f, 0.16f, 16, "Lamp cap");
    private static readonly Mesh Band = MeshFactory.Cylinder(0.275f, 0.035f, 16, "Lamp band");
    private static readonly Mesh Rod = MeshFactory.Cylinder(0.018f, 1f, 6, "Lamp rod");
    private static readonly Mesh Rose = MeshFactory.Cylinder(0.13f, 0.05f, 12, "Ceiling rose");
    private static readonly Mesh Drum = MeshFactory.Cylinder(0.32f, 0.14f, 16, "Lamp drum");
    private static readonly Mesh DrumRim = MeshFactory.Cylinder(0.34f, 0.04f, 16, "Drum rim");
    private static readonly Mesh Panel = MeshFactory.Box(new Vector3(1.2f, 0.04f, 0.6f), 0f, "Light panel");
    private static readonly Mesh PanelFrame = MeshFactory.Box(new Vector3(1.28f, 0.05f, 0.68f), 0f, "Panel frame");
    private static readonly Mesh DeskBase = MeshFactory.Cylinder(0.09f, 0.025f, 12, "Desk lamp base");
    private static readonly Mesh DeskShade = MeshFactory.Box(new Vector3(0.36f, 0.09f, 0.16f), 0f, "Desk lamp shade");
    private static readonly Mesh DeskGlow = MeshFactory.Box(new Vector3(0.32f, 0.01f, 0.12f), 0f, "Desk lamp glow");
    private static readonly Mesh BeaconBase = MeshFactory.Cylinder(0.1f, 0.05f, 12, "Beacon base");
    private static readonly Mesh BeaconDome = MeshFactory.Sphere(0.085f, 12, 8, "Beacon dome");

    private static readonly Material Brass = Surfaces.Get("brass");
    private static readonly Material Steel = Surfaces.Get("steel");
    private static readonly Material DarkBrass = new("Lamp rod") { Color = new Color(0.32f, 0.25f, 0.12f), Specular = 0.4f };
    private static readonly Material BankersGreen = new("Desk lamp shade") { Color = new Color(0.08f, 0.32f, 0.16f), Specular = 0.6f };
    private static readonly Dictionary<(int, int, int), Material> Glass = new();
    private static readonly object Gate = new();

    /// <summary>Builds the fitting for <paramref name="light"/> under <paramref name="lamp"/>, which stands at the light.</summary>
    public static LampKind Build(Scene scene, SceneObject lamp, LightEntry light, LevelData level)
    {
        var kind = KindOf(light, level);
        var p = light.Position;
        var glass = GlassOf(light.Color);
        switch (kind)
        {
            case LampKind.Pendant:
            {
                float ceiling = CeilingOver(p, level);
                Part(scene, lamp, "Globe", Globe, glass, Vector3.Zero);
                Part(scene, lamp, "Band", Band, Brass, Vector3.Zero);
                Part(scene, lamp, "Cap", Cap, Brass, new Vector3(0f, 0.2f, 0f));
                float top = ceiling - p.Y;
                if (top <= LongestRod)
                {
                    // The rod runs from the cap to the rose on the ceiling.
                    float from = 0.34f, length = MathF.Max(0.05f, top - from);
                    var rod = Part(scene, lamp, "Rod", Rod, DarkBrass, new Vector3(0f, from + length * 0.5f, 0f));
                    rod.Transform.LocalScale = new Vector3(1f, length, 1f);
                    Part(scene, lamp, "Rose", Rose, Brass, new Vector3(0f, top - 0.025f, 0f));
                }
                break;
            }
            case LampKind.CeilingDrum:
            {
                float top = MathF.Min(CeilingOver(p, level) - p.Y, FlushGap);
                Part(scene, lamp, "Drum", Drum, glass, new Vector3(0f, top - 0.1f, 0f));
                Part(scene, lamp, "Rim", DrumRim, Brass, new Vector3(0f, top - 0.02f, 0f));
                break;
            }
            case LampKind.CeilingPanel:
            {
                float top = MathF.Min(CeilingOver(p, level) - p.Y, FlushGap);
                Part(scene, lamp, "Frame", PanelFrame, Steel, new Vector3(0f, top - 0.025f, 0f));
                Part(scene, lamp, "Panel", Panel, glass, new Vector3(0f, top - 0.04f, 0f));
                break;
            }
            case LampKind.DeskLamp:
            {
                // The shade sits just over the light; the stem goes down to the desk under it.
                float stand = StandOver(p, level) - p.Y;
                Part(scene, lamp, "Shade", DeskShade, BankersGreen, new Vector3(0f, 0.06f, 0f));
                Part(scene, lamp, "Glow", DeskGlow, glass, new Vector3(0f, 0.012f, 0f));
                float length = MathF.Max(0.05f, -stand);
                var stem = Part(scene, lamp, "Stem", Rod, Brass, new Vector3(0f, stand + length * 0.5f, 0f));
                stem.Transform.LocalScale = new Vector3(1f, length, 1f);
                Part(scene, lamp, "Base", DeskBase, Brass, new Vector3(0f, stand + 0.0125f, 0f));
                break;
            }
            case LampKind.Beacon:
            {
                float top = CeilingOver(p, level) - p.Y;
                // Under a ceiling close by it hangs from it; otherwise it stands on its base.
                bool hung = top <= FlushGap;
                float baseY = hung ? top - 0.025f : -0.1f;
                Part(scene, lamp, "Base", BeaconBase, Steel, new Vector3(0f, baseY, 0f));
                Part(scene, lamp, "Dome", BeaconDome, glass, new Vector3(0f, hung ? top - 0.08f : -0.04f, 0f));
                break;
            }
        }
        return kind;
    }

    // The glowing glass takes the light's colour, lifted toward white, as frosted glass in front of a bulb looks.
    private static Material GlassOf(Color c)
    {
        var key = ((int)(c.R * 100f), (int)(c.G * 100f), (int)(c.B * 100f));
        lock (Gate)
        {
            if (Glass.TryGetValue(key, out var m)) return m;
            var glow = Color.Lerp(c, Color.White, 0.45f);
            m = Material.Flat(new Color(MathX.Clamp01(glow.R), MathX.Clamp01(glow.G), MathX.Clamp01(glow.B)));
            m.Name = "Lamp glass";
            Glass[key] = m;
            return m;
        }
    }

    private static SceneObject Part(Scene scene, SceneObject lamp, string name, Mesh mesh, Material material, Vector3 at)
    {
        var part = scene.CreateObject(name, lamp.Transform);
        part.Layer = lamp.Layer;
        part.Transform.LocalPosition = at;
        var r = part.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        r.Static = true;
        return part;
    }
}

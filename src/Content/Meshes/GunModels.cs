using System.Numerics;
using Vaultbreak.Content.Textures;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Rendering;

namespace Vaultbreak.Content.Meshes;

/// <summary>
/// One gun's model in its own space: bore along +Z at y = 0, the trigger near the origin. The static
/// parts come as one mesh per material; the magazine and the shotgun's pump are apart so clips move them.
/// </summary>
internal sealed record GunModel(
    Mesh Metal, Texture2D MetalTexture, Mesh Furniture, Texture2D FurnitureTexture, Color FurnitureColor,
    Mesh? Magazine, Vector3 MagazineAt, Mesh? Pump, Vector3 PumpAt,
    Vector3 Muzzle, Vector3 Eject, float SightHeight);

/// <summary>The first-person models of the four guns, sized as the real ones, muzzle along +Z.</summary>
internal static class GunModels
{
    // Vertex tints over the textures.
    private static readonly Color Blue = new(0.36f, 0.37f, 0.41f), Black = new(0.15f, 0.15f, 0.16f);
    private static readonly Color Grey = new(0.52f, 0.52f, 0.54f), Bore = new(0.01f, 0.01f, 0.01f);
    private static readonly Color Walnut = new(0.52f, 0.34f, 0.22f), Birch = new(0.62f, 0.38f, 0.24f);
    private static readonly Color Plastic = new(0.16f, 0.16f, 0.165f), Rubber = new(0.05f, 0.05f, 0.05f);

    /// <summary>How far above the bore the sights' tops sit; aiming lifts the gun until they meet the eye.</summary>
    public static float SightHeight(int gunNumber) => gunNumber switch { 1 => 0.0235f, 2 => 0.0166f, 3 => 0.035f, _ => 0.034f };

    // Built once per run: the shop's turntable and the held gun share the meshes, and so do later levels.
    private static readonly Lazy<GunModel>[] s_models = [new(Pistol), new(Shotgun), new(Smg), new(Rifle)];

    public static GunModel Of(int gunNumber) => s_models[Math.Clamp(gunNumber, 1, s_models.Length) - 1].Value;

    public static Mesh Flash() => MeshFactory.Quad(0.12f, 0.12f, "Muzzle Flash");
    public static Mesh Shell(bool hull) => hull ? MeshFactory.Cylinder(0.009f, 0.05f, 10, "Hull") : MeshFactory.Cylinder(0.0045f, 0.02f, 8, "Case");

    private static Vector2 V(float z, float y) => new(z, y);

    private static GunModel Pistol()
    {
        var m = new GunMesh("m1911");
        // Slide with bevelled top edges, then its rear grip serrations, ejection port and sights.
        const float slideTop = 0.018f, slideBottom = -0.011f, half = 0.0115f;
        m.Section(new[] { V(-half, slideBottom), V(half, slideBottom), V(half, 0.011f), V(0.007f, slideTop), V(-0.007f, slideTop), V(-half, 0.011f) }, -0.086f, 0.124f, Blue);
        for (int i = 0; i < 9; i++)
            m.Box(new(2f * half + 0.0014f, 0.019f, 0.0011f), new(0f, -0.0005f, -0.083f + i * 0.0028f), Black);
        m.Box(new(0.0016f, 0.011f, 0.03f), new(half - 0.0004f, 0.004f, 0.004f), Black);
        m.Box(new(0.0012f, 0.007f, 0.024f), new(half - 0.0003f, 0.004f, 0.004f), Grey);
        m.Box(new(0.0032f, 0.0055f, 0.007f), new(0f, slideTop + 0.00275f, 0.113f), Blue);
        m.Box(new(0.0065f, 0.0055f, 0.006f), new(-0.0058f, slideTop + 0.00275f, -0.076f), Black);
        m.Box(new(0.0065f, 0.0055f, 0.006f), new(0.0058f, slideTop + 0.00275f, -0.076f), Black);
        m.Box(new(0.0181f, 0.003f, 0.006f), new(0f, slideTop + 0.0012f, -0.076f), Black);
        // Barrel bushing and the bore at the muzzle.
        m.Tube(0.0088f, 0.008f, new(0f, 0.001f, 0.126f), Grey, 20);
        m.Tube(0.0048f, 0.004f, new(0f, 0.001f, 0.1295f), Bore, 14);
        // Frame: dust cover, grip frame, beavertail, trigger guard, trigger, controls, hammer.
        m.Box(new(0.021f, 0.015f, 0.18f), new(0f, -0.0185f, 0.015f), Blue);
        m.Profile(new[] { V(-0.014f, -0.025f), V(-0.064f, -0.025f) }, new[] { V(-0.046f, -0.117f), V(-0.088f, -0.113f) }, 0.0105f, Blue);
        m.Profile(new[] { V(-0.064f, -0.011f), V(-0.093f, -0.016f) }, new[] { V(-0.066f, -0.03f), V(-0.095f, -0.023f) }, 0.0102f, Blue);
        m.Box(new(0.007f, 0.004f, 0.044f), new(0f, -0.045f, 0.009f), Blue);
        m.Box(new(0.007f, 0.021f, 0.004f), new(0f, -0.0355f, 0.03f), Blue);
        m.Box(new(0.0055f, 0.014f, 0.005f), new(0f, -0.032f, 0.006f), Black, pitch: -8f);
        m.Box(new(0.0035f, 0.005f, 0.02f), new(-0.0118f, -0.013f, 0.02f), Black);
        m.Pin(0.0032f, 0.003f, new(-0.0118f, -0.015f, 0.032f), Black);
        m.Box(new(0.0035f, 0.006f, 0.016f), new(-0.0118f, -0.015f, -0.056f), Black);
        m.Box(new(0.0072f, 0.014f, 0.006f), new(0f, 0.011f, -0.091f), Black, pitch: -28f);
        m.Box(new(0.0075f, 0.004f, 0.009f), new(0f, 0.016f, -0.097f), Black, pitch: -28f);
        // Mainspring housing at the back of the grip.
        m.Profile(new[] { V(-0.064f, -0.03f), V(-0.071f, -0.03f) }, new[] { V(-0.086f, -0.112f), V(-0.093f, -0.11f) }, 0.0098f, Black);

        // Checkered walnut panels on both sides of the grip, each with its screw.
        var wood = new GunMesh("m1911 Grips");
        foreach (float side in stackalloc[] { -1f, 1f })
        {
            wood.Profile(new[] { V(-0.019f, -0.031f), V(-0.061f, -0.031f) }, new[] { V(-0.046f, -0.108f), V(-0.082f, -0.104f) }, 0.0028f, Walnut, side * 0.0128f);
            m.Pin(0.0022f, 0.0012f, new(side * 0.0157f, -0.043f, -0.039f), Grey);
            m.Pin(0.0022f, 0.0012f, new(side * 0.0157f, -0.094f, -0.062f), Grey);
        }

        // Magazine: its body hides in the grip; the base plate shows below it.
        var mag = new GunMesh("Magazine")
            .Box(new(0.016f, 0.084f, 0.028f), new(0f, 0.042f, 0f), Grey)
            .Box(new(0.019f, 0.006f, 0.034f), new(0f, -0.002f, -0.002f), Black);
        var magAt = new Vector3(0f, -0.116f, -0.067f);
        var magMesh = Tilted(mag, 19f);

        return new GunModel(m.ToMesh(), GunTextures.Blued, wood.ToMesh(), GunTextures.CheckeredWood, Color.White,
            magMesh, magAt, null, Vector3.Zero,
            new Vector3(0f, 0.001f, 0.131f), new Vector3(half + 0.001f, 0.005f, 0.004f), SightHeight(1));
    }

    private static GunModel Shotgun()
    {
        var m = new GunMesh("shotgun");
        // Receiver with a flat top level with the barrel, ejection and loading ports.
        m.Section(new[] { V(-0.018f, -0.048f), V(0.018f, -0.048f), V(0.018f, 0.006f), V(0.012f, 0.013f), V(-0.012f, 0.013f), V(-0.018f, 0.006f) }, -0.13f, 0.07f, Blue);
        m.Box(new(0.0015f, 0.02f, 0.055f), new(0.018f, -0.004f, -0.01f), Black);
        m.Box(new(0.026f, 0.002f, 0.08f), new(0f, -0.048f, -0.01f), Black);
        // Barrel over the tube magazine, joined by a clamp; the bead near the muzzle.
        m.Tube(0.0115f, 0.52f, new(0f, 0f, 0.33f), Blue, 20);
        m.Tube(0.0062f, 0.004f, new(0f, 0f, 0.5905f), Bore, 14);
        m.Tube(0.0105f, 0.42f, new(0f, -0.025f, 0.28f), Blue, 18);
        m.Tube(0.0118f, 0.018f, new(0f, -0.025f, 0.496f), Black, 18);
        m.Box(new(0.016f, 0.03f, 0.014f), new(0f, -0.013f, 0.47f), Black);
        m.Ball(0.0028f, new(0f, 0.0138f, 0.575f), new Color(0.95f, 0.9f, 0.75f));
        // Trigger guard and trigger.
        m.Box(new(0.008f, 0.004f, 0.05f), new(0f, -0.07f, -0.055f), Blue);
        m.Box(new(0.008f, 0.024f, 0.004f), new(0f, -0.058f, -0.03f), Blue);
        m.Box(new(0.0055f, 0.016f, 0.005f), new(0f, -0.056f, -0.053f), Black, pitch: -8f);
        m.Box(new(0.036f, 0.004f, 0.01f), new(0f, -0.002f, -0.135f), Black);

        // Walnut stock: the wrist falls into the grip and the butt widens to the recoil pad.
        var wood = new GunMesh("shotgun Stock");
        wood.Profile(new[] { V(-0.13f, -0.004f), V(-0.2f, -0.016f), V(-0.3f, -0.022f), V(-0.47f, -0.03f) },
            new[] { V(-0.13f, -0.048f), V(-0.2f, -0.072f), V(-0.3f, -0.094f), V(-0.47f, -0.135f) }, 0.019f, Walnut);
        m.Box(new(0.04f, 0.118f, 0.016f), new(0f, -0.078f, -0.478f), Rubber);

        // The pump: a ribbed walnut fore-end round the magazine tube, with its action bars.
        var pump = new GunMesh("Pump");
        pump.Tube(0.021f, 0.17f, Vector3.Zero, Birch, 10);
        for (int i = 0; i < 8; i++) pump.Tube(0.0228f, 0.009f, new(0f, 0f, -0.07f + i * 0.02f), Birch * 0.8f, 10);
        pump.Box(new(0.003f, 0.005f, 0.2f), new(0.016f, 0.012f, -0.06f), Black);
        pump.Box(new(0.003f, 0.005f, 0.2f), new(-0.016f, 0.012f, -0.06f), Black);
        var pumpAt = new Vector3(0f, -0.025f, 0.22f);

        return new GunModel(m.ToMesh(), GunTextures.Blued, wood.ToMesh(), GunTextures.WoodGrain, Color.White,
            null, Vector3.Zero, pump.ToMesh(), pumpAt,
            new Vector3(0f, 0f, 0.593f), new Vector3(0.0195f, -0.004f, -0.01f), SightHeight(2));
    }

    private static GunModel Smg()
    {
        var m = new GunMesh("mp5");
        // Stamped receiver, rounded over the top, and the cocking handle tube ahead of it.
        m.Section(new[] { V(-0.0175f, -0.03f), V(0.0175f, -0.03f), V(0.0175f, 0.012f), V(0.011f, 0.021f), V(-0.011f, 0.021f), V(-0.0175f, 0.012f) }, -0.13f, 0.12f, Black);
        m.Box(new(0.0015f, 0.014f, 0.03f), new(0.0175f, 0.002f, 0.0f), Bore);
        for (int i = 0; i < 3; i++) m.Box(new(0.036f, 0.0025f, 0.004f), new(0f, -0.018f + i * 0.009f, 0.11f - i * 0.0f), Grey * 0.5f);
        m.Tube(0.0095f, 0.19f, new(0f, 0.012f, 0.215f), Black, 16);
        m.Box(new(0.012f, 0.006f, 0.006f), new(-0.014f, 0.014f, 0.19f), Black, yaw: -30f);
        m.Ball(0.0045f, new(-0.02f, 0.014f, 0.194f), Black);
        // Barrel and its three-lug muzzle.
        m.Tube(0.0075f, 0.2f, new(0f, -0.006f, 0.22f), Black, 16);
        m.Tube(0.0095f, 0.02f, new(0f, -0.006f, 0.32f), Black, 16);
        m.Tube(0.0045f, 0.003f, new(0f, -0.006f, 0.3305f), Bore, 12);
        // Front sight hood round the post, on a collar over the cocking tube.
        m.Tube(0.012f, 0.018f, new(0f, 0.012f, 0.298f), Black, 16);
        m.Box(new(0.0035f, 0.024f, 0.012f), new(-0.009f, 0.028f, 0.298f), Black);
        m.Box(new(0.0035f, 0.024f, 0.012f), new(0.009f, 0.028f, 0.298f), Black);
        m.Box(new(0.0215f, 0.003f, 0.012f), new(0f, 0.0415f, 0.298f), Black);
        m.Box(new(0.0022f, 0.014f, 0.003f), new(0f, 0.028f, 0.298f), Black);
        // Rear sight drum with its ears round the aperture.
        m.Box(new(0.022f, 0.008f, 0.02f), new(0f, 0.024f, -0.1f), Black);
        m.Box(new(0.003f, 0.012f, 0.01f), new(-0.0095f, 0.034f, -0.1f), Black);
        m.Box(new(0.003f, 0.012f, 0.01f), new(0.0095f, 0.034f, -0.1f), Black);
        m.Pin(0.005f, 0.022f, new(0f, 0.025f, -0.1f), Black, 12);
        // Magazine well, trigger housing, guard and the retracted stock: two rails and a butt pad.
        m.Box(new(0.034f, 0.03f, 0.042f), new(0f, -0.043f, 0.08f), Black);
        m.Box(new(0.004f, 0.004f, 0.16f), new(0.0195f, 0.004f, -0.145f), Grey);
        m.Box(new(0.004f, 0.004f, 0.16f), new(-0.0195f, 0.004f, -0.145f), Grey);
        m.Box(new(0.05f, 0.1f, 0.02f), new(0f, -0.025f, -0.23f), Rubber);
        m.Box(new(0.046f, 0.012f, 0.02f), new(0f, 0.004f, -0.21f), Black);

        var poly = new GunMesh("mp5 Furniture");
        // The slim handguard, swelling toward the front like a paddle.
        poly.Profile(new[] { V(0.125f, 0.008f), V(0.2f, 0.008f), V(0.29f, 0.006f) },
            new[] { V(0.125f, -0.03f), V(0.2f, -0.04f), V(0.29f, -0.048f) }, 0.021f, Plastic);
        // Trigger housing, guard, trigger and the pistol grip.
        poly.Box(new(0.03f, 0.018f, 0.11f), new(0f, -0.039f, -0.035f), Plastic);
        poly.Box(new(0.008f, 0.004f, 0.05f), new(0f, -0.071f, -0.002f), Plastic);
        poly.Box(new(0.008f, 0.026f, 0.004f), new(0f, -0.058f, 0.023f), Plastic);
        poly.Box(new(0.005f, 0.016f, 0.005f), new(0f, -0.055f, 0.002f), Black, pitch: -8f);
        poly.Profile(new[] { V(-0.025f, -0.047f), V(-0.072f, -0.047f) }, new[] { V(-0.052f, -0.14f), V(-0.092f, -0.133f) }, 0.015f, Plastic);

        var magAt = new Vector3(0f, -0.03f, 0.082f);
        var mag = Curved("Magazine", 0.2f, 0.032f, 0.026f, 0.03f, Blue, Black);

        return new GunModel(m.ToMesh(), GunTextures.Parkerised, poly.ToMesh(), GunTextures.PolymerGrain, Color.White,
            mag, magAt, null, Vector3.Zero,
            new Vector3(0f, -0.006f, 0.333f), new Vector3(0.0185f, 0.002f, 0.0f), SightHeight(3));
    }

    private static GunModel Rifle()
    {
        var m = new GunMesh("ak47");
        // Stamped receiver with its dust cover, rivets, trunnion and the rear sight block.
        m.Section(new[] { V(-0.017f, -0.045f), V(0.017f, -0.045f), V(0.017f, 0.008f), V(-0.017f, 0.008f) }, -0.17f, 0.1f, Blue);
        m.Section(new[] { V(-0.0165f, 0.008f), V(0.0165f, 0.008f), V(0.0165f, 0.013f), V(0.01f, 0.021f), V(-0.01f, 0.021f), V(-0.0165f, 0.013f) }, -0.17f, 0.075f, Blue);
        for (int i = 0; i < 4; i++) m.Box(new(0.021f, 0.0015f, 0.004f), new(0f, 0.0215f, -0.16f + i * 0.007f), Black);
        m.Box(new(0.036f, 0.028f, 0.05f), new(0f, -0.03f, -0.12f), Blue * 0.9f);
        foreach (float side in stackalloc[] { -1f, 1f })
        {
            m.Pin(0.0024f, 0.0015f, new(side * 0.0175f, -0.03f, 0.05f), Grey);
            m.Pin(0.0024f, 0.0015f, new(side * 0.0175f, -0.03f, 0.085f), Grey);
            m.Pin(0.0024f, 0.0015f, new(side * 0.0175f, -0.035f, -0.09f), Grey);
            m.Pin(0.0024f, 0.0015f, new(side * 0.0175f, -0.012f, -0.015f), Grey);
        }
        m.Box(new(0.0015f, 0.016f, 0.06f), new(0.0175f, 0.0f, -0.02f), Black);
        m.Box(new(0.002f, 0.01f, 0.06f), new(0.0185f, -0.016f, -0.06f), Black, pitch: 4f);
        m.Box(new(0.028f, 0.034f, 0.05f), new(0f, 0.012f, 0.125f), Blue);
        m.Box(new(0.02f, 0.005f, 0.05f), new(0f, 0.0285f, 0.125f), Black, pitch: -2f);
        m.Box(new(0.006f, 0.006f, 0.004f), new(-0.006f, 0.033f, 0.104f), Black);
        m.Box(new(0.006f, 0.006f, 0.004f), new(0.006f, 0.033f, 0.104f), Black);
        // Barrel, gas block, gas tube, front sight with its guard ears, slant muzzle brake.
        m.Tube(0.0085f, 0.44f, new(0f, 0f, 0.37f), Blue, 16);
        m.Box(new(0.02f, 0.036f, 0.03f), new(0f, 0.008f, 0.39f), Blue);
        m.Tube(0.009f, 0.23f, new(0f, 0.019f, 0.27f), Blue, 14);
        m.Box(new(0.02f, 0.032f, 0.028f), new(0f, 0.012f, 0.53f), Blue);
        m.Box(new(0.003f, 0.02f, 0.01f), new(-0.0085f, 0.032f, 0.53f), Blue);
        m.Box(new(0.003f, 0.02f, 0.01f), new(0.0085f, 0.032f, 0.53f), Blue);
        m.Tube(0.0018f, 0.016f, new(0f, 0.025f, 0.53f), Black, 8);
        m.Box(new(0.0026f, 0.011f, 0.0026f), new(0f, 0.0285f, 0.53f), Black);
        m.Tube(0.011f, 0.032f, new(0f, 0f, 0.605f), Black, 16);
        m.Box(new(0.012f, 0.006f, 0.012f), new(0f, 0.009f, 0.612f), Bore);
        m.Tube(0.0052f, 0.003f, new(0f, 0f, 0.6215f), Bore, 12);
        // Trigger guard, trigger and the butt plate.
        m.Box(new(0.008f, 0.004f, 0.07f), new(0f, -0.065f, -0.045f), Blue);
        m.Box(new(0.0055f, 0.016f, 0.005f), new(0f, -0.053f, -0.05f), Black, pitch: -8f);
        m.Box(new(0.038f, 0.122f, 0.006f), new(0f, -0.086f, -0.5f), Black, pitch: 6f);

        var wood = new GunMesh("ak47 Furniture");
        wood.Profile(new[] { V(0.15f, 0.004f), V(0.34f, 0.004f) }, new[] { V(0.15f, -0.03f), V(0.34f, -0.035f) }, 0.021f, Birch);
        for (int i = 0; i < 3; i++) wood.Box(new(0.0435f, 0.004f, 0.006f), new(0f, -0.016f, 0.28f + i * 0.014f), Birch * 0.55f);
        wood.Tube(0.0115f, 0.18f, new(0f, 0.019f, 0.24f), Birch, 12);
        wood.Profile(new[] { V(-0.055f, -0.045f), V(-0.085f, -0.045f) }, new[] { V(-0.085f, -0.14f), V(-0.118f, -0.134f) }, 0.014f, Birch * 0.85f);
        wood.Profile(new[] { V(-0.17f, 0.012f), V(-0.22f, 0.0f), V(-0.5f, -0.03f) }, new[] { V(-0.17f, -0.045f), V(-0.22f, -0.064f), V(-0.5f, -0.148f) }, 0.019f, Birch);

        var magAt = new Vector3(0f, -0.045f, 0.06f);
        var mag = Curved("Magazine", 0.23f, 0.042f, 0.024f, 0.085f, Blue, Black);

        return new GunModel(m.ToMesh(), GunTextures.Blued, wood.ToMesh(), GunTextures.WoodGrain, Color.White,
            mag, magAt, null, Vector3.Zero,
            new Vector3(0f, 0f, 0.623f), new Vector3(0.0185f, 0.0f, -0.02f), SightHeight(4));
    }

    /// <summary>
    /// A magazine hanging down from its lips at the origin and bending forward as it goes: the length,
    /// depth front to back, width, and how far ahead the floor ends up.
    /// </summary>
    private static Mesh Curved(string name, float length, float depth, float width, float reach, Color body, Color rim)
    {
        const int steps = 10;
        Span<Vector2> front = stackalloc Vector2[steps + 1], back = stackalloc Vector2[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            var (centre, across) = Slice((float)i / steps, length, depth, reach);
            front[i] = centre + across;
            back[i] = centre - across;
        }
        var m = new GunMesh(name).Profile(back, front, width * 0.5f, body);
        // Ribs down the sides and a heavier floor plate, square to the curve.
        for (int r = 1; r <= 4; r++)
        {
            var (c, across) = Slice(r / 4f, length, depth, reach);
            float tilt = -MathF.Atan2(across.Y, across.X) * MathX.Rad2Deg;
            if (r < 4) m.Box(new(width + 0.0016f, 0.004f, depth * 0.7f), new(0f, c.Y, c.X), rim, pitch: tilt);
            else m.Box(new(width + 0.003f, 0.007f, depth + 0.004f), new(0f, c.Y, c.X), rim, pitch: tilt);
        }
        return m.ToMesh();
    }

    // The magazine's centre line is a parabola; a slice across it is square to its tangent.
    private static (Vector2 centre, Vector2 across) Slice(float t, float length, float depth, float reach)
    {
        var centre = new Vector2(reach * t * t, -length * t + 0.015f);
        var across = Vector2.Normalize(new Vector2(length, 2f * reach * t)) * (depth * 0.5f);
        return (centre, across);
    }

    private static Mesh Tilted(GunMesh mesh, float pitch)
    {
        var baked = mesh.ToMesh();
        return new GunMesh(baked.Name).Add(baked, Matrix4x4.CreateRotationX(pitch * MathX.Deg2Rad)).ToMesh();
    }
}

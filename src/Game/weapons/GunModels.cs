/*
 * Builds the gun, muzzle flash and shell meshes from simple shapes in code. Of picks a gun by
 * number and hands its coloured boxes and cylinders to MeshFactory.Merge, which makes one body
 * mesh. The magazine is a mesh of its own with a separate rest position; the shotgun has none and
 * returns null with a zero position. Number 4 is the fallback arm, so an out-of-range number also
 * gives the ak47 instead of failing. Muzzle points are typed in by hand: the shotgun's 0.51 is its
 * barrel's 0.2 offset plus half its 0.62 length, so a changed barrel needs a new muzzle point.
 */
using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Rendering;

namespace Vaultbreak.Game.weapons;

/// <summary>The first-person models of the four guns, made of boxes and cylinders, muzzle along +Z.</summary>
internal static class GunModels
{
    private static readonly Color Steel = new(0.16f, 0.17f, 0.19f), Dark = new(0.08f, 0.08f, 0.09f);
    private static readonly Color Wood = new(0.42f, 0.24f, 0.11f), Polymer = new(0.12f, 0.12f, 0.11f);

    /// <summary>The body mesh, the magazine mesh (or null) with its rest position, and the muzzle tip.</summary>
    public static (Mesh body, Mesh? mag, Vector3 magAt, Vector3 muzzle) Of(int gunNumber) => gunNumber switch
    {
        1 => (Merge("m1911",
                Box(new(0.028f, 0.032f, 0.19f), new(0f, 0.02f, 0.03f), Steel),
                Box(new(0.026f, 0.09f, 0.045f), new(0f, -0.04f, -0.03f), Wood, -12f),
                Box(new(0.006f, 0.012f, 0.03f), new(0f, -0.01f, 0.0f), Dark)),
            Mesh(new(0.02f, 0.05f, 0.03f), Dark), new(0f, -0.09f, -0.035f), new(0f, 0.02f, 0.13f)),
        2 => (Merge("shotgun",
                Cyl(0.014f, 0.62f, new(0f, 0.02f, 0.2f), Steel),
                Cyl(0.012f, 0.5f, new(0f, -0.012f, 0.16f), Dark),
                Box(new(0.045f, 0.05f, 0.16f), new(0f, 0f, -0.07f), Steel),
                Box(new(0.04f, 0.05f, 0.12f), new(0f, -0.012f, 0.2f), Wood),
                Box(new(0.04f, 0.08f, 0.28f), new(0f, -0.04f, -0.28f), Wood, 8f)),
            null, Vector3.Zero, new(0f, 0.02f, 0.51f)),
        3 => (Merge("mp5",
                Box(new(0.045f, 0.06f, 0.3f), new(0f, 0f, 0.02f), Polymer),
                Cyl(0.012f, 0.1f, new(0f, 0.01f, 0.21f), Dark),
                Box(new(0.035f, 0.09f, 0.04f), new(0f, -0.06f, -0.08f), Polymer, -10f),
                Box(new(0.02f, 0.02f, 0.2f), new(0f, 0.045f, 0f), Dark),
                Box(new(0.03f, 0.04f, 0.14f), new(0f, 0f, -0.2f), Dark)),
            Mesh(new(0.022f, 0.12f, 0.03f), Dark, 12f), new(0f, -0.08f, 0.07f), new(0f, 0.01f, 0.27f)),
        _ => (Merge("ak47",
                Box(new(0.045f, 0.06f, 0.3f), new(0f, 0f, 0f), Steel),
                Cyl(0.011f, 0.42f, new(0f, 0.012f, 0.3f), Dark),
                Box(new(0.042f, 0.045f, 0.18f), new(0f, -0.005f, 0.22f), Wood),
                Box(new(0.035f, 0.09f, 0.04f), new(0f, -0.065f, -0.1f), Wood, -12f),
                Box(new(0.04f, 0.07f, 0.26f), new(0f, -0.03f, -0.28f), Wood, 6f)),
            Mesh(new(0.024f, 0.15f, 0.04f), Dark, 18f), new(0f, -0.09f, 0.07f), new(0f, 0.012f, 0.51f)),
    };

    public static Mesh Flash() => MeshFactory.Quad(0.12f, 0.12f, "Muzzle Flash");
    /// <summary>
    /// The hull has twice the radius of the plain case and two and a half times its length.
    /// </summary>
    public static Mesh Shell(bool hull) => hull ? MeshFactory.Cylinder(0.009f, 0.05f, 10, "Hull") : MeshFactory.Cylinder(0.0045f, 0.02f, 8, "Case");

    /// <summary>
    /// Only the tilt is baked in, with pitch in degrees. The offset is left out because Of returns
    /// it as magAt; adding it here too would count it twice.
    /// </summary>
    private static Mesh Mesh(Vector3 size, Color color, float pitch = 0f) =>
        MeshFactory.Merge("Magazine", new[] { new MeshPart(MeshFactory.Box(size), Matrix4x4.CreateRotationX(pitch * MathF.PI / 180f), color) });

    private static Mesh Merge(string name, params MeshPart[] parts) => MeshFactory.Merge(name, parts);

    /// <summary>
    /// The order of the product matters: a part turns about its own origin first and is then moved
    /// to its place. Swapped, the pistol grip's offset of (0, -0.04, -0.03) would itself turn by
    /// -12 degrees and end near (0, -0.045, -0.021).
    /// </summary>
    private static MeshPart Box(Vector3 size, Vector3 at, Color color, float pitch = 0f) =>
        new(MeshFactory.Box(size), Matrix4x4.CreateRotationX(pitch * MathF.PI / 180f) * Matrix4x4.CreateTranslation(at), color);

    // Cylinders are made standing up; lay them along the barrel.
    private static MeshPart Cyl(float radius, float length, Vector3 at, Color color) =>
        new(MeshFactory.Cylinder(radius, length, 12), Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(at), color);
}

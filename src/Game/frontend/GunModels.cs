/*
 * Builds each shop gun from plain boxes and cylinders and merges them into one mesh. Build starts
 * an empty part list, hands it to the method for the chosen gun, and that method appends coloured
 * parts through Box and Tube before the merge. Positions share one frame per gun, with X along the
 * barrel, Y up and Z across, and every part sits at Z 0, so parts that belong together must be
 * moved together.
 */
using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Rendering;

namespace Vaultbreak.Game.frontend;

/// <summary>The four guns of the shop as display models, barrel along +X, about 1.4 units long.</summary>
public static class GunModels
{
    /// <summary>
    /// The palette is shared: changing Steel or Blued recolours all four guns, while Polymer
    /// appears only on the SMG and Brass only on the pistol.
    /// </summary>
    static readonly Color Steel = new(0.30f, 0.32f, 0.35f);
    static readonly Color Blued = new(0.14f, 0.15f, 0.17f);
    static readonly Color Polymer = new(0.09f, 0.09f, 0.10f);
    static readonly Color Wood = new(0.45f, 0.25f, 0.12f);
    static readonly Color Brass = new(0.85f, 0.68f, 0.35f);

    /// <summary>
    /// Any number other than 1, 2 or 3 gives the rifle, yet the mesh name keeps the number passed
    /// in: Build(7) is a rifle named "gun7".
    /// </summary>
    public static Mesh Build(int gun)
    {
        var parts = new List<MeshPart>();
        switch (gun)
        {
            case 1: Pistol(parts); break;
            case 2: Shotgun(parts); break;
            case 3: Smg(parts); break;
            default: Rifle(parts); break;
        }
        return MeshFactory.Merge("gun" + gun, parts);
    }

    /// <summary>
    /// The rotation stands first in the product, so a part turns about its own origin and is then
    /// moved; swapped, the tilt would also swing its position around the gun's origin. A positive
    /// tilt carries the lower end of an upright box toward +X, a negative one toward -X.
    /// </summary>
    static void Box(List<MeshPart> p, Vector3 size, Vector3 at, Color c, float tiltDegrees = 0f) =>
        p.Add(new MeshPart(MeshFactory.Box(size), Matrix4x4.CreateRotationZ(tiltDegrees * MathF.PI / 180f) * Matrix4x4.CreateTranslation(at), c));

    // Cylinders stand on Y; laid down along X for barrels.
    static void Tube(List<MeshPart> p, float radius, float length, Vector3 at, Color c) =>
        p.Add(new MeshPart(MeshFactory.Cylinder(radius, length, 16), Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(at), c));

    static void Pistol(List<MeshPart> p)
    {
        Box(p, new Vector3(1.0f, 0.2f, 0.16f), new Vector3(0.05f, 0.22f, 0f), Steel);
        Box(p, new Vector3(0.9f, 0.12f, 0.14f), new Vector3(0.05f, 0.07f, 0f), Blued);
        Box(p, new Vector3(0.22f, 0.55f, 0.15f), new Vector3(-0.3f, -0.2f, 0f), Wood, 12f);
        Box(p, new Vector3(0.25f, 0.04f, 0.06f), new Vector3(-0.05f, -0.1f, 0f), Blued);
        Box(p, new Vector3(0.04f, 0.12f, 0.06f), new Vector3(0.07f, -0.05f, 0f), Blued);
        Box(p, new Vector3(0.05f, 0.05f, 0.05f), new Vector3(0.5f, 0.34f, 0f), Brass);
    }

    static void Shotgun(List<MeshPart> p)
    {
        Tube(p, 0.05f, 1.1f, new Vector3(0.25f, 0.1f, 0f), Steel);
        // The two tubes run parallel 0.1 apart and their radii add up to 0.095, which leaves a gap
        // of 0.005; a thicker tube needs more spacing.
        Tube(p, 0.045f, 0.9f, new Vector3(0.2f, -0.0f, 0f), Blued);
        Box(p, new Vector3(0.32f, 0.12f, 0.14f), new Vector3(0.35f, -0.01f, 0f), Wood);
        Box(p, new Vector3(0.36f, 0.2f, 0.14f), new Vector3(-0.42f, 0.06f, 0f), Blued);
        Box(p, new Vector3(0.5f, 0.2f, 0.12f), new Vector3(-0.8f, -0.04f, 0f), Wood, 8f);
        Box(p, new Vector3(0.12f, 0.22f, 0.1f), new Vector3(-0.55f, -0.12f, 0f), Wood, 20f);
    }

    static void Smg(List<MeshPart> p)
    {
        Box(p, new Vector3(0.7f, 0.2f, 0.14f), new Vector3(0f, 0.1f, 0f), Polymer);
        Tube(p, 0.05f, 0.3f, new Vector3(0.5f, 0.12f, 0f), Steel);
        Box(p, new Vector3(0.1f, 0.38f, 0.08f), new Vector3(0.12f, -0.18f, 0f), Blued, -10f);
        Box(p, new Vector3(0.14f, 0.3f, 0.12f), new Vector3(-0.18f, -0.12f, 0f), Polymer, 15f);
        // This thin bar reaches back to the upright plate added next, so a change to its length or
        // place must be matched there.
        Box(p, new Vector3(0.45f, 0.05f, 0.05f), new Vector3(-0.56f, 0.14f, 0f), Steel);
        Box(p, new Vector3(0.05f, 0.2f, 0.1f), new Vector3(-0.78f, 0.06f, 0f), Polymer);
        Box(p, new Vector3(0.4f, 0.04f, 0.04f), new Vector3(0.05f, 0.24f, 0f), Steel);
    }

    static void Rifle(List<MeshPart> p)
    {
        Box(p, new Vector3(0.6f, 0.18f, 0.14f), new Vector3(-0.05f, 0.1f, 0f), Blued);
        Box(p, new Vector3(0.4f, 0.14f, 0.15f), new Vector3(0.42f, 0.08f, 0f), Wood);
        Tube(p, 0.03f, 0.5f, new Vector3(0.85f, 0.1f, 0f), Steel);
        Tube(p, 0.025f, 0.3f, new Vector3(0.7f, 0.2f, 0f), Steel);
        // The curved magazine as two angled blocks.
        Box(p, new Vector3(0.12f, 0.22f, 0.09f), new Vector3(0.12f, -0.08f, 0f), Blued, -12f);
        // Tilted 16 degrees further than the block above and set 0.06 further along +X, which
        // makes the bend.
        Box(p, new Vector3(0.12f, 0.2f, 0.09f), new Vector3(0.18f, -0.26f, 0f), Blued, -28f);
        Box(p, new Vector3(0.12f, 0.26f, 0.12f), new Vector3(-0.25f, -0.1f, 0f), Wood, 18f);
        Box(p, new Vector3(0.5f, 0.18f, 0.12f), new Vector3(-0.6f, 0.02f, 0f), Wood, 6f);
    }
}

using System.Numerics;

namespace Vaultbreak.Engine.Navigation;

/// <summary>
/// A walkable polygon for baking: either a flat floor at one height or a ramp (a stair run is
/// walked as its slope) whose corners lie on one plane between two heights.
/// </summary>
public sealed class NavSurface
{
    private NavSurface(Vector3[] vertices, bool isRamp)
    {
        if (vertices.Length < 3) throw new ArgumentException("A walkable surface needs at least three corners.", nameof(vertices));
        Vertices = vertices;
        IsRamp = isRamp;
    }

    /// <summary>World-space corners in order around the polygon (either winding).</summary>
    public IReadOnlyList<Vector3> Vertices { get; }
    public bool IsRamp { get; }

    /// <summary>A flat floor at <paramref name="height"/>; the outline is given as (x, z) pairs.</summary>
    public static NavSurface Floor(float height, params Vector2[] outlineXZ)
    {
        var v = new Vector3[outlineXZ.Length];
        for (int i = 0; i < v.Length; i++) v[i] = new Vector3(outlineXZ[i].X, height, outlineXZ[i].Y);
        return new NavSurface(v, false);
    }

    /// <summary>An axis-aligned rectangular floor.</summary>
    public static NavSurface FloorRect(float minX, float minZ, float maxX, float maxZ, float height) =>
        Floor(height, new Vector2(minX, minZ), new Vector2(maxX, minZ), new Vector2(maxX, maxZ), new Vector2(minX, maxZ));

    /// <summary>A ramp or stair run as a quad: two corners at the bottom edge, two at the top edge, in order around.</summary>
    public static NavSurface Ramp(Vector3 bottomA, Vector3 bottomB, Vector3 topB, Vector3 topA) =>
        new(new[] { bottomA, bottomB, topB, topA }, true);

    /// <summary>
    /// A straight ramp of the given width from the middle of its bottom edge to the middle of its top edge.
    /// </summary>
    public static NavSurface RampBetween(Vector3 bottomMiddle, Vector3 topMiddle, float width)
    {
        var run = new Vector2(topMiddle.X - bottomMiddle.X, topMiddle.Z - bottomMiddle.Z);
        if (run.LengthSquared() < 1e-8f) throw new ArgumentException("A ramp needs a horizontal run.");
        run = Vector2.Normalize(run);
        var side = new Vector3(run.Y, 0f, -run.X) * (width * 0.5f);
        return Ramp(bottomMiddle - side, bottomMiddle + side, topMiddle + side, topMiddle - side);
    }

    public float MinHeight
    {
        get { float m = float.MaxValue; foreach (var v in Vertices) m = MathF.Min(m, v.Y); return m; }
    }

    public float MaxHeight
    {
        get { float m = float.MinValue; foreach (var v in Vertices) m = MathF.Max(m, v.Y); return m; }
    }
}

/*
 * Culls boxes and spheres against planes taken from a view-projection matrix, their normals facing
 * inward. A shape is rejected once it lies wholly behind one plane, so one near a corner may pass
 * unseen.
 */
using System.Numerics;
using Vaultbreak.Engine.Rendering;

namespace Vaultbreak.Desktop.Backends;

/// <summary>The six planes of a view, for skipping what the camera cannot see.</summary>
internal struct Frustum
{
    private Vector4 _p0, _p1, _p2, _p3, _p4, _p5;

    public static Frustum FromViewProjection(in Matrix4x4 m)
    {
        // Columns, because vectors multiply from the left: clip x is the point dotted with c1.
        // Being inside means -w <= x <= w, giving c4 + c1 and c4 - c1.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum { _p0 = c4 + c1, _p1 = c4 - c1, _p2 = c4 + c2, _p3 = c4 - c2, _p4 = c4 + c3, _p5 = c4 - c3 };
    }

    public readonly bool Intersects(in Bounds b) =>
        Inside(_p0, b) && Inside(_p1, b) && Inside(_p2, b) && Inside(_p3, b) && Inside(_p4, b) && Inside(_p5, b);

    public readonly bool Intersects(Vector3 center, float radius) =>
        Dist(_p0, center, radius) && Dist(_p1, center, radius) && Dist(_p2, center, radius) &&
        Dist(_p3, center, radius) && Dist(_p4, center, radius) && Dist(_p5, center, radius);

    private static bool Inside(Vector4 p, in Bounds b)
    {
        // The corner farthest along the normal; if that is behind, the whole box is.
        var v = new Vector3(p.X > 0 ? b.Max.X : b.Min.X, p.Y > 0 ? b.Max.Y : b.Min.Y, p.Z > 0 ? b.Max.Z : b.Min.Z);
        return p.X * v.X + p.Y * v.Y + p.Z * v.Z + p.W >= 0f;
    }

    private static bool Dist(Vector4 p, Vector3 c, float r)
    {
        // The planes are not unit length, so a true distance needs this division.
        float len = MathF.Sqrt(p.X * p.X + p.Y * p.Y + p.Z * p.Z);
        return (p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W) / len >= -r;
    }
}

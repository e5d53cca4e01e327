/*
 * Immutable boxes for growing, testing and transforming: start from Empty, fold in points or boxes
 * with Encapsulate, and keep the returned value.
 */
using System.Numerics;

namespace Vaultbreak.Engine.Rendering;

/// <summary>An axis-aligned box given by its corners.</summary>
public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    /// <summary>
    /// Inverted corners, so the first point p folded in gives Min = Max = p.
    /// </summary>
    public static readonly Bounds Empty = new(new Vector3(float.MaxValue), new Vector3(float.MinValue));

    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;
    public Vector3 Extents => (Max - Min) * 0.5f;
    /// <summary>
    /// A box of zero width still counts as non-empty, so a single point is valid.
    /// </summary>
    public bool IsEmpty => Min.X > Max.X;

    public static Bounds FromCenter(Vector3 center, Vector3 size) => new(center - size * 0.5f, center + size * 0.5f);

    public Bounds Encapsulate(Vector3 p) => new(Vector3.Min(Min, p), Vector3.Max(Max, p));
    public Bounds Encapsulate(Bounds b) => b.IsEmpty ? this : new(Vector3.Min(Min, b.Min), Vector3.Max(Max, b.Max));

    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.Y >= Min.Y && p.Z >= Min.Z && p.X <= Max.X && p.Y <= Max.Y && p.Z <= Max.Z;

    /// <summary>The box that holds this one after a (row-vector) transform.</summary>
    public Bounds Transformed(in Matrix4x4 m)
    {
        // Empty's extents overflow to minus infinity, and multiplying them by a zero matrix term
        // below would give NaN.
        if (IsEmpty) return this;
        // Arvo's method: each output axis gathers the extreme of every matrix term.
        Vector3 c = Vector3.Transform(Center, m);
        Vector3 e = Extents;
        // Absolute values stop opposite signs cancelling: extents (1, 2, 0) turned 90 degrees
        // about Z become (2, 1, 0).
        var ext = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(c - ext, c + ext);
    }
}

using System.Numerics;
using Vaultbreak.Engine.Core;

namespace Vaultbreak.Engine.Rendering;

/// <summary>One mesh placed in a merged mesh, optionally tinted through its vertex colours.</summary>
public readonly record struct MeshPart(Mesh Mesh, Matrix4x4 Transform, Color? Color = null);

/// <summary>
/// Procedural primitives, all centred on the origin unless said otherwise, and merging of
/// placed meshes into one (static level geometry batched by material).
/// </summary>
public static class MeshFactory
{
    /// <summary>A box; with <paramref name="uvPerMeter"/> above 0 the texture tiles by world size instead of once per face.</summary>
    public static Mesh Box(Vector3 size, float uvPerMeter = 0f, string name = "Box")
    {
        var b = new MeshBuilder();
        var h = size * 0.5f;
        Vector2 Uv(float w, float hgt) => uvPerMeter > 0f ? new Vector2(w * uvPerMeter, hgt * uvPerMeter) : Vector2.One;
        b.AddQuad(new Vector3(h.X, 0, 0), Vector3.UnitX, Vector3.UnitY, h.Z, h.Y, Uv(size.Z, size.Y));
        b.AddQuad(new Vector3(-h.X, 0, 0), -Vector3.UnitX, Vector3.UnitY, h.Z, h.Y, Uv(size.Z, size.Y));
        b.AddQuad(new Vector3(0, 0, h.Z), Vector3.UnitZ, Vector3.UnitY, h.X, h.Y, Uv(size.X, size.Y));
        b.AddQuad(new Vector3(0, 0, -h.Z), -Vector3.UnitZ, Vector3.UnitY, h.X, h.Y, Uv(size.X, size.Y));
        b.AddQuad(new Vector3(0, h.Y, 0), Vector3.UnitY, Vector3.UnitZ, h.X, h.Z, Uv(size.X, size.Z));
        b.AddQuad(new Vector3(0, -h.Y, 0), -Vector3.UnitY, Vector3.UnitZ, h.X, h.Z, Uv(size.X, size.Z));
        return b.ToMesh(name);
    }

    public static Mesh Cube(float size = 1f) => Box(new Vector3(size));

    /// <summary>
    /// The part <paramref name="min"/>..<paramref name="max"/> (in the box's own frame, centred on it) of a
    /// box of <paramref name="fullSize"/>, textured exactly as that part of the whole box would be. Only
    /// the faces on the whole box's surface are made, so pieces side by side look like the one box.
    /// </summary>
    public static Mesh BoxPiece(Vector3 fullSize, Vector3 min, Vector3 max, float uvPerMeter, string name = "Box piece")
    {
        var b = new MeshBuilder();
        var h = fullSize * 0.5f;
        const float Eps = 1e-4f;
        void Face(Vector3 normal, Vector3 up, float faceHalfWidth, float faceHalfHeight)
        {
            var right = Vector3.Cross(normal, up);
            // The piece's extent on this face, and where the face lies.
            var c = (min + max) * 0.5f;
            var ext = (max - min) * 0.5f;
            float offset = Vector3.Dot(Vector3.Abs(normal), h);
            var at = c - normal * Vector3.Dot(normal, c) + normal * offset;
            float hw = MathF.Abs(Vector3.Dot(ext, right)), hh = MathF.Abs(Vector3.Dot(ext, up));
            var r = right * hw;
            var u = up * hh;
            // The whole box's rule: u runs along "right" from its left edge, v down from its top edge.
            Vector2 Uv(Vector3 p) => new((Vector3.Dot(p, right) + faceHalfWidth) * uvPerMeter, (faceHalfHeight - Vector3.Dot(p, up)) * uvPerMeter);
            Vector3 bl = at - r - u, br = at + r - u, tr = at + r + u, tl = at - r + u;
            int ibl = b.AddVertex(bl, normal, Uv(bl)), ibr = b.AddVertex(br, normal, Uv(br));
            int itr = b.AddVertex(tr, normal, Uv(tr)), itl = b.AddVertex(tl, normal, Uv(tl));
            b.AddTriangle(ibl, itr, ibr);
            b.AddTriangle(ibl, itl, itr);
        }
        if (max.X >= h.X - Eps) Face(Vector3.UnitX, Vector3.UnitY, h.Z, h.Y);
        if (min.X <= -h.X + Eps) Face(-Vector3.UnitX, Vector3.UnitY, h.Z, h.Y);
        if (max.Z >= h.Z - Eps) Face(Vector3.UnitZ, Vector3.UnitY, h.X, h.Y);
        if (min.Z <= -h.Z + Eps) Face(-Vector3.UnitZ, Vector3.UnitY, h.X, h.Y);
        if (max.Y >= h.Y - Eps) Face(Vector3.UnitY, Vector3.UnitZ, h.X, h.Z);
        if (min.Y <= -h.Y + Eps) Face(-Vector3.UnitY, Vector3.UnitZ, h.X, h.Z);
        return b.ToMesh(name);
    }

    /// <summary>A flat rectangle in the XZ plane facing +Y (floors, ceilings seen from below need their own).</summary>
    public static Mesh Plane(float width, float depth, float uvPerMeter = 0f, string name = "Plane")
    {
        var b = new MeshBuilder();
        var uv = uvPerMeter > 0f ? new Vector2(width * uvPerMeter, depth * uvPerMeter) : Vector2.One;
        b.AddQuad(Vector3.Zero, Vector3.UnitY, Vector3.UnitZ, width * 0.5f, depth * 0.5f, uv);
        return b.ToMesh(name);
    }

    /// <summary>A rectangle in the XY plane facing -Z, toward a camera that looks along +Z (flashes, sprites).</summary>
    public static Mesh Quad(float width = 1f, float height = 1f, string name = "Quad")
    {
        var b = new MeshBuilder();
        b.AddQuad(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, width * 0.5f, height * 0.5f, Vector2.One);
        return b.ToMesh(name);
    }

    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16, string name = "Sphere") =>
        Rounded(radius, 0f, Math.Max(3, segments), Math.Max(2, rings / 2), name);

    /// <summary>A capsule along Y; <paramref name="height"/> is the full length including both caps.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 24, int capRings = 8, string name = "Capsule") =>
        Rounded(radius, MathF.Max(0f, height - 2f * radius), Math.Max(3, segments), Math.Max(1, capRings), name);

    // A sphere split at the equator, with the halves pulled apart by the cylinder length.
    private static Mesh Rounded(float radius, float cylinder, int segments, int halfRings, string name)
    {
        var b = new MeshBuilder();
        int rows = 2 * halfRings + 2;
        float half = cylinder * 0.5f;
        float totalV = 2f * radius + cylinder;
        for (int row = 0; row < rows; row++)
        {
            bool top = row <= halfRings;
            int i = top ? row : row - 1;
            float theta = MathF.PI * i / (2 * halfRings);
            float y = MathF.Cos(theta) * radius + (top ? half : -half);
            float ring = MathF.Sin(theta) * radius;
            for (int s = 0; s <= segments; s++)
            {
                float phi = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                var p = new Vector3(ring * MathF.Cos(phi), y, ring * MathF.Sin(phi));
                b.AddVertex(p, n, new Vector2((float)s / segments, totalV > 0 ? (radius + half - y) / totalV : 0));
            }
        }
        int stride = segments + 1;
        for (int row = 0; row < rows - 1; row++)
            for (int s = 0; s < segments; s++)
            {
                int a = row * stride + s, c = a + stride;
                if (row > 0) b.AddTriangleFacingNormals(a, c, a + 1);
                if (row < rows - 2) b.AddTriangleFacingNormals(a + 1, c, c + 1);
            }
        return b.ToMesh(name);
    }

    /// <summary>A cylinder along Y, centred, with flat caps.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 24, string name = "Cylinder")
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        float h = height * 0.5f;
        int start = b.VertexCount;
        for (int s = 0; s <= segments; s++)
        {
            float phi = 2f * MathF.PI * s / segments;
            var n = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
            float u = (float)s / segments;
            b.AddVertex(n * radius + new Vector3(0, h, 0), n, new Vector2(u, 0));
            b.AddVertex(n * radius - new Vector3(0, h, 0), n, new Vector2(u, 1));
        }
        for (int s = 0; s < segments; s++)
        {
            int t0 = start + 2 * s, b0 = t0 + 1, t1 = t0 + 2, b1 = t0 + 3;
            b.AddTriangleFacingNormals(t0, b0, t1);
            b.AddTriangleFacingNormals(t1, b0, b1);
        }
        Cap(b, radius, h, Vector3.UnitY, segments);
        Cap(b, radius, -h, -Vector3.UnitY, segments);
        return b.ToMesh(name);
    }

    /// <summary>A cone along Y with its base disc at y = 0 and its tip at y = height.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 24, string name = "Cone")
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        float slant = MathF.Sqrt(radius * radius + height * height);
        for (int s = 0; s < segments; s++)
        {
            float p0 = 2f * MathF.PI * s / segments, p1 = 2f * MathF.PI * (s + 1) / segments, pm = (p0 + p1) * 0.5f;
            Vector3 N(float phi) => new Vector3(MathF.Cos(phi) * height, radius, MathF.Sin(phi) * height) / slant;
            int a = b.AddVertex(new Vector3(MathF.Cos(p0) * radius, 0, MathF.Sin(p0) * radius), N(p0), new Vector2((float)s / segments, 1));
            int c = b.AddVertex(new Vector3(MathF.Cos(p1) * radius, 0, MathF.Sin(p1) * radius), N(p1), new Vector2((float)(s + 1) / segments, 1));
            int tip = b.AddVertex(new Vector3(0, height, 0), N(pm), new Vector2((s + 0.5f) / segments, 0));
            b.AddTriangleFacingNormals(a, tip, c);
        }
        Cap(b, radius, 0f, -Vector3.UnitY, segments);
        return b.ToMesh(name);
    }

    private static void Cap(MeshBuilder b, float radius, float y, Vector3 normal, int segments)
    {
        int center = b.AddVertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        int first = b.VertexCount;
        for (int s = 0; s <= segments; s++)
        {
            float phi = 2f * MathF.PI * s / segments;
            float cx = MathF.Cos(phi), cz = MathF.Sin(phi);
            b.AddVertex(new Vector3(cx * radius, y, cz * radius), normal, new Vector2(0.5f + cx * 0.5f, 0.5f + cz * 0.5f));
        }
        for (int s = 0; s < segments; s++) b.AddTriangleFacingNormals(center, first + s, first + s + 1);
    }

    /// <summary>Bakes placed meshes into one; normals follow non-uniform scale and mirrored parts keep their faces outward.</summary>
    public static Mesh Merge(string name, IEnumerable<MeshPart> parts)
    {
        var b = new MeshBuilder();
        foreach (var part in parts) b.Append(part.Mesh, part.Transform, part.Color);
        return b.ToMesh(name);
    }
}

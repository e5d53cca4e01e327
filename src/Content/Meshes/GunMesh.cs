using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Rendering;

namespace Vaultbreak.Content.Meshes;

/// <summary>
/// Collects the parts of one gun that share a material into one mesh. Every part's texture coordinates
/// are projected from its position in the gun, so patterns keep one scale over all parts and run along
/// the barrel; the vertex colour tints a part against the material's colour.
/// </summary>
internal sealed class GunMesh
{
    /// <summary>Texture repeats per metre of gun.</summary>
    public const float UvPerMeter = 14f;

    private readonly MeshBuilder _b = new();
    private readonly string _name;

    public GunMesh(string name) => _name = name;

    public Mesh ToMesh() => _b.ToMesh(_name);

    public GunMesh Box(Vector3 size, Vector3 at, Color? tint = null, float pitch = 0f, float yaw = 0f, float roll = 0f) =>
        Add(MeshFactory.Box(size), Turn(pitch, yaw, roll) * Matrix4x4.CreateTranslation(at), tint);

    /// <summary>A cylinder along the barrel (Z), centred on <paramref name="at"/>.</summary>
    public GunMesh Tube(float radius, float length, Vector3 at, Color? tint = null, int segments = 16) =>
        Add(MeshFactory.Cylinder(radius, length, segments), Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(at), tint);

    /// <summary>A cylinder across the gun (X), for pins, drums and rivets.</summary>
    public GunMesh Pin(float radius, float length, Vector3 at, Color? tint = null, int segments = 10) =>
        Add(MeshFactory.Cylinder(radius, length, segments), Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(at), tint);

    public GunMesh Ball(float radius, Vector3 at, Color? tint = null) =>
        Add(MeshFactory.Sphere(radius, 10, 8), Matrix4x4.CreateTranslation(at), tint);

    /// <summary>
    /// A side profile pushed out to both sides of x = <paramref name="x"/>: the band between an upper and
    /// a lower line of (z, y) points, matched point for point, so it may bend (stocks, curved magazines).
    /// </summary>
    public GunMesh Profile(ReadOnlySpan<Vector2> upper, ReadOnlySpan<Vector2> lower, float halfWidth, Color? tint = null, float x = 0f)
    {
        if (upper.Length != lower.Length || upper.Length < 2) throw new ArgumentException("A profile needs matching upper and lower lines of at least two points.");
        var b = new MeshBuilder();
        int n = upper.Length;
        Vector3 P(Vector2 zy, float side) => new(x + side * halfWidth, zy.Y, zy.X);
        for (int i = 0; i < n - 1; i++)
        {
            foreach (float side in stackalloc[] { -1f, 1f })
            {
                var nrm = new Vector3(side, 0f, 0f);
                int a = b.AddVertex(P(upper[i], side), nrm, default), c = b.AddVertex(P(upper[i + 1], side), nrm, default);
                int d = b.AddVertex(P(lower[i + 1], side), nrm, default), e = b.AddVertex(P(lower[i], side), nrm, default);
                b.AddTriangleFacingNormals(a, c, d);
                b.AddTriangleFacingNormals(a, d, e);
            }
            var inside = (upper[i] + upper[i + 1] + lower[i] + lower[i + 1]) * 0.25f;
            Wall(b, P(upper[i], -1f), P(upper[i + 1], -1f), halfWidth, inside, x);
            Wall(b, P(lower[i], -1f), P(lower[i + 1], -1f), halfWidth, inside, x);
        }
        Wall(b, P(upper[0], -1f), P(lower[0], -1f), halfWidth, (upper[0] + lower[0] + upper[1] + lower[1]) * 0.25f, x);
        Wall(b, P(upper[n - 1], -1f), P(lower[n - 1], -1f), halfWidth, (upper[n - 1] + lower[n - 1] + upper[n - 2] + lower[n - 2]) * 0.25f, x);
        return Add(b.ToMesh("Profile"), Matrix4x4.Identity, tint);
    }

    /// <summary>A convex cross-section of (x, y) points run along the barrel from z0 to z1 (bevelled slides, receivers).</summary>
    public GunMesh Section(ReadOnlySpan<Vector2> outline, float z0, float z1, Color? tint = null)
    {
        var b = new MeshBuilder();
        var centre = Vector2.Zero;
        foreach (var p in outline) centre += p;
        centre /= outline.Length;
        for (int i = 0; i < outline.Length; i++)
        {
            var p = outline[i];
            var q = outline[(i + 1) % outline.Length];
            var edge = q - p;
            var nrm2 = Vector2.Normalize(new Vector2(edge.Y, -edge.X));
            if (Vector2.Dot(nrm2, (p + q) * 0.5f - centre) < 0f) nrm2 = -nrm2;
            var nrm = new Vector3(nrm2, 0f);
            int a = b.AddVertex(new(p, z0), nrm, default), c = b.AddVertex(new(q, z0), nrm, default);
            int d = b.AddVertex(new(q, z1), nrm, default), e = b.AddVertex(new(p, z1), nrm, default);
            b.AddTriangleFacingNormals(a, c, d);
            b.AddTriangleFacingNormals(a, d, e);
        }
        foreach (var (z, nz) in stackalloc[] { (z0, -1f), (z1, 1f) })
        {
            var nrm = new Vector3(0f, 0f, nz);
            int mid = b.AddVertex(new(centre, z), nrm, default);
            int first = b.VertexCount;
            foreach (var p in outline) b.AddVertex(new(p, z), nrm, default);
            for (int i = 0; i < outline.Length; i++) b.AddTriangleFacingNormals(mid, first + i, first + (i + 1) % outline.Length);
        }
        return Add(b.ToMesh("Section"), Matrix4x4.Identity, tint);
    }

    public GunMesh Add(Mesh mesh, Matrix4x4 transform, Color? tint = null)
    {
        Matrix4x4.Invert(transform, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        bool mirrored = transform.GetDeterminant() < 0f;
        int first = _b.VertexCount;
        var color = tint ?? Color.White;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            var p = Vector3.Transform(mesh.Positions[i], transform);
            var n = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
            n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
            _b.AddVertex(p, n, Project(p, n), color);
        }
        var idx = mesh.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            if (mirrored) _b.AddTriangle(first + idx[t], first + idx[t + 2], first + idx[t + 1]);
            else _b.AddTriangle(first + idx[t], first + idx[t + 1], first + idx[t + 2]);
        }
        return this;
    }

    // Box mapping on the face's main axis, with the barrel's length on U wherever a face shows it.
    private static Vector2 Project(Vector3 p, Vector3 n)
    {
        var a = Vector3.Abs(n);
        var uv = a.X >= a.Y && a.X >= a.Z ? new Vector2(p.Z, -p.Y) : a.Y >= a.Z ? new Vector2(p.Z, p.X) : new Vector2(p.X, -p.Y);
        return uv * UvPerMeter;
    }

    private static void Wall(MeshBuilder b, Vector3 p, Vector3 q, float halfWidth, Vector2 inside, float x)
    {
        var edge = new Vector2(q.Z - p.Z, q.Y - p.Y);
        if (edge.LengthSquared() < 1e-12f) return;
        var n2 = Vector2.Normalize(new Vector2(edge.Y, -edge.X));
        var mid = new Vector2((p.Z + q.Z) * 0.5f, (p.Y + q.Y) * 0.5f);
        if (Vector2.Dot(n2, mid - inside) < 0f) n2 = -n2;
        var nrm = new Vector3(0f, n2.Y, n2.X);
        var w = new Vector3(2f * halfWidth, 0f, 0f);
        int a = b.AddVertex(p, nrm, default), c = b.AddVertex(q, nrm, default);
        int d = b.AddVertex(q + w, nrm, default), e = b.AddVertex(p + w, nrm, default);
        b.AddTriangleFacingNormals(a, c, d);
        b.AddTriangleFacingNormals(a, d, e);
    }

    private static Matrix4x4 Turn(float pitch, float yaw, float roll) =>
        pitch == 0f && yaw == 0f && roll == 0f ? Matrix4x4.Identity
            : Matrix4x4.CreateFromYawPitchRoll(yaw * MathX.Deg2Rad, pitch * MathX.Deg2Rad, roll * MathX.Deg2Rad);
}

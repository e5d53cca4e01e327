using System.Numerics;
using Vaultbreak.Engine.Core;

namespace Vaultbreak.Engine.Rendering;

/// <summary>Collects vertices and triangles for procedural meshes.</summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<Color> _colors = new();
    private readonly List<int> _indices = new();
    private bool _hasColors;

    public int VertexCount => _positions.Count;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _positions.Add(position); _normals.Add(normal); _uvs.Add(uv); _colors.Add(Color.White);
        return _positions.Count - 1;
    }

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Color color)
    {
        _hasColors |= color != Color.White;
        _positions.Add(position); _normals.Add(normal); _uvs.Add(uv); _colors.Add(color);
        return _positions.Count - 1;
    }

    public void AddTriangle(int a, int b, int c) { _indices.Add(a); _indices.Add(b); _indices.Add(c); }

    /// <summary>Adds the triangle wound so that its face agrees with the vertices' normals.</summary>
    public void AddTriangleFacingNormals(int a, int b, int c)
    {
        var face = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
        var n = _normals[a] + _normals[b] + _normals[c];
        if (Vector3.Dot(face, n) < 0f) AddTriangle(a, c, b);
        else AddTriangle(a, b, c);
    }

    /// <summary>
    /// A flat rectangle facing <paramref name="normal"/>, with <paramref name="up"/> along its height.
    /// Texture coordinates run left to right and top to bottom as seen from the front.
    /// </summary>
    public void AddQuad(Vector3 center, Vector3 normal, Vector3 up, float halfWidth, float halfHeight, Vector2 uvSize)
    {
        // Seen from the front in our left-handed world, "right" is normal x up.
        var right = Vector3.Cross(normal, up);
        var r = right * halfWidth;
        var u = up * halfHeight;
        int bl = AddVertex(center - r - u, normal, new Vector2(0, uvSize.Y));
        int br = AddVertex(center + r - u, normal, new Vector2(uvSize.X, uvSize.Y));
        int tr = AddVertex(center + r + u, normal, new Vector2(uvSize.X, 0));
        int tl = AddVertex(center - r + u, normal, Vector2.Zero);
        AddTriangle(bl, tr, br);
        AddTriangle(bl, tl, tr);
    }

    public void Append(Mesh mesh, in Matrix4x4 transform, Color? color = null)
    {
        Matrix4x4.Invert(transform, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        bool mirrored = transform.GetDeterminant() < 0f;
        int baseIndex = _positions.Count;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            var n = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
            n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
            var c = mesh.Colors?[i] ?? Color.White;
            if (color is { } tint) c *= tint;
            AddVertex(Vector3.Transform(mesh.Positions[i], transform), n, mesh.Uvs[i], c);
        }
        var idx = mesh.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            // A mirroring transform turns the faces inside out unless the winding flips too.
            if (mirrored) AddTriangle(baseIndex + idx[t], baseIndex + idx[t + 2], baseIndex + idx[t + 1]);
            else AddTriangle(baseIndex + idx[t], baseIndex + idx[t + 1], baseIndex + idx[t + 2]);
        }
    }

    public Mesh ToMesh(string name) => new(name, _positions.ToArray(), _normals.ToArray(), _uvs.ToArray(),
        _indices.ToArray(), _hasColors ? _colors.ToArray() : null);
}

using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Vaultbreak.Engine.Physics;

/// <summary>
/// A static triangle mesh in local space, scaled by the transform. Triangles are one-sided: the front
/// face is the one from which a, b, c run counter-clockwise, i.e. its normal is (b - a) x (c - a).
/// Rays and the character mover only meet front faces, so wind floors upward and walls outward.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private int[] _indices = Array.Empty<int>();

    /// <summary>Assign a new array to change the mesh; edits inside the array are not seen until <see cref="Rebuild"/>.</summary>
    public Vector3[] Vertices { get => _vertices; set => Set(ref _vertices, value ?? Array.Empty<Vector3>()); }
    public int[] Indices { get => _indices; set => Set(ref _indices, value ?? Array.Empty<int>()); }

    public void Rebuild() => ShapeChanged();

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        var Vertices = _vertices; var Indices = _indices;
        if (Vertices.Length == 0 || Indices.Length < 3) return;
        var verts = new JVector[Vertices.Length];
        for (int i = 0; i < verts.Length; i++) verts[i] = (offset + Vector3.Transform(Vertices[i] * scale, rotation)).ToJ();
        // Degenerate triangles would make the mesh throw; keep only triangles with area.
        var kept = new List<int>(Indices.Length);
        for (int t = 0; t + 2 < Indices.Length; t += 3)
        {
            int a = Indices[t], b = Indices[t + 1], c = Indices[t + 2];
            if ((uint)a >= verts.Length || (uint)b >= verts.Length || (uint)c >= verts.Length) continue;
            var n = Vector3.Cross(verts[b].ToN() - verts[a].ToN(), verts[c].ToN() - verts[a].ToN());
            if (n.LengthSquared() < 1e-14f) continue;
            kept.Add(a); kept.Add(b); kept.Add(c);
        }
        if (kept.Count == 0) return;
        var mesh = new TriangleMesh(verts, kept.ToArray(), true);
        int count = mesh.Indices.Length;
        for (int i = 0; i < count; i++) into.Add(new OwnedTriangle(this, mesh, i));
    }
}

/*
 * Checks the geometry the mesh factory makes: size, winding, normals, texture coordinates, merging
 * and cutting a box into pieces, and that a mesh refuses inconsistent arrays. Winding is judged by
 * the cross product of two triangle edges, which must point to the same side as the vertex normals
 * or away from the solid's centre. AssertFacesAgreeWithNormals does the first of these for several
 * tests, and WholeBoxUv gives the expected texture coordinates for box pieces.
 */
using System.Numerics;
using Vaultbreak.Engine.Rendering;

namespace Vaultbreak.Engine.Tests.Rendering;

public class MeshFactoryTests
{
    /// <summary>
    /// The last column is the expected size of the bounds. A radius counts twice and a capsule's
    /// height includes its caps, so radius 0.3 and height 1.8 give 0.6 x 1.8 x 0.6. The plane is
    /// flat in Y and the quad in Z.
    /// </summary>
    public static TheoryData<string, Mesh, Vector3> Primitives => new()
    {
        { "box", MeshFactory.Box(new Vector3(2, 1, 3)), new Vector3(2, 1, 3) },
        { "sphere", MeshFactory.Sphere(0.5f), new Vector3(1, 1, 1) },
        { "capsule", MeshFactory.Capsule(0.3f, 1.8f), new Vector3(0.6f, 1.8f, 0.6f) },
        { "cylinder", MeshFactory.Cylinder(0.5f, 2f), new Vector3(1, 2, 1) },
        { "cone", MeshFactory.Cone(0.5f, 1f), new Vector3(1, 1, 1) },
        { "plane", MeshFactory.Plane(4, 2), new Vector3(4, 0, 2) },
        { "quad", MeshFactory.Quad(2, 1), new Vector3(2, 1, 0) },
    };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Primitives_face_outward_with_unit_normals_and_the_asked_size(string kind, Mesh mesh, Vector3 size)
    {
        Assert.True(mesh.TriangleCount > 0, kind);
        AssertFacesAgreeWithNormals(mesh);
        foreach (var n in mesh.Normals) Assert.InRange(n.Length(), 0.999f, 1.001f);
        AssertNear(size, mesh.Bounds.Size, 1e-3f);
    }

    [Fact]
    public void Closed_solids_face_away_from_their_centre()
    {
        // These solids are convex and centred on the origin, so a triangle's own midpoint serves
        // as the outward direction. Unlike the check against normals, this also catches a mesh
        // whose winding and normals are both reversed.
        foreach (var mesh in new[] { MeshFactory.Box(Vector3.One), MeshFactory.Sphere(), MeshFactory.Capsule(), MeshFactory.Cylinder() })
            for (int t = 0; t < mesh.Indices.Length; t += 3)
            {
                var (a, b, c) = (mesh.Positions[mesh.Indices[t]], mesh.Positions[mesh.Indices[t + 1]], mesh.Positions[mesh.Indices[t + 2]]);
                var face = Vector3.Cross(b - a, c - a);
                // The cross product is twice the triangle's area in length, so this skips
                // triangles without usable area, whose direction would be rounding noise.
                if (face.LengthSquared() < 1e-12f) continue;
                Assert.True(Vector3.Dot(face, (a + b + c) / 3f) > 0f, $"{mesh.Name} triangle {t / 3} faces inward");
            }
    }

    [Fact]
    public void Quad_faces_a_camera_looking_along_plus_z_with_its_texture_unmirrored()
    {
        var q = MeshFactory.Quad();
        Assert.All(q.Normals, n => AssertNear(-Vector3.UnitZ, n, 1e-6f));
        // Seen from the front +X is on the right, so u must grow with x and v with falling y.
        for (int i = 0; i < q.VertexCount; i++)
        {
            Assert.Equal(q.Positions[i].X > 0 ? 1f : 0f, q.Uvs[i].X);
            Assert.Equal(q.Positions[i].Y > 0 ? 0f : 1f, q.Uvs[i].Y);
        }
    }

    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(-1f, 1f, 1f)]
    [InlineData(3f, 0.5f, 1f)]
    public void Merge_keeps_faces_outward_under_scale_and_mirroring(float sx, float sy, float sz)
    {
        var box = MeshFactory.Box(Vector3.One);
        // With row vectors the factors apply from left to right: scale, turn, then move. The box
        // centre therefore ends at exactly (5, 0, 0) whatever the scale. The row with -1 mirrors
        // the box, which reverses its winding unless Merge swaps the indices back.
        var m = Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(5, 0, 0);
        var merged = MeshFactory.Merge("level", new[]
        {
            new MeshPart(box, m, Vaultbreak.Engine.Core.Color.Red),
            new MeshPart(box, Matrix4x4.CreateTranslation(-5, 0, 0)),
        });
        Assert.Equal(2 * box.VertexCount, merged.VertexCount);
        // One coloured part is enough for the merged mesh to have colours, even though the second
        // part names none.
        Assert.NotNull(merged.Colors);
        Assert.Equal(Vaultbreak.Engine.Core.Color.Red, merged.Colors![0]);
        AssertFacesAgreeWithNormals(merged);
        // Faces of the first box point away from its centre (5, 0, 0).
        for (int t = 0; t < box.Indices.Length; t += 3)
        {
            // The first box's share of the indices is read from the start of the merged list, so
            // this relies on Merge keeping the parts in the order given.
            var a = merged.Positions[merged.Indices[t]];
            var face = Vector3.Cross(merged.Positions[merged.Indices[t + 1]] - a, merged.Positions[merged.Indices[t + 2]] - a);
            Assert.True(Vector3.Dot(face, a - new Vector3(5, 0, 0)) > 0f);
        }
        // The second box is one unit wide around x = -5, so it reaches -5.5; the first stays on
        // the positive side.
        Assert.Equal(-5.5f, merged.Bounds.Min.X, 3);
    }

    [Fact]
    public void Bad_index_data_is_refused_with_the_mesh_name()
    {
        var p = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY };
        var n = new[] { Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ };
        var uv = new Vector2[3];
        // Three vertices allow indices 0 to 2, so 3 is the first one out of range. The next two
        // cases are an index count that is not a multiple of three and one normal too few.
        Assert.Contains("'bad'", Assert.Throws<ArgumentException>(() => new Mesh("bad", p, n, uv, new[] { 0, 1, 3 })).Message);
        Assert.Throws<ArgumentException>(() => new Mesh("bad", p, n, uv, new[] { 0, 1 }));
        Assert.Throws<ArgumentException>(() => new Mesh("bad", p, n[..2], uv, new[] { 0, 1, 2 }));
    }

    private static void AssertFacesAgreeWithNormals(Mesh mesh)
    {
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            int a = mesh.Indices[t], b = mesh.Indices[t + 1], c = mesh.Indices[t + 2];
            var face = Vector3.Cross(mesh.Positions[b] - mesh.Positions[a], mesh.Positions[c] - mesh.Positions[a]);
            if (face.LengthSquared() < 1e-12f) continue;
            // The sum of the corner normals stands for the face, because on a curved surface a
            // single corner's normal can lean away from it.
            var n = mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c];
            Assert.True(Vector3.Dot(face, n) > 0f, $"{mesh.Name}: triangle {t / 3} is wound against its normals");
        }
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tol) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    [Fact]
    public void Pieces_of_a_box_carry_its_texture_and_leave_out_the_faces_between_them()
    {
        var size = new Vector3(11f, 3f, 5f);
        var whole = MeshFactory.Box(size, 0.5f);
        // Two pieces split at x = 1.5 (an odd place, so a restart of the texture would show).
        var left = MeshFactory.BoxPiece(size, new Vector3(-5.5f, -1.5f, -2.5f), new Vector3(1.5f, 1.5f, 2.5f), 0.5f);
        var right = MeshFactory.BoxPiece(size, new Vector3(1.5f, -1.5f, -2.5f), new Vector3(5.5f, 1.5f, 2.5f), 0.5f);
        Assert.Equal(10, left.TriangleCount);   // five faces each: the shared one is inside
        Assert.Equal(10, right.TriangleCount);
        AssertFacesAgreeWithNormals(left);
        // Every piece vertex lies on a face of the whole box with the texture coordinate that face has there.
        foreach (var piece in new[] { left, right })
            for (int i = 0; i < piece.VertexCount; i++)
            {
                // On the face it faces along: as far out along its normal as the whole box reaches.
                Assert.Equal(Vector3.Dot(Vector3.Abs(piece.Normals[i]), size / 2), Vector3.Dot(piece.Normals[i], piece.Positions[i]), 4);
                // Interpolation matters at the cut: a vertex at x = 1.5 lies 7/11 of the way along
                // the 11 long side, where the whole box has no vertex to compare with.
                Assert.True(Vector2.Distance(WholeBoxUv(whole, piece.Positions[i], piece.Normals[i]), piece.Uvs[i]) < 1e-4f);
            }
        // The whole box as one piece is the box.
        var all = MeshFactory.BoxPiece(size, -size / 2, size / 2, 0.5f);
        Assert.Equal(whole.TriangleCount, all.TriangleCount);
        // Vertices are matched by position and normal, not by index, so the piece may list them in
        // another order than the box.
        for (int i = 0; i < all.VertexCount; i++)
            Assert.True(Vector2.Distance(WholeBoxUv(whole, all.Positions[i], all.Normals[i]), all.Uvs[i]) < 1e-4f);
    }

    // The box's own coordinate at a point of one of its faces: linear across the face, read off its corners.
    private static Vector2 WholeBoxUv(Mesh box, Vector3 p, Vector3 normal)
    {
        var corners = new List<int>();
        // Corners of neighbouring faces share positions but not normals, so the normal alone picks
        // out the four vertices of one face.
        for (int i = 0; i < box.VertexCount; i++) if (Vector3.Distance(box.Normals[i], normal) < 1e-4f) corners.Add(i);
        Assert.Equal(4, corners.Count);
        // The texture is linear over the face: read it along the two edges that meet at one corner.
        var a = box.Positions[corners[0]];
        // Holds the offsets from the first corner to the other three, in space and in texture: two
        // are edges and one is the diagonal.
        var d = corners.Skip(1).Select(k => (e: box.Positions[k] - a, t: box.Uvs[k] - box.Uvs[corners[0]])).ToArray();
        // The two edges are perpendicular, so their dot product is 0, while an edge with the
        // diagonal gives that edge's squared length. On an 11 x 3 face the products are 0, 121 and
        // 9, and the smallest picks the edges.
        var (i1, i2) = (from x in Enumerable.Range(0, 3) from y in Enumerable.Range(0, 3) where x < y
                        orderby MathF.Abs(Vector3.Dot(d[x].e, d[y].e)) select (x, y)).First();
        var (e1, t1) = d[i1];
        var (e2, t2) = d[i2];
        var rel = p - a;
        // Each value is the fraction of the way along its edge, 0 at the first corner and 1 at the
        // far end. They can be computed separately because the edges are perpendicular.
        float s1 = Vector3.Dot(rel, e1) / e1.LengthSquared(), s2 = Vector3.Dot(rel, e2) / e2.LengthSquared();
        var uv = box.Uvs[corners[0]] + t1 * s1 + t2 * s2;
        return uv;
    }
}

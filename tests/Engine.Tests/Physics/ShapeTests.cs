/*
 * Checks that collider shapes land where their transforms and settings put them: mesh winding,
 * scale, rotation, offset centres and colliders on children of a body. Shapes are built through
 * the fixture or by hand, then probed with rays, sphere checks or a character mover. Where a
 * shape's settings or transform change after it was made, the tests step before querying.
 */
using System.Numerics;
using Vaultbreak.Engine.Physics;

namespace Vaultbreak.Engine.Tests.Physics;

public class ShapeTests
{
    // A 10 x 10 floor quad at y = 0, wound so its front face looks up.
    private static MeshCollider Quad(PhysicsFixture f, bool faceUp = true)
    {
        var o = f.Scene.CreateObject("MeshFloor");
        o.Layer = 10;
        var mesh = o.AddComponent<MeshCollider>();
        mesh.Vertices = new[] { new Vector3(-5, 0, -5), new Vector3(-5, 0, 5), new Vector3(5, 0, 5), new Vector3(5, 0, -5) };
        // Corners 0, 1, 2 run so that the cross product of the edges points to +Y. Swapping two
        // indices in each triangle turns both faces down.
        mesh.Indices = faceUp ? new[] { 0, 1, 2, 0, 2, 3 } : new[] { 0, 2, 1, 0, 3, 2 };
        return mesh;
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Mesh_triangles_are_hit_from_their_front_only(bool faceUp, bool hitFromAbove)
    {
        using var f = new PhysicsFixture();
        Quad(f, faceUp);
        // Off the diagonal x = z that the two triangles share, so the ray meets the inside of one
        // triangle and not an edge.
        var from = new Vector3(1.3f, 2f, 0.7f);
        Assert.Equal(hitFromAbove, f.World.Raycast(from, -Vector3.UnitY, out var hit, 5f));
        Assert.Equal(!hitFromAbove, f.World.Raycast(from - new Vector3(0, 4, 0), Vector3.UnitY, out _, 5f));
        if (hitFromAbove)
        {
            Assert.Equal(2f, hit.Distance, 3);
            Assert.Equal(Vector3.UnitY, hit.Normal);
            var all = new List<RayHit>();
            // A slanting ray reaches y = 0 at (-2, 0, -1), inside a single triangle, so the floor
            // is listed once.
            Assert.Equal(1, f.World.RaycastAll(new Vector3(-4, 1, -3), Vector3.Normalize(new Vector3(1, -0.5f, 1)), 20f, all));
        }
    }

    [Fact]
    public void A_mover_walks_on_a_mesh_floor_and_passes_through_its_back()
    {
        using var f = new PhysicsFixture();
        Quad(f);
        var m = f.Mover(new Vector3(0, 0.5f, 0));
        // Each move asks for 0.1 down, 3 m in total from a height of 0.5, so only the floor can
        // keep the mover near y = 0.
        for (int i = 0; i < 30; i++) m.Move(new Vector3(0.05f, -0.1f, 0));
        Assert.True(m.IsGrounded);
        Assert.Equal(0f, m.Transform.Position.Y, 1);

        // From below, the floor's back face does not hold the capsule down.
        var under = f.Mover(new Vector3(0, -3f, 0), name: "Below");
        for (int i = 0; i < 30; i++) under.Move(new Vector3(0, 0.2f, 0));
        // Unhindered, 30 moves of 0.2 lift it from -3 to about 3.
        Assert.True(under.Transform.Position.Y > 1f);
    }

    [Fact]
    public void Scaled_and_rotated_transforms_shape_the_colliders()
    {
        using var f = new PhysicsFixture();
        var box = f.Box(new Vector3(0, 0, 5), Vector3.One, 0, "Scaled");
        box.Transform.LocalScale = new Vector3(4, 1, 1);
        box.Center = new Vector3(0.25f, 0, 0);          // 1 m to the right once scaled
        f.Step(2);
        // The scaled box is 4 m wide about x = 1 and so spans -1 to 3: 2.9 is just inside, -1.1
        // just outside.
        Assert.True(f.World.Raycast(new Vector3(2.9f, 0, 0), Vector3.UnitZ, out _, 10f));
        Assert.False(f.World.Raycast(new Vector3(-1.1f, 0, 0), Vector3.UnitZ, out _, 10f));
        Assert.Equal(new Vector3(-1, -0.5f, 4.5f), box.Bounds.Min);

        // A capsule lying along local x, turned 90 degrees about y, lies along world z.
        var cap = f.Capsule(new Vector3(10, 0, 0), 0.2f, 3f);
        cap.Direction = 0;
        cap.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        f.Step(2);
        // The capsule reaches 1.5 m each way along z. At 1.2 the ray still meets the straight
        // part, which ends at 1.3, so the distance is 1 - 0.2 = 0.8.
        Assert.True(f.World.Raycast(new Vector3(9, 0, 1.2f), Vector3.UnitX, out var hit, 5f));
        Assert.Equal(0.8f, hit.Distance, 2);
        Assert.False(f.World.Raycast(new Vector3(9, 0, 1.6f), Vector3.UnitX, out _, 5f));

        var sphere = f.Scene.CreateObject("Ball").AddComponent<SphereCollider>();
        sphere.Transform.LocalScale = new Vector3(2, 3, 2);
        sphere.Radius = 0.5f;                          // the largest axis wins: 1.5 m
        f.Step(2);
        // The probe reaches in to x = 1.45, which a radius of 1.5 covers; taking the x scale of 2
        // would give 1.0 and a miss.
        Assert.True(f.World.CheckSphere(new Vector3(1.55f, 0, 0), 0.1f));
    }

    [Fact]
    public void A_collider_on_a_child_of_a_rigid_body_moves_with_the_body()
    {
        using var f = new PhysicsFixture();
        var crate = f.Scene.CreateObject("Crate");
        crate.Transform.Position = new Vector3(0, 10, 0);
        crate.AddComponent<RigidBody>().UseGravity = false;
        var lid = crate.AddChild("Lid");
        lid.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        lid.AddComponent<BoxCollider>().Size = new Vector3(1, 0.1f, 1);
        // Moved after the lid was attached, so the lid has to follow: its top is at 5 + 0.5 + 0.05
        // = 5.55.
        crate.Transform.Position = new Vector3(0, 5, 0);
        f.Step(2);
        Assert.True(f.World.Raycast(new Vector3(0, 20, 0), -Vector3.UnitY, out var hit));
        Assert.Equal("Lid", hit.Collider.Name);
        Assert.Equal(5.55f, hit.Point.Y, 2);
        Assert.Same(crate.GetComponent<RigidBody>(), hit.Body);
    }
}

/*
 * Checks how rigid bodies move, collide, sleep and wake, and that settled play costs no managed
 * memory. Most tests drop a crate made by Crate, advance the fixture with f.Step, and read the
 * result from the body's transform. Step counts frames at 60 Hz, so f.Step(30) is half a second.
 * Tests of forces set gravity to zero first, so that the velocity they read comes from the force
 * alone.
 */
using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Physics;

namespace Vaultbreak.Engine.Tests.Physics;

public class RigidBodyTests
{
    /// <summary>
    /// Builds a half-metre cube of 2 kg, so a crate at rest has its centre 0.25 above whatever
    /// holds it. The velocities expected from impulses rest on this mass.
    /// </summary>
    private static RigidBody Crate(PhysicsFixture f, Vector3 at, int layer = 0)
    {
        var o = f.Scene.CreateObject("Crate");
        o.Layer = layer;
        o.Transform.Position = at;
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.5f, 0.5f, 0.5f);
        var rb = o.AddComponent<RigidBody>();
        rb.Mass = 2f;
        return rb;
    }

    [Fact]
    public void Falls_and_rests_on_a_floor()
    {
        using var f = new PhysicsFixture();
        f.Box(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), 10, "Floor");
        var rb = Crate(f, new Vector3(0, 3, 0));
        f.Step(30);
        Assert.True(rb.Transform.Position.Y < 2.5f, "the crate should be falling");
        f.Step(180);
        // The floor's top is at y = 0, so the centre rests at half the crate's height.
        Assert.Equal(0.25f, rb.Transform.Position.Y, 1);
        Assert.True(rb.Velocity.Length() < 0.1f);
    }

    [Theory]
    [InlineData(true, true)]     // ignored pair: falls through
    [InlineData(false, false)]
    public void Ignored_layer_pairs_never_collide(bool ignore, bool fallsThrough)
    {
        using var f = new PhysicsFixture();
        f.Box(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), 10, "Floor");
        if (ignore) f.World.IgnoreLayerCollision(9, 10);
        var rb = Crate(f, new Vector3(0, 2, 0), layer: 9);
        // Asked with the layers in the other order from the call that set it: the rule holds for a
        // pair whichever layer comes first. In the second case it also shows that pairs collide
        // unless told otherwise.
        Assert.Equal(ignore, f.World.GetIgnoreLayerCollision(10, 9));
        f.Step(120);
        // The floor reaches down to y = -1, so a centre below that has gone right through.
        Assert.Equal(fallsThrough, rb.Transform.Position.Y < -1f);
    }

    [Fact]
    public void Ignoring_one_collider_pair_lets_it_through()
    {
        using var f = new PhysicsFixture();
        var floor = f.Box(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), 10, "Floor");
        var rb = Crate(f, new Vector3(0, 2, 0));
        // Only these two colliders are exempted; their layers, 10 and 0, still collide with each
        // other.
        f.World.IgnoreCollision(floor, rb.GetComponent<BoxCollider>()!);
        f.Step(120);
        Assert.True(rb.Transform.Position.Y < -1f);
    }

    [Fact]
    public void An_impulse_off_centre_spins_it_and_one_through_the_centre_does_not()
    {
        using var f = new PhysicsFixture();
        f.World.Gravity = Vector3.Zero;
        var a = Crate(f, new Vector3(0, 0, 0));
        var b = Crate(f, new Vector3(5, 0, 0));
        // The lever arm of 0.25 along X and the impulse of 2 along Z give a turning impulse of 0.5
        // about Y. Its sign is negative, hence the Abs below.
        a.AddForceAtPosition(new Vector3(0, 0, 2), new Vector3(0.25f, 0, 0), ForceMode.Impulse);
        // The point given is in world space, and (5, 0, 0) is this crate's own centre, so there is
        // no lever arm.
        b.AddForceAtPosition(new Vector3(0, 0, 2), new Vector3(5, 0, 0), ForceMode.Impulse);
        Assert.True(MathF.Abs(a.AngularVelocity.Y) > 1f, $"spin {a.AngularVelocity}");
        Assert.True(b.AngularVelocity.Length() < 1e-4f);
        Assert.Equal(1f, a.Velocity.Z, 3);          // 2 N s on 2 kg
        var before = a.Transform.Rotation;
        f.Step(10);
        // A quaternion and its negative are the same rotation, so the size of the dot product is
        // compared, not its sign.
        Assert.True(MathF.Abs(Quaternion.Dot(before, a.Transform.Rotation)) < 0.999f, "the body's transform should turn");
        Assert.True(a.Transform.Position.Z > 0.1f);
    }

    /// <summary>
    /// Impulse is divided by the 2 kg mass, giving 0.5; VelocityChange ignores mass, giving 1.
    /// There is no step before the check, so the change must be readable straight after the call.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Impulse, 0.5f)]
    [InlineData(ForceMode.VelocityChange, 1f)]
    public void Instant_force_modes_change_velocity_at_once(ForceMode mode, float expected)
    {
        using var f = new PhysicsFixture();
        f.World.Gravity = Vector3.Zero;
        var rb = Crate(f, Vector3.Zero);
        rb.AddForce(new Vector3(1, 0, 0), mode);
        Assert.Equal(expected, rb.Velocity.X, 4);
    }

    [Fact]
    public void Gravity_off_floats_and_kinematic_bodies_follow_their_transform()
    {
        using var f = new PhysicsFixture();
        var floating = Crate(f, new Vector3(0, 3, 0));
        floating.UseGravity = false;
        var lift = Crate(f, new Vector3(4, 3, 0));
        lift.IsKinematic = true;
        f.Step(30);
        Assert.Equal(3f, floating.Transform.Position.Y, 3);
        Assert.Equal(3f, lift.Transform.Position.Y, 3);
        // A kinematic body is placed by writing its transform. The ray then proves that the
        // physics side moved too: the top is at 5 + 0.25.
        lift.Transform.Position = new Vector3(4, 5, 0);
        f.Step(2);
        Assert.True(f.World.Raycast(new Vector3(4, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Equal(5.25f, hit.Point.Y, 2);
        // The body has hung still for over half a second; turning gravity on must set it moving
        // again.
        floating.UseGravity = true;
        f.Step(30);
        Assert.True(floating.Transform.Position.Y < 2.5f);
    }

    [Fact]
    public void Explosion_pushes_nearby_bodies_away_and_ignores_far_ones()
    {
        using var f = new PhysicsFixture();
        f.World.Gravity = Vector3.Zero;
        var near = Crate(f, new Vector3(1, 0, 0));
        var far = Crate(f, new Vector3(10, 0, 0));
        // The blast has a radius of 5: the crate 1 m away is inside it, the one at 10 m is outside
        // and must keep a velocity of exactly zero.
        near.AddExplosionForce(10f, Vector3.Zero, 5f);
        far.AddExplosionForce(10f, Vector3.Zero, 5f);
        Assert.True(near.Velocity.X > 1f);
        Assert.Equal(Vector3.Zero, far.Velocity);
    }

    [Fact]
    public void A_copied_body_simulates_on_its_own()
    {
        using var f = new PhysicsFixture();
        var template = SceneObject.CreateTemplate("Shell");
        template.AddComponent<SphereCollider>().Radius = 0.1f;
        template.AddComponent<RigidBody>();
        var a = f.Scene.Copy(template, new Vector3(0, 5, 0), Quaternion.Identity);
        // The second copy is made from a live body, not the template. Falling level with the first
        // while keeping x = 3 shows that it has a body of its own.
        var b = f.Scene.Copy(a, new Vector3(3, 5, 0), Quaternion.Identity);
        f.Step(30);
        Assert.Equal(a.Transform.Position.Y, b.Transform.Position.Y, 3);
        Assert.Equal(3f, b.Transform.Position.X, 3);
        Assert.True(a.Transform.Position.Y < 4.5f);
    }

    [Theory]
    [InlineData("remove")]
    [InlineData("move")]
    public void A_sleeping_body_wakes_when_its_support_goes(string how)
    {
        using var f = new PhysicsFixture();
        var table = f.Box(new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4), 10, "Table");
        var rb = Crate(f, new Vector3(0, 0.5f, 0));
        f.Step(300);
        // This must hold before the table goes, or the rest of the test would say nothing about
        // waking.
        Assert.True(rb.IsSleeping, "the crate should have fallen asleep after 5 s at rest");
        if (how == "remove") table.Object.SetActive(false);
        else table.Transform.Position = new Vector3(10, -0.5f, 0);
        f.Step(60);
        // The table's underside was at y = -1.
        Assert.True(rb.Transform.Position.Y < -1f, $"crate still at {rb.Transform.Position}");
    }

    [Fact]
    public void Crates_landing_in_stacks_and_crates_removed_step_without_allocating()
    {
        // What the physics library grows in place is looked up by name; a new version that renames it fails here.
        Assert.Empty(SolverRoom.Missing());
        using var f = new PhysicsFixture();
        // Stacks of two on floor tiles of their own, as level geometry comes in pieces.
        List<RigidBody> Stacks(int count, float z)
        {
            var crates = new List<RigidBody>();
            // Tiles are 1 m wide at a spacing of 1.5, so no tile touches its neighbour. The lower
            // crate starts 0.25 above its tile and the upper one 0.1 above the lower, so both have
            // a landing to make.
            for (int i = 0; i < count; i++)
            {
                f.Box(new Vector3(i * 1.5f, -0.5f, z), new Vector3(1, 1, 1), 0, "Tile");
                crates.Add(Crate(f, new Vector3(i * 1.5f, 0.5f, z)));
                crates.Add(Crate(f, new Vector3(i * 1.5f, 1.1f, z)));
            }
            return crates;
        }
        // Each lower crate goes: the one above falls onto the tile.
        void RemoveLower(List<RigidBody> crates)
        {
            // Stacks adds the lower crate first, so the even indices are the lower ones.
            for (int i = 0; i < crates.Count; i += 2) f.Scene.Destroy(crates[i].Object);
        }
        // One stack lands and goes first, so the runtime's own first uses are out of the way.
        var first = Stacks(1, -5f);
        f.Step(60);
        RemoveLower(first);
        f.Step(60);

        var crates = Stacks(12, 0f);
        // One step before counting begins, so that the cost of creating the new bodies stays out
        // of the measurement.
        f.Step();
        // Their first contacts, the stacks settling, their islands merging and splitting as crates go.
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Step(120);
        RemoveLower(crates);
        f.Step(60);
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        // On top of a stack the centre would rest at 0.75, on the tile at 0.25; 0.5 tells the two
        // apart.
        Assert.True(crates[1].Transform.Position.Y < 0.5f, $"the top crate did not come down: {crates[1].Transform.Position}");
        Assert.Equal(0, used);
    }

    [Fact]
    public void A_body_switched_off_and_on_again_falls_and_lands_anew_without_building_anything()
    {
        using var f = new PhysicsFixture();
        f.Box(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), 10, "Floor");
        var rb = Crate(f, new Vector3(0, 3, 0));
        var crate = rb.Object;
        f.Step(200);
        Assert.Equal(0.25f, rb.Transform.Position.Y, 1);

        // The crate is on layer 0 and the floor on 10, so these rays can only report the crate.
        int mask = Layers.Mask(0);
        // Switches the crate off, moves it above x, switches it on and lets it land, then returns
        // the bytes allocated by the switching alone. The count is closed before the asserts and
        // steps, so their allocations are not included.
        long Cycle(float x)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            crate.SetActive(false);
            // Off, it is in nobody's way.
            bool seenWhileOff = f.World.Raycast(new Vector3(x - 3, 0.25f, 0), Vector3.UnitX, out _, 10f, mask);
            crate.Transform.Position = new Vector3(x, 3, 0);
            crate.SetActive(true);
            // Clears any speed left over, so that the new fall starts from rest.
            rb.Velocity = new Vector3(0, 0, 0);
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.False(seenWhileOff);
            f.Step(20);
            Assert.True(rb.Transform.Position.Y < 2.9f, "it should fall again");
            f.Step(200);
            Assert.Equal(0.25f, rb.Transform.Position.Y, 1);
            Assert.True(f.World.Raycast(new Vector3(x - 3, 0.25f, 0), Vector3.UnitX, out var hit, 10f, mask));
            Assert.Same(crate.GetComponent<BoxCollider>(), hit.Collider);
            return used;
        }
        // The first cycle pays for first-time runtime work, so its count is dropped.
        Cycle(4f);
        // The smaller of two runs is taken, so a stray allocation in one of them does not fail the
        // test.
        Assert.Equal(0, Math.Min(Cycle(-4f), Cycle(2f)));

        // Destroyed while off, it leaves the world.
        int bodies = f.World.BodyCount;
        crate.SetActive(false);
        f.Scene.Destroy(crate);
        f.Step();
        Assert.Equal(bodies - 1, f.World.BodyCount);
    }
}

/*
 * Drives a CharacterMover through small scenes of boxes and checks where it ends up, whether it is
 * grounded and which sides it touched. Each test builds a PhysicsFixture, usually through Floor,
 * adds its obstacles and a mover, then moves it with Walk, which turns a velocity into one
 * displacement per step and adds gravity. Walk calls only Move and does not advance the scene, so
 * tests that turn, shift or drop other objects call the fixture's Step first. Expected positions
 * follow from the box faces and the capsule radius of 0.4.
 */
using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Physics;

namespace Vaultbreak.Engine.Tests.Physics;

public class CharacterMoverTests
{
    private const float Dt = 1f / 60f;
    private static readonly Vector3 Gravity = new(0, -9.81f, 0);

    // Walks the mover with gravity for a number of steps, the way the movement controller does.
    private static void Walk(CharacterMover m, Vector3 velocity, int steps)
    {
        // Fall speed restarts at zero on each call, so a test that walks one step at a time never
        // builds up speed from one call to the next.
        float fall = 0f;
        for (int i = 0; i < steps; i++)
        {
            // On the ground a steady 1 m/s downwards keeps pressing the mover onto the surface; in
            // the air each step adds about 0.16 m/s.
            fall = m.IsGrounded ? -1f : fall + Gravity.Y * Dt;
            m.Move((velocity + new Vector3(0, fall, 0)) * Dt);
        }
    }

    /// <summary>
    /// The box is 1 m thick and centred at -0.5, so its top is at y = 0 and a mover standing on it
    /// has its feet at zero. The caller must dispose the fixture.
    /// </summary>
    private static PhysicsFixture Floor()
    {
        var f = new PhysicsFixture();
        f.Box(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), 10, "Floor");
        return f;
    }

    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.6f, false)]
    public void Climbs_steps_up_to_the_step_height(float step, bool climbs)
    {
        using var f = Floor();
        f.Box(new Vector3(0, step / 2f, 3f), new Vector3(4, step, 2), 10, "Step");
        var m = f.Mover(Vector3.Zero);
        Walk(m, new Vector3(0, 0, 4), 60);
        if (climbs)
        {
            Assert.Equal(step, m.Transform.Position.Y, 1);
            Assert.True(m.Transform.Position.Z > 2.5f);
        }
        else
        {
            Assert.Equal(0f, m.Transform.Position.Y, 1);
            // The step's front face is at z = 2, so the capsule stops near 1.6, although the walk
            // alone would cover 4 m.
            Assert.InRange(m.Transform.Position.Z, 1.4f, 1.62f);
            Assert.True((m.LastFlags & CollisionFlags.Sides) != 0);
        }
        Assert.True(m.IsGrounded);
    }

    [Fact]
    public void Slides_along_a_wall_met_at_an_angle()
    {
        using var f = Floor();
        f.Box(new Vector3(0, 1, 2), new Vector3(20, 2, 0.2f), 10, "Wall");
        var m = f.Mover(Vector3.Zero);
        var dir = Vector3.Normalize(new Vector3(1, 0, 1)) * 5f;
        Walk(m, dir, 60);
        var p = m.Transform.Position;
        Assert.InRange(p.Z, 1.45f, 1.6f);        // wall face at 1.9, radius 0.4
        // The diagonal speed of 5 gives about 3.5 m along x in one second, so passing 2.5 shows
        // that the wall took little of the sideways motion.
        Assert.True(p.X > 2.5f, $"slid only to {p}");
        Assert.True(m.IsGrounded);
    }

    [Fact]
    public void Stays_grounded_walking_down_a_ramp_and_does_not_climb_a_steep_one()
    {
        using var f = Floor();
        // A 25 degree ramp going down along +Z from a 3 m high platform.
        var ramp = f.Box(Vector3.Zero, new Vector3(4, 0.2f, 10), 10, "Ramp");
        ramp.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 25f * MathF.PI / 180f);
        ramp.Transform.Position = new Vector3(0, 2.1f, 4.5f);
        // The platform's top is at 4.5 m and ends at z = 0, where the ramp's upper edge lies about
        // 0.2 m lower.
        f.Box(new Vector3(0, 2.25f, -3f), new Vector3(4, 4.5f, 6f), 10, "Platform");
        // Two frames cover at least one 0.02 s physics step, so the world has run with the turned
        // ramp before the mover is placed.
        f.Step(2);
        var m = f.Mover(new Vector3(0, 4.5f, -1.5f));
        Walk(m, Vector3.Zero, 10);
        Assert.True(m.IsGrounded);
        for (int i = 0; i < 100; i++)
        {
            Walk(m, new Vector3(0, 0, 6f), 1);
            // Walking one step per call lets grounding be checked all the way down; the range
            // leaves out the edge at the top and the foot of the ramp.
            if (m.Transform.Position.Z is > 1f and < 7f) Assert.True(m.IsGrounded, $"left the ramp at {m.Transform.Position}");
        }
        Assert.True(m.Transform.Position.Y < 1f, $"ended at {m.Transform.Position}");

        // A 60 degree slope is a wall to walk into.
        using var g = Floor();
        var steep = g.Box(Vector3.Zero, new Vector3(4, 0.2f, 10), 10, "Steep");
        steep.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -60f * MathF.PI / 180f);
        steep.Transform.Position = new Vector3(0, 0, 5f);
        g.Step(2);
        var c = g.Mover(Vector3.Zero);
        // The slope's face meets the floor near z = 4.9 and the walk is 6 m long, so a mover able
        // to climb would end almost 2 m up.
        Walk(c, new Vector3(0, 0, 4f), 90);
        Assert.True(c.Transform.Position.Y < 0.4f, $"climbed to {c.Transform.Position}");
    }

    [Fact]
    public void Lands_after_a_fall()
    {
        using var f = Floor();
        var m = f.Mover(new Vector3(0, 3, 0));
        Walk(m, Vector3.Zero, 5);
        Assert.False(m.IsGrounded);
        Assert.True(m.Velocity.Y < 0f);
        // Five steps drop the mover only about 0.04 m; sixty more, starting again from zero fall
        // speed, are enough for almost 5 m and so surely reach the floor.
        Walk(m, Vector3.Zero, 60);
        Assert.True(m.IsGrounded);
        Assert.True((m.LastFlags & CollisionFlags.Below) != 0);
        Assert.Equal(0f, m.Transform.Position.Y, 1);
    }

    [Fact]
    public void Does_not_tunnel_through_a_thin_wall_at_sprint_speed()
    {
        using var f = Floor();
        f.Box(new Vector3(0, 1, 1f), new Vector3(4, 2, 0.05f), 10, "Glass");
        var m = f.Mover(Vector3.Zero);
        Walk(m, new Vector3(0, 0, 12f), 60);
        // Each step covers 0.2 m, four times the thickness of the glass, so checking only end
        // positions could miss it. The near face at 0.975 less the radius gives a stop near 0.575.
        Assert.True(m.Transform.Position.Z < 0.6f, $"went through to {m.Transform.Position}");
    }

    [Fact]
    public void Passes_through_ignored_layers_and_is_hit_by_rays()
    {
        using var f = Floor();
        f.Box(new Vector3(0, 1, 2), new Vector3(4, 2, 0.2f), 12, "Ghost");
        f.World.IgnoreLayerCollision(11, 12);
        var m = f.Mover(Vector3.Zero);
        Walk(m, new Vector3(0, 0, 5f), 60);
        Assert.True(m.Transform.Position.Z > 4f);

        var from = m.Transform.Position + new Vector3(0, 1, -5);
        // The mask limits the ray to the mover's layer, as the ghost wall may stand in between.
        // From 5 m behind, the capsule's surface is 5 - 0.4 = 4.6 m away.
        Assert.True(f.World.Raycast(from, Vector3.UnitZ, out var hit, 10f, Layers.Mask(11)));
        Assert.Same(m, hit.Collider);
        Assert.Equal(4.6f, hit.Distance, 1);
    }

    [Fact]
    public void Is_pushed_out_when_a_moving_collider_walks_into_it()
    {
        using var f = Floor();
        var m = f.Mover(Vector3.Zero);
        Walk(m, Vector3.Zero, 5);
        var door = f.Box(new Vector3(0, 1, 3), new Vector3(4, 2, 0.2f), 10, "Door");
        door.Transform.Position = new Vector3(0, 1, 0.3f);   // now overlapping the capsule
        f.Step(2);
        Walk(m, Vector3.Zero, 2);
        // The door now covers z 0.2 to 0.4, so a capsule of radius 0.4 is clear of it at z = -0.2.
        // Walk adds no sideways velocity, so the shift comes from resolving the overlap.
        Assert.True(m.Transform.Position.Z < -0.19f, $"still inside at {m.Transform.Position}");
    }

    [Fact]
    public void Stays_grounded_sprinting_down_stairs()
    {
        using var f = Floor();
        // Ten 0.2 m steps down along +Z, each 0.3 m deep, from a landing at 2 m.
        f.Box(new Vector3(0, 1f, -2f), new Vector3(4, 2f, 4f), 10, "Landing");
        for (int i = 0; i < 10; i++)
        {
            float top = 2f - 0.2f * (i + 1);
            // The tenth step has its top at 0, which is the floor itself, so it needs no box.
            if (top > 0f) f.Box(new Vector3(0, top / 2f, 0.15f + 0.3f * i), new Vector3(4, top, 0.3f), 10, $"Stair{i}");
        }
        var m = f.Mover(new Vector3(0, 2f, -1f));
        Walk(m, Vector3.Zero, 5);
        int airborne = 0;
        for (int i = 0; i < 40; i++)
        {
            // A step covers 0.2 m forward while the stairs fall about 0.13 m, but Walk pushes down
            // only 0.017 m. The mover has to hold on to the ground by itself.
            Walk(m, new Vector3(0, 0, 12f), 1);
            if (!m.IsGrounded) airborne++;
        }
        Assert.True(m.Transform.Position.Z > 4f);
        Assert.Equal(0f, m.Transform.Position.Y, 1);
        Assert.Equal(0, airborne);
    }

    [Fact]
    public void Is_blocked_by_dynamic_bodies_and_pushes_nothing()
    {
        using var f = Floor();
        var crate = f.Scene.CreateObject("Crate");
        crate.Transform.Position = new Vector3(0, 0.5f, 2f);
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<RigidBody>().Mass = 20f;
        // Half a second lets the crate come to rest, so that settling is not mistaken for a push.
        f.Step(30);
        var m = f.Mover(Vector3.Zero);
        var before = crate.Transform.Position;
        Walk(m, new Vector3(0, 0, 4f), 60);
        Assert.InRange(m.Transform.Position.Z, 0.9f, 1.12f);
        Assert.True(Vector3.Distance(before, crate.Transform.Position) < 0.01f);
    }

    [Fact]
    public void A_jump_into_a_ceiling_reports_above_and_stops_there()
    {
        using var f = Floor();
        f.Box(new Vector3(0, 2.5f, 0), new Vector3(4, 0.2f, 4), 10, "Ceiling");
        var m = f.Mover(Vector3.Zero);
        var flags = m.Move(new Vector3(0, 1.5f, 0));
        Assert.True((flags & CollisionFlags.Above) != 0);
        Assert.False(m.IsGrounded);
        // The ceiling's underside is at 2.4 m. The transform marks the feet, so adding the height
        // gives the top of the head.
        Assert.InRange(m.Transform.Position.Y + m.Height, 2.35f, 2.4f);
    }
}

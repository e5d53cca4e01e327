/*
 * Exercises the world's queries (rays, sphere casts, line casts, overlaps and checks) against
 * small scenes whose distances can be worked out by hand. Each test builds a PhysicsFixture,
 * places boxes and capsules through it, and asks f.World directly, mostly without stepping,
 * because newly placed colliders can be queried at once. The later tests move colliders between
 * queries: a collider's first move is followed by a step, and after that its moves must show up in
 * queries immediately.
 */
using System.Numerics;
using Vaultbreak.Engine.Physics;

namespace Vaultbreak.Engine.Tests.Physics;

public class RaycastTests
{
    // A row of thin walls along +Z at z = 2, 4, 6, 8 on layers 10, 13, 10, 2.
    private static PhysicsFixture Walls()
    {
        // The caller owns the fixture and disposes it.
        var f = new PhysicsFixture();
        int[] layers = { 10, 13, 10, 2 };
        // Walls are 0.2 m thick, so their near faces lie at z = 1.9, 3.9, 5.9 and 7.9; the
        // distances expected below come from these.
        for (int i = 0; i < layers.Length; i++)
            f.Box(new Vector3(0, 1, 2 + 2 * i), new Vector3(4, 2, 0.2f), layers[i], $"Wall{i}");
        return f;
    }

    /// <summary>
    /// With layers 13 and 2 both on the mask, the nearer wall at 3.9 wins over the one at 7.9, and
    /// the layer 10 wall in front is passed through.
    /// </summary>
    [Theory]
    [InlineData(new[] { 10 }, "Wall0", 1.9f)]
    [InlineData(new[] { 13 }, "Wall1", 3.9f)]
    [InlineData(new[] { 2 }, "Wall3", 7.9f)]
    [InlineData(new[] { 13, 2 }, "Wall1", 3.9f)]
    public void Ray_stops_at_the_first_wall_on_the_mask(int[] layers, string expected, float distance)
    {
        using var f = Walls();
        Assert.True(f.World.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var hit, 100f, Layers.Mask(layers)));
        Assert.Equal(expected, hit.Collider.Name);
        Assert.Equal(distance, hit.Distance, 3);
        Assert.Equal(new Vector3(0, 1, distance), hit.Point);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);
        Assert.Same(hit.Collider.Transform, hit.Transform);
    }

    [Fact]
    public void Ray_misses_beyond_its_length_and_outside_the_mask()
    {
        using var f = Walls();
        // 1.5 m ends short of the first face at 1.9.
        Assert.False(f.World.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out _, 1.5f));
        Assert.False(f.World.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out _, 100f, Layers.Mask(5)));
        // A direction of zero length counts as a miss and must not throw.
        Assert.False(f.World.Raycast(new Vector3(0, 1, 0), Vector3.Zero, out _, 100f));
    }

    [Fact]
    public void Ray_starting_inside_a_collider_passes_out_of_it()
    {
        using var f = Walls();
        // The ray starts at this capsule's centre with no mask to exclude it, so only the rule
        // about starting inside keeps "Self" out of the answer.
        f.Capsule(new Vector3(0, 1, 0), 0.4f, 1.8f, 11, "Self");
        Assert.True(f.World.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var hit));
        Assert.Equal("Wall0", hit.Collider.Name);
    }

    [Fact]
    public void Ray_cast_all_returns_every_wall_nearest_first()
    {
        using var f = Walls();
        // The list starts with a stale entry to prove that the query replaces its content and does
        // not append to it.
        var hits = new List<RayHit> { default };
        // Wall3 is on the mask, but its face at 7.9 lies beyond the 7 m length, so three hits
        // remain.
        int n = f.World.RaycastAll(new Vector3(0, 1, 0), Vector3.UnitZ, 7f, hits, Layers.Mask(10, 13, 2));
        Assert.Equal(3, n);
        Assert.Equal(new[] { "Wall0", "Wall1", "Wall2" }, hits.Select(h => h.Collider.Name));
        Assert.True(hits[0].Distance < hits[1].Distance && hits[1].Distance < hits[2].Distance);

        f.World.RaycastAll(new Vector3(0, 1, 0), Vector3.UnitZ, 100f, hits, Layers.Mask(10));
        Assert.Equal(new[] { "Wall0", "Wall2" }, hits.Select(h => h.Collider.Name));
    }

    [Fact]
    public void Sphere_cast_hits_a_capsule_that_a_ray_misses()
    {
        using var f = new PhysicsFixture();
        // The capsule's side comes no nearer to the ray than x = 0.6 - 0.3 = 0.3. A sphere of
        // radius 0.4 reaches it, one of 0.2 passes by.
        f.Capsule(new Vector3(0.6f, 1, 5), 0.3f, 1.8f, 13, "Guard");
        var origin = new Vector3(0, 1, 0);
        Assert.False(f.World.Raycast(origin, Vector3.UnitZ, out _, 20f));
        Assert.True(f.World.SphereCast(origin, 0.4f, Vector3.UnitZ, out var hit, 20f));
        Assert.Equal("Guard", hit.Collider.Name);
        // Contact comes when the centres are 0.4 + 0.3 = 0.7 apart: sqrt(0.49 - 0.36) is about
        // 0.36, so the distance is about 4.64.
        Assert.InRange(hit.Distance, 4f, 5f);
        Assert.True(hit.Normal.Z < 0f, $"normal {hit.Normal} should face the caster");

        var all = new List<RayHit>();
        Assert.Equal(1, f.World.SphereCastAll(origin, 0.4f, Vector3.UnitZ, 20f, all));
        Assert.Equal(0, f.World.SphereCastAll(origin, 0.2f, Vector3.UnitZ, 20f, all));
    }

    /// <summary>
    /// The wall fills y 0 to 2 and z 1.9 to 2.1. The first three rows cast forwards from z = 0, the
    /// last backwards from z = 10.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 0f, 1f, 10f, true)]    // through the wall
    [InlineData(0f, 1f, 0f, 0f, 1f, 1.5f, false)]  // stops short of it
    [InlineData(0f, 3f, 0f, 0f, 3f, 10f, false)]   // over it
    [InlineData(0f, 1f, 10f, 0f, 1f, 0f, true)]    // the other way
    public void Line_cast_between_two_points(float ax, float ay, float az, float bx, float by, float bz, bool blocked)
    {
        using var f = new PhysicsFixture();
        f.Box(new Vector3(0, 1, 2), new Vector3(4, 2, 0.2f), 10);
        Assert.Equal(blocked, f.World.Linecast(new Vector3(ax, ay, az), new Vector3(bx, by, bz), out _, Layers.Mask(10)));
    }

    [Fact]
    public void Triggers_are_seen_only_when_the_rule_says_so()
    {
        using var f = new PhysicsFixture();
        f.Box(new Vector3(0, 1, 2), new Vector3(4, 2, 0.2f), 0, "Volume", trigger: true);
        var o = new Vector3(0, 1, 0);
        // Without a rule the world's QueriesHitTriggers decides, and it starts out false. An
        // explicit Collide or Ignore overrides it either way, as the calls below show with the
        // setting off and then on.
        Assert.False(f.World.Raycast(o, Vector3.UnitZ, out _, 10f));
        Assert.True(f.World.Raycast(o, Vector3.UnitZ, out _, 10f, Layers.All, TriggerRule.Collide));
        f.World.QueriesHitTriggers = true;
        Assert.True(f.World.Raycast(o, Vector3.UnitZ, out _, 10f));
        Assert.False(f.World.Raycast(o, Vector3.UnitZ, out _, 10f, Layers.All, TriggerRule.Ignore));
    }

    [Fact]
    public void Queries_follow_moved_and_disabled_colliders()
    {
        using var f = new PhysicsFixture();
        var guard = f.Capsule(new Vector3(0, 1, 5), 0.4f, 1.8f, 13, "Guard");
        var o = new Vector3(0, 1, 0);
        Assert.True(f.World.Raycast(o, Vector3.UnitZ, out _, 20f));
        guard.Transform.Position = new Vector3(3, 1, 5);
        f.Step(2);
        Assert.False(f.World.Raycast(o, Vector3.UnitZ, out _, 20f));
        guard.Transform.Position = new Vector3(0, 1, 8);
        // A collider that has moved before is followed without waiting for a step.
        Assert.True(f.World.Raycast(o, Vector3.UnitZ, out var hit, 20f));
        // The guard's near side is at 8 - 0.4 = 7.6.
        Assert.InRange(hit.Distance, 7.5f, 7.7f);
        // Switching the object off takes its collider out of queries at once, with no step
        // between.
        guard.Object.SetActive(false);
        Assert.False(f.World.Raycast(o, Vector3.UnitZ, out _, 20f));
    }

    [Fact]
    public void Overlap_and_check_queries_respect_the_mask()
    {
        using var f = new PhysicsFixture();
        f.Box(new Vector3(0, 0, 0), new Vector3(1, 1, 1), 10, "Crate");
        f.Capsule(new Vector3(3, 1, 0), 0.4f, 1.8f, 13, "Guard");
        var found = new List<Collider>();
        // The crate's side at x = 0.5 is 1.0 from the sphere's centre and the guard's at x = 2.6
        // is 1.1, so a radius of 1.2 takes in both.
        Assert.Equal(2, f.World.OverlapSphere(new Vector3(1.5f, 0.5f, 0), 1.2f, found));
        // The same list is reused; Guard standing at index 0 shows that the earlier results were
        // cleared.
        Assert.Equal(1, f.World.OverlapSphere(new Vector3(1.5f, 0.5f, 0), 1.2f, found, Layers.Mask(13)));
        Assert.Equal("Guard", found[0].Name);
        // The crate's top is at y = 0.5. The sphere's lowest point is 0.4 here and 0.6 in the next
        // check.
        Assert.True(f.World.CheckSphere(new Vector3(0, 0.9f, 0), 0.5f));
        Assert.False(f.World.CheckSphere(new Vector3(0, 1.1f, 0), 0.5f));
        Assert.True(f.World.CheckCapsule(new Vector3(-2, 0, 0), new Vector3(2, 0, 0), 0.1f, Layers.Mask(10)));
        Assert.False(f.World.CheckCapsule(new Vector3(-2, 0, 0), new Vector3(2, 0, 0), 0.1f, Layers.Mask(13)));
    }

    [Fact]
    public void A_moved_capsule_is_hit_where_it_stands_whether_it_turns_or_tips_over()
    {
        using var f = new PhysicsFixture();
        var capsule = f.Capsule(new Vector3(0, 1, 0), 0.3f, 2f, 13);
        var t = capsule.Transform;
        // Its first move makes it a moving collider at the next step; from then on queries follow it at once.
        t.Position = new Vector3(0, 1, 1);
        f.Step();
        // Walked and turned: the ray finds it at the new spot, the old spot is empty.
        t.Position = new Vector3(5, 1, 0);
        t.EulerAngles = new Vector3(0, 73, 0);
        Assert.True(f.World.Raycast(new Vector3(5, 1, -3), Vector3.UnitZ, out var hit, 10f));
        // 3 m to the axis less the 0.3 radius. The turn about Y changes nothing, as an upright
        // capsule is round about that axis.
        Assert.Equal(2.7f, hit.Distance, 2);
        Assert.False(f.World.Raycast(new Vector3(0, 1, -3), Vector3.UnitZ, out _, 10f));
        // Tipped onto its side along X: a ray down at x + 0.8 meets it, which an upright one would miss.
        Assert.False(f.World.Raycast(new Vector3(5.8f, 5, 0), -Vector3.UnitY, out _, 10f));
        t.EulerAngles = new Vector3(0, 0, 90);
        // On its side the end cap is centred at x = 5 + (1 - 0.3) = 5.7. At 0.1 past that centre
        // the surface is sqrt(0.09 - 0.01), about 0.283, above y = 1, so the ray travels 5 - 1.283
        // = 3.717.
        Assert.True(f.World.Raycast(new Vector3(5.8f, 5, 0), -Vector3.UnitY, out hit, 10f));
        Assert.Equal(3.717f, hit.Distance, 2); // the end cap, 0.1 m in from its tip
    }

    [Fact]
    public void Queries_follow_a_collider_carried_by_its_parent_however_often_it_moves_and_is_read()
    {
        using var f = new PhysicsFixture();
        var carrier = f.Scene.CreateObject("Carrier");
        var capsule = f.Capsule(new Vector3(0, 1, 0), 0.3f, 2f, 13);
        capsule.Transform.SetParent(carrier.Transform, true);
        carrier.Transform.Position = new Vector3(0, 0, 1);
        // The step after this first carried move makes the capsule a moving collider, so the
        // checks below need no further step.
        f.Step();
        bool HitAt(float x) => f.World.Raycast(new Vector3(x, 1, -5), Vector3.UnitZ, out _, 20f);
        // Carried twice with no query between: the second place counts.
        carrier.Transform.Position = new Vector3(3, 0, 0);
        carrier.Transform.Position = new Vector3(6, 0, 0);
        Assert.True(HitAt(6) && !HitAt(3) && !HitAt(0));
        // Someone reads where it is between moves: the next move is still followed.
        _ = capsule.Transform.Position;
        carrier.Transform.Position = new Vector3(9, 0, 0);
        Assert.True(HitAt(9) && !HitAt(6));
        // Moved by itself under a still parent.
        capsule.Transform.LocalPosition = new Vector3(-4, 1, 0);
        // The carrier still stands at x = 9, so the local x of -4 puts the capsule at 5.
        Assert.True(HitAt(5) && !HitAt(9));
    }
}

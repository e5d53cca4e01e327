/*
 * Checks how props react to damage and contact inside a KitWorld: mines, explosive barrels,
 * breakable and falling props, and the collider that passes damage on. Tests build objects in the
 * scene, step the world so that components and physics take them in, then call ApplyDamage or move
 * something and step again. FakePlayer stands in as a receiver that records its hits and damage,
 * and explosions are counted by the name of the Boom effect they spawn.
 */
using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Physics;
using Vaultbreak.Engine.Rendering;
using Vaultbreak.Kit.Props;

namespace Vaultbreak.Kit.Tests;

public class PropTests
{
    private static SceneObject Boom() => SceneObject.CreateTemplate("Boom");

    /// <summary>
    /// Builds a mine from two objects: the parent holds the Mine with effect, radius and damage,
    /// and a child holds the trigger sphere with a second Mine marked isRadiusTrigger. The parent's
    /// Mine is returned; the child must stay the first child, because a test fetches it with
    /// GetChild(0).
    /// </summary>
    private static Mine MineAt(KitWorld w, Vector3 at, SceneObject effect)
    {
        var m = w.Scene.CreateObject("Mine");
        m.Layer = 19;
        m.Transform.Position = at;
        var mine = m.AddComponent<Mine>();
        mine.explosionEffect = effect;
        mine.radius = 4f;
        mine.damage = 100f;
        var t = m.AddChild("MineTrigger");
        var sphere = t.AddComponent<SphereCollider>();
        sphere.Radius = 1f;
        sphere.IsTrigger = true;
        t.AddComponent<Mine>().isRadiusTrigger = true;
        return mine;
    }

    /// <summary>
    /// Puts one FakePlayer on the root and the colliders on child objects, so a blast can meet the
    /// same receiver several times through different parts.
    /// </summary>
    private static FakePlayer Victim(KitWorld w, Vector3 at, int colliders)
    {
        var o = w.Scene.CreateObject("Victim");
        o.Layer = 11;
        o.Transform.Position = at;
        var p = o.AddComponent<FakePlayer>();
        for (int i = 0; i < colliders; i++)
        {
            var part = o.AddChild("Part" + i);
            part.Layer = 11;
            var c = part.AddComponent<SphereCollider>();
            c.Radius = 0.3f;
        }
        return p;
    }

    [Fact]
    public void A_mine_goes_off_once_however_often_it_is_hit_and_damages_each_receiver_once()
    {
        using var w = new KitWorld();
        var mine = MineAt(w, Vector3.Zero, Boom());
        var near = Victim(w, new Vector3(2f, 0f, 0f), colliders: 2);
        // At 9 units this one lies well outside the mine's radius of 4 and must not be hit.
        var far = Victim(w, new Vector3(9f, 0f, 0f), colliders: 1);
        w.Step();

        // All three calls come before the next step, so the guard against a second blast has to
        // act at once and not wait for the object to be removed.
        mine.ApplyDamage(5f);
        mine.ApplyDamage(5f);
        mine.Detonate();
        w.Step();

        Assert.Equal(1, w.Count("Boom"));
        Assert.Equal(1, near.Hits);
        // Half the radius gives half the damage: 100 * (1 - 2 / 4) = 50. A second hit through the
        // other collider would give 100.
        Assert.Equal(50f, near.DamageTaken, 0.5f);
        Assert.Equal(0, far.Hits);
        Assert.False(mine.Object.IsAlive);
    }

    [Fact]
    public void A_mines_radius_trigger_ignores_damage_and_fires_when_the_player_walks_in()
    {
        using var w = new KitWorld();
        var mine = MineAt(w, Vector3.Zero, Boom());
        var trigger = mine.Object.Transform.GetChild(0).Object.GetComponent<Mine>()!;
        w.Step();
        trigger.ApplyDamage(50f);
        w.Step();
        Assert.False(mine.detonated);

        // With a collider radius of 0.3 the walker reaches in to 4.7, clear of the trigger's
        // radius of 1. Moving it to 0.5 makes the two overlap, and the parent mine must go off.
        var walker = Victim(w, new Vector3(5f, 0f, 0f), colliders: 1);
        w.Step(3);
        Assert.False(mine.detonated);
        walker.Transform.Position = new Vector3(0.5f, 0f, 0f);
        w.Step(5);
        Assert.True(mine.detonated);
        Assert.Equal(1, w.Count("Boom"));
    }

    [Fact]
    public void An_explosive_prop_blows_at_zero_hit_points_and_sets_off_a_neighbour_a_moment_later()
    {
        using var w = new KitWorld();
        // Both barrels share this template, so counting Boom counts the blasts of the pair.
        var effect = Boom();
        ExplosiveProp Barrel(Vector3 at)
        {
            var o = w.Scene.CreateObject("Barrel");
            o.Layer = 19;
            o.Transform.Position = at;
            var c = o.AddComponent<BoxCollider>();
            var e = o.AddComponent<ExplosiveProp>();
            e.explosionEffect = effect;
            return e;
        }
        var first = Barrel(Vector3.Zero);
        var second = Barrel(new Vector3(2f, 0f, 0f));
        w.Step();

        // The barrel's default hit points are not set here; the test needs them to be above 20 and
        // at most 40.
        first.ApplyDamage(20f);
        w.Step();
        Assert.False(first.detonated);
        first.ApplyDamage(20f);
        w.Step();
        Assert.True(first.detonated);
        // The neighbour is marked detonated in the same step, but its effect appears only after a
        // delay. That is why the count is still 1 here and 2 after another 0.3 seconds.
        Assert.True(second.detonated);
        Assert.Equal(1, w.Count("Boom"));
        w.StepSeconds(0.3f);
        Assert.Equal(2, w.Count("Boom"));
    }

    [Fact]
    public void A_breakable_prop_breaks_once_hiding_its_renderer_and_collider()
    {
        using var w = new KitWorld();
        var o = w.Scene.CreateObject("Bottle");
        var renderer = o.AddComponent<MeshRenderer>();
        var col = o.AddComponent<BoxCollider>();
        var prop = o.AddComponent<BreakableProp>();
        prop.hitPoints = 15f;
        w.Step();
        prop.ApplyDamage(10f);
        Assert.True(renderer.Enabled);
        prop.ApplyDamage(10f);
        Assert.True(prop.broken);
        Assert.False(renderer.Enabled);
        Assert.False(col.Enabled);
        prop.ApplyDamage(10f);
        // 15 falls to 5, then to -5, which breaks the prop. The third hit is ignored once broken;
        // otherwise this would read -15.
        Assert.Equal(-5f, prop.hitPoints);
    }

    [Fact]
    public void A_falling_prop_switches_gravity_on_when_shot()
    {
        using var w = new KitWorld();
        var o = w.Scene.CreateObject("Lamp");
        o.Transform.Position = new Vector3(0f, 5f, 0f);
        o.AddComponent<SphereCollider>();
        var body = o.AddComponent<RigidBody>();
        body.UseGravity = false;
        var prop = o.AddComponent<FallingProp>();
        w.StepSeconds(0.5f);
        // Proves the lamp hangs still before the hit, so the later drop can only come from gravity
        // being switched on.
        Assert.Equal(5f, o.Transform.Position.Y, 0.01f);
        prop.ApplyDamage(10f);
        w.StepSeconds(0.5f);
        Assert.True(body.UseGravity);
        Assert.True(o.Transform.Position.Y < 4.5f);
    }

    [Fact]
    public void The_lean_collider_hands_damage_to_the_player_unchanged()
    {
        using var w = new KitWorld();
        var p = w.Scene.CreateObject("Player");
        var player = p.AddComponent<FakePlayer>();
        var head = p.AddChild("LeanHead");
        // The test wires nothing between the two, so the LeanCollider has to find the player from
        // its place in the hierarchy.
        var lean = head.AddComponent<LeanCollider>();
        w.Step();
        lean.ApplyDamage(12.5f);
        Assert.Equal(12.5f, player.DamageTaken);
    }
}

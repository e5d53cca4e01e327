/*
 * Tests how a guard's gun fires: the length of a burst, damage, aim, what a shot hits and how the
 * partner and the guard react. Setup places a guard and a player in an NpcWorld and sets the
 * target by hand, so no test depends on the guard noticing anyone. Fire starts a burst that runs
 * on over the following frames, while FireOneShot acts at once, and the tests step the world
 * accordingly. Hits on the player are counted in the world's Vitals, and random results are
 * checked over several seeds or shots.
 */
using System.Numerics;
using Vaultbreak.Engine.Physics;
using Vaultbreak.Game.npc;
using Vaultbreak.Game.partner;
using Vaultbreak.Kit;
using Vaultbreak.Kit.Movement;
using Vaultbreak.Kit.Props;

namespace Vaultbreak.Game.Tests.npc;

public class AttackTests
{
    /// <summary>A guard at the origin aiming at a player 6 m ahead who has a body on layer 11.</summary>
    private static (NpcWorld w, AI ai, NPCAttack gun) Setup(int seed = 1)
    {
        AI ai = null!;
        var w = new NpcWorld(world =>
        {
            world.Player.Transform.Position = new Vector3(0, 0.9f, 6);
            var body = world.Player.AddComponent<CapsuleCollider>();
            body.Height = 1.8f;
            ai = world.Guard(Vector3.Zero, setUp: a => a.factionNum = 1);
        }, seed);
        // The components get one frame to start before the target is set; values set earlier could
        // be overwritten by their start-up.
        w.Step();
        ai.target = w.Player.Transform;
        // With no eye height the aim is at the middle of the body, so shots along the line do hit.
        ai.targetEyeHeight = 0f;
        ai.lastVisibleTargetPosition = w.Player.Transform.Position;
        return (w, ai, ai.GetComponent<NPCAttack>()!);
    }

    /// <summary>
    /// The extra is drawn from 0 up to but not including randomShots: 2 and 3 give 2 to 4 shots.
    /// With both at 0 one shot is still fired.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 1)]
    [InlineData(2, 0, 2, 2)]
    [InlineData(2, 3, 2, 4)]
    public void A_burst_has_burst_shots_plus_a_random_extra(int burstShots, int randomShots, int min, int max)
    {
        var seen = new HashSet<int>();
        // A single seed shows one length; twelve are enough to meet both the shortest and the
        // longest burst.
        for (int seed = 1; seed <= 12; seed++)
        {
            var (w, _, gun) = Setup(seed);
            using (w)
            {
                gun.burstShots = burstShots;
                gun.randomShots = randomShots;
                // The previous burst's extra decides the second frame, so fire twice and count the second burst.
                for (int burst = 0; burst < 2; burst++)
                {
                    int before = w.Vitals.Hits.Count;
                    gun.Fire();
                    // Eight frames let the burst run out before the hits are counted.
                    w.Step(8);
                    if (burst == 1) seen.Add(w.Vitals.Hits.Count - before);
                }
            }
        }
        Assert.Equal(min, seen.Min());
        Assert.Equal(max, seen.Max());
    }

    [Fact]
    public void A_hit_on_the_player_costs_between_damage_and_twice_damage()
    {
        var (w, _, gun) = Setup();
        using (w)
        {
            gun.damage = 10f;
            for (int i = 0; i < 20; i++) { gun.Fire(); w.Step(); }
            // The range check below would pass on an empty list, so at least one hit is required
            // first.
            Assert.NotEmpty(w.Vitals.Hits);
            Assert.All(w.Vitals.Hits, d => Assert.InRange(d, 10f, 20f));
        }
    }

    // Of the two prop layers only the explosive-prop one is in a guard's sight: its shots pass the other.
    [Theory]
    [InlineData(GameLayers.ExplosiveProps, true)]
    [InlineData(GameLayers.Props, false)]
    public void A_guards_shot_breaks_props_only_on_the_layer_it_sees(int layer, bool breaks)
    {
        var (w, _, gun) = Setup();
        using (w)
        {
            var crate = w.Scene.CreateObject("crate");
            crate.Layer = layer;
            // Halfway between guard and player and wide enough to cover the line of fire, so a
            // shot either stops here or goes through to the player.
            crate.Transform.Position = new Vector3(0f, 1.2f, 3f);
            crate.AddComponent<BoxCollider>().Size = new Vector3(2f, 3f, 0.5f);
            var prop = crate.AddComponent<BreakableProp>();
            // Far more than one shot takes away, so the prop stays whole and a hit shows as lost
            // points.
            prop.hitPoints = 1000f;
            w.Step();
            gun.Fire();
            w.Step();
            Assert.Equal(breaks, prop.hitPoints < 1000f);
            Assert.Equal(breaks ? 0 : 1, w.Vitals.Hits.Count);
        }
    }

    [Theory]
    [InlineData(false, false, 0.45f)]
    [InlineData(true, false, 0f)]
    [InlineData(false, true, 0f)]
    public void The_player_is_aimed_at_by_stance(bool crouched, bool prone, float raised)
    {
        var (w, ai, gun) = Setup();
        using (w)
        {
            // A standing player is aimed at 0.45 above the last seen position; crouching or lying
            // drops that to nothing.
            ai.targetEyeHeight = 0.45f;
            gun.FPSWalker = new MovementController { crouched = crouched, prone = prone };
            gun.FireOneShot();
            Assert.Equal(ai.lastVisibleTargetPosition + new Vector3(0, raised, 0), gun.targetPos);
        }
    }

    [Theory]
    [InlineData(2f, false)]
    [InlineData(3f, true)]
    public void Shots_at_another_npc_scatter_only_beyond_two_and_a_half_metres(float distance, bool scattered)
    {
        var (w, ai, gun) = Setup();
        using (w)
        {
            var other = w.Guard(new Vector3(0, 0, 10));
            // With this set the target counts as another npc, which is aimed at with scatter in
            // place of the stance rule.
            ai.TargetAIComponent = other;
            // The distance that decides is the one to the last seen position. The other guard
            // itself stands at 10 m in both rows.
            ai.lastVisibleTargetPosition = ai.Transform.Position + new Vector3(0, 0, distance);
            bool any = false;
            for (int i = 0; i < 10; i++)
            {
                gun.FireOneShot();
                var off = gun.targetPos - ai.lastVisibleTargetPosition;
                Assert.InRange(MathF.Abs(off.X), 0f, gun.inaccuracy);
                Assert.InRange(MathF.Abs(off.Y), 0f, gun.inaccuracy);
                Assert.InRange(MathF.Abs(off.Z), 0f, gun.inaccuracy);
                // One scattered shot in ten is enough for true, but in the near row each of them
                // must be exact.
                any |= off != Vector3.Zero;
            }
            Assert.Equal(scattered, any);
        }
    }

    /// <summary>
    /// How the shot can find the partner: set as the guard's friend, merely active in the scene, or
    /// switched off so that there is none to find.
    /// </summary>
    public enum Link { Scene, Playing, None }

    /// <summary>
    /// A hit costs 10 to 20 points here, so the row with 5 is a death and the partner is not
    /// turned. She also keeps a target she already has.
    /// </summary>
    [Theory]
    [InlineData(Link.Scene, 100f, false, true)]
    [InlineData(Link.Playing, 100f, false, true)]
    [InlineData(Link.Playing, 5f, false, false)]
    [InlineData(Link.Playing, 100f, true, false)]
    [InlineData(Link.None, 100f, false, false)]
    public void A_shot_the_player_survives_turns_an_idle_partner_on_the_shooter(Link link, float playerHitPoints, bool sheHasATarget, bool turns)
    {
        var (w, ai, gun) = Setup();
        using (w)
        {
            var her = w.Partner(new Vector3(-6, 0, -6));
            var busy = w.Scene.CreateObject("Other Guard").Transform;
            if (sheHasATarget) her.target = busy;
            if (link == Link.Scene) ai.GetComponent<CharacterDamage>()!.myFriend = her;
            if (link == Link.None) her.Object.SetActive(false);
            w.Vitals.hitPoints = playerHitPoints;
            gun.damage = 10f;
            gun.FireOneShot();
            Assert.Single(w.Vitals.Hits);
            // When she does not turn, her target must be just what it was before: the other guard
            // or none.
            Assert.Same(turns ? ai.Transform : sheHasATarget ? busy : null, her.target);
        }
    }

    [Fact]
    public void Every_hit_on_the_partner_costs_her_one_hit_point()
    {
        var (w, ai, gun) = Setup();
        using (w)
        {
            // She stands in the line of fire, so she takes the shots and the player behind her
            // takes none.
            var her = w.Partner(new Vector3(0, 0, 3));
            gun.damage = 50f;
            for (int i = 0; i < 3; i++) gun.FireOneShot();
            // From 100 points three shots leave 97, whatever the gun's damage of 50 says.
            Assert.Equal(97f, her.GetComponent<friendsCharacterDamage>()!.hitPoints);
            Assert.Empty(w.Vitals.Hits);
        }
    }

    [Fact]
    public void After_the_player_dies_the_guard_stands_down_and_never_fires_again()
    {
        var (w, ai, gun) = Setup();
        using (w)
        {
            var her = w.Partner(new Vector3(-6, 0, -6));
            her.target = ai.Transform;
            ai.startShooting = true;
            // Death is noticed in the guard's own frame, not through a shot, so one step without
            // firing must be enough.
            w.Vitals.hitPoints = 0f;
            w.Step();
            Assert.Null(her.target);
            Assert.Null(ai.target);
            Assert.False(ai.startShooting);
            Assert.True(gun.once);
            // Counted before the late Fire, so that only a new hit could change it.
            int hits = w.Vitals.Hits.Count;
            gun.Fire();
            w.Step(3);
            Assert.Equal(hits, w.Vitals.Hits.Count);
        }
    }

    [Fact]
    public void The_flash_flickers_three_times_after_a_shot_and_then_stays_hidden()
    {
        var (w, _, gun) = Setup();
        using (w)
        {
            gun.Fire();
            var shown = new List<bool>();
            for (int i = 0; i < 12; i++) { w.Step(); shown.Add(gun.muzzleFlash!.Enabled); }
            // Counts changes from hidden to shown. A flash already visible in the first frame has
            // no frame before it and is added on its own.
            Assert.Equal(3, shown.Zip(shown.Skip(1)).Count(p => !p.First && p.Second) + (shown[0] ? 1 : 0));
            Assert.False(shown[^1]);
            Assert.False(gun.mFlashState);
        }
    }

    [Fact]
    public void A_firing_guard_turns_with_one_routine_and_never_piles_them_up()
    {
        var (w, ai, gun) = Setup();
        using (w)
        {
            // The player off to the right: the guard has to turn while it keeps firing.
            w.Player.Transform.Position = new Vector3(5, 0.9f, 2);
            // The guard turns towards the last seen position, so it has to move along with the
            // player.
            ai.lastVisibleTargetPosition = w.Player.Transform.Position;
            ai.StartRoutine(nameof(AI.AttackTarget), ai.AttackTarget());
            int most = 0;
            for (int i = 0; i < 240; i++)
            {
                w.Step();
                // The highest count over the whole run is kept, as a pile of turns could build up
                // and be gone again by the last frame.
                most = Math.Max(most, w.Scene.Routines.RunningCount);
            }
            Assert.True(ai.startShooting);
            Assert.True(ai.FacingAngle() < 5f, $"facing {ai.FacingAngle()} degrees off");
            // The attack loop, one turn, a shot, foot steps and the like: never a pile of turns.
            Assert.True(most <= 7, $"{most} routines at once");
        }
    }
}

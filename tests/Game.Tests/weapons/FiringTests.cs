/*
 * Tests when a gun may fire, how far its shots spread, what they hit and what it throws out. Most
 * tests build a WeaponRig, retune the gun through tune or its fields, and wait about a second for
 * the draw to finish before firing. Press holds the trigger for a time and returns the number of
 * shots, while Hold and Step give control over single frames. Timing checks stop just short of a
 * limit, assert that nothing has happened, then step just past it.
 */
using System.Numerics;
using Vaultbreak.Game.weapons;
using Vaultbreak.Kit.Props;

namespace Vaultbreak.Game.Tests.weapons;

public sealed class FiringTests
{
    /// <summary>
    /// At 0.1 s a shot, half a second of automatic fire gives 5 shots. A burst completes its 3 even
    /// when the trigger is let go after 0.05 s, and semi gives one however long it is held.
    /// </summary>
    [Theory]
    [InlineData("semi", 1.0f, 1)]
    [InlineData("burst", 1.0f, 3)]
    [InlineData("burst", 0.05f, 3)]
    [InlineData("auto", 0.5f, 5)]
    public void ShotsPerPressFollowTheFireMode(string mode, float held, int expected)
    {
        using var rig = new WeaponRig(gun: 3, tune: g => { g.semiAuto = mode == "semi"; g.burstFire = mode == "burst"; g.fireRate = 0.1f; });
        rig.StepSeconds(1f);
        Assert.Equal(expected, rig.Press(held));
        // A second press fires again: the mode's state is reset on release.
        Assert.Equal(expected, rig.Press(held));
    }

    [Fact]
    public void DrawTimeHoldsTheFirstShotBack()
    {
        using var rig = new WeaponRig(gun: 4);
        rig.Hold(true);
        // The magazine is checked on every frame up to 0.05 s before readyTime. The 0.15 s that
        // follow carry the clock past it with the trigger still down.
        while (rig.Now < rig.Gun.readyTime - 0.05f) { rig.Step(); Assert.Equal(30, rig.Gun.bulletsLeft); }
        rig.StepSeconds(0.15f);
        Assert.True(rig.Gun.bulletsLeft < 30);
    }

    [Fact]
    public void SprintRecoveryHoldsShotsBackForItsTime()
    {
        using var rig = new WeaponRig(gun: 3);
        rig.StepSeconds(1f);
        var w = rig.Gun;
        // Leaving a sprint pose now: a rifle-type gun recovers in 0.4 s.
        w.sprintState = false;
        // Two frames or so let the gun notice the changed pose and write recoveryTime, which is
        // read next as the start of the wait.
        rig.StepSeconds(0.03f);
        float recovered = w.recoveryTime;
        rig.Hold(true);
        while (rig.Now <= recovered + 0.4f - 0.02f) { rig.Step(); Assert.Equal(30, w.bulletsLeft); }
        // Goes from 0.02 s before the end of the recovery to just after it, long enough for one
        // shot and too short for a second, hence exactly 29.
        rig.StepSeconds(0.05f);
        Assert.Equal(29, w.bulletsLeft);
    }

    /// <summary>
    /// Crouching multiplies by 0.75 on top of the other factors: zoomed, semi and crouched is 0.2 *
    /// 0.75 = 0.15, so a base of 0.1 becomes 0.015.
    /// </summary>
    public static TheoryData<bool, bool, bool, bool, float> SpreadCases() => new()
    {
        // zoomed, crouched, selectable, semi -> factor of the base spread
        { false, false, false, false, 1f },
        { false, false, true, true, 0.5f },
        { true, false, false, false, 1f / 3f },
        { true, false, true, true, 0.2f },
        { false, true, false, false, 0.75f },
        { true, true, true, true, 0.15f },
    };

    [Theory]
    [MemberData(nameof(SpreadCases))]
    public void SpreadFollowsZoomCrouchAndFireMode(bool zoomed, bool crouched, bool selectable, bool semi, float factor)
    {
        using var rig = new WeaponRig(gun: 3);
        var w = rig.Gun;
        w.shotSpread = 0.1f;
        w.fireModeSelectable = selectable;
        w.semiAuto = semi;
        rig.Player.FPSPlayer.zoomed = zoomed;
        rig.Player.Walker.crouched = crouched;
        float widest = 0f;
        for (int i = 0; i < 400; i++)
        {
            // Turning the direction back into the gun's own frame makes Z the forward part, which
            // stays 1, so X and Y are the sideways spread whichever way the gun points.
            var local = Vector3.Transform(w.SprayDirection(), Quaternion.Inverse(w.Transform.Rotation));
            widest = MathF.Max(widest, MathF.Max(MathF.Abs(local.X), MathF.Abs(local.Y)));
            Assert.Equal(1f, local.Z, 3);
        }
        Assert.Equal(0.1f * factor, w.shotSpreadAmt, 5);
        // The widest of 400 samples must come within 5% of the limit without passing it. This
        // catches a spread that is too narrow as well as one that is too wide.
        Assert.InRange(widest, 0.1f * factor * 0.95f, 0.1f * factor + 1e-5f);
    }

    /// <summary>
    /// Up to 4 shots the growth is a flat 1.2. Beyond that the expected values are powers of 1.2 /
    /// 2: 2^0.6 = 1.5157 for the fifth shot and 3^0.6 = 1.9332 for the sixth.
    /// </summary>
    [Theory]
    [InlineData(false, 10, 1f)]
    [InlineData(true, 0, 1.2f)]
    [InlineData(true, 4, 1.2f)]
    [InlineData(true, 5, 1.5157166f)]
    [InlineData(true, 6, 1.9331820f)]
    public void SpreadGrowsOverAString(bool increase, int justFired, float expected) =>
        Assert.Equal(expected, WeaponBehavior.SpreadGrowth(increase, justFired, 4, 2f), 4);

    [Fact]
    public void ShotgunPelletsEachDamageButShowOneWound()
    {
        Vaultbreak.Game.npc.CharacterDamage guard = null!;
        using var rig = new WeaponRig(gun: 2, build: (s, r) => guard = WeaponRig.Hostile(s, new Vector3(0f, 0f, 5f)));
        var particles = Vaultbreak.Engine.Core.SceneObject.CreateTemplate("flesh puff");
        rig.Player.Effects.flesh.particles = particles;
        rig.StepSeconds(1f);
        Assert.Equal(1, rig.Press(0.1f));
        // Eight pellets of 14 take 112, leaving 888, although Press counts the whole blast as one
        // shot.
        Assert.Equal(1000f - 8 * 14f, guard.hitPoints, 3);
        int wounds = 0;
        foreach (var o in rig.World.Scene.AllObjects) if (o.Name.StartsWith("flesh puff", StringComparison.Ordinal) && o.ActiveSelf) wounds++;
        Assert.Equal(1, wounds);
    }

    [Fact]
    public void ShotThroughWaterHitsWhatLiesBehindButNotTheIgnoredLayer()
    {
        BreakableProp behind = null!, ignored = null!;
        using var rig = new WeaponRig(gun: 1, build: (s, r) =>
        {
            // The three boxes stand in one line of fire: water at 3, the ignored layer at 4 and
            // the crate at 6. A pistol shot must pass the first two and take its 34 from the
            // crate.
            WeaponRig.Box(s, "pool surface", new Vector3(0f, 0f, 3f), new Vector3(4f, 4f, 0.1f), layer: 4, tag: "Water");
            ignored = WeaponRig.Box(s, "reeds", new Vector3(0f, 0f, 4f), new Vector3(4f, 4f, 0.1f), layer: 18).AddComponent<BreakableProp>();
            behind = WeaponRig.Box(s, "crate", new Vector3(0f, 0f, 6f), new Vector3(4f, 4f, 0.5f), layer: 1).AddComponent<BreakableProp>();
        behind.hitPoints = 100f; ignored.hitPoints = 100f;
        });
        rig.StepSeconds(1f);
        float reeds = ignored.hitPoints, crate = behind.hitPoints;
        Assert.Equal(1, rig.Press(0.05f));
        Assert.Equal(reeds, ignored.hitPoints);
        Assert.Equal(crate - 34f, behind.hitPoints);
    }

    /// <summary>
    /// Counts living hulls whether active or not, so hulls that were put away for reuse are still
    /// included.
    /// </summary>
    private static int Hulls(WeaponRig rig) => rig.World.Scene.AllObjects.Count(o => o.IsAlive && o.Name.StartsWith("Hull", StringComparison.Ordinal));

    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 0)]
    public void A_shotgun_hull_leaves_after_its_delay_unless_the_gun_is_put_away(bool putAway, int hullsAfter)
    {
        using var rig = new WeaponRig(gun: 2);
        rig.StepSeconds(1f);
        int before = Hulls(rig);
        rig.Hold(true);
        rig.Step();
        rig.Hold(false);
        Assert.Equal(5, rig.Gun.bulletsLeft);
        var gun = rig.Gun;
        // Stops 0.05 s before the hulls are due. The 0.1 s step further down then crosses that
        // moment, with the gun either out or already put away.
        rig.StepSeconds(gun.shellEjectDelay - 0.05f);
        Assert.Equal(before, Hulls(rig));
        if (putAway) gun.Object.SetActive(false);
        rig.StepSeconds(0.1f);
        Assert.Equal(before + hullsAfter, Hulls(rig));
        // Bringing the gun back must not release the hulls that were pending when it was put away.
        if (putAway) { gun.Object.SetActive(true); rig.StepSeconds(0.5f); Assert.Equal(before, Hulls(rig)); }
    }

    [Fact]
    public void Spent_hulls_are_thrown_out_again_and_only_hulls_still_out_need_new_ones()
    {
        // A short shellDuration lets hulls be put away within the test, and the quicker fire rate
        // lets the next shot follow soon after.
        using var rig = new WeaponRig(gun: 2, tune: g => { g.shellDuration = 1; g.fireRate = 0.3f; });
        rig.StepSeconds(1f);
        var gun = rig.Gun;
        void Shoot() { rig.Hold(true); rig.Step(); rig.Hold(false); rig.StepSeconds(gun.shellEjectDelay + 0.05f); }

        Shoot();
        var first = gun.shell!;
        Shoot();
        // The first hull is still out, so the second is a new one.
        Assert.NotSame(first, gun.shell);
        // Two shots of two hulls each. The count must still be 4 after the third shot, which
        // proves that it reused a pair.
        Assert.Equal(4, Hulls(rig));

        // Longer than the shellDuration of 1, so the first hull has been put away and is free to
        // be thrown again.
        rig.StepSeconds(1.2f);
        Assert.False(first.ActiveSelf);
        rig.Hold(true);
        rig.Step();
        rig.Hold(false);
        // Waits for the hull to reappear and stops on that very frame, so its position is measured
        // before it has flown far from the gun.
        for (int i = 0; i < 60 && !first.ActiveSelf; i++) rig.Step();
        // Thrown out from the gun again, not from where it was put away.
        Assert.Same(first, gun.shell);
        Assert.True(first.ActiveInHierarchy && gun.shell2!.ActiveInHierarchy);
        Assert.InRange(Vector3.Distance(first.Transform.Position, (gun.shellEjectPos ?? gun.Transform).Position), 0f, 0.2f);
        Assert.Equal(4, Hulls(rig));
        // A body again that flies off, not one left where it was thrown from.
        var thrownAt = first.Transform.Position;
        rig.StepSeconds(0.3f);
        Assert.True(Vector3.Distance(first.Transform.Position, thrownAt) > 0.05f);
    }

    [Fact]
    public void A_melee_swing_lands_after_its_delay()
    {
        Vaultbreak.Game.npc.CharacterDamage? body = null;
        // The body stands 1.2 ahead, inside the range of 2, so the delay is all that can hold the
        // damage back.
        using var rig = new WeaponRig(gun: 3, build: (s, _) => body = WeaponRig.Hostile(s, new Vector3(0f, 1f, 1.2f)),
            tune: g => { g.meleeSwingDelay = 0.25f; g.range = 2f; });
        rig.StepSeconds(1f);
        rig.Hold(true);
        rig.Step();
        rig.Hold(false);
        // About 0.22 s after the swing began, counting the first frame, which is under the 0.25 s
        // delay. The next 0.1 s takes it past.
        rig.StepSeconds(0.2f);
        Assert.Equal(1000f, body!.hitPoints);
        rig.StepSeconds(0.1f);
        Assert.True(body.hitPoints < 1000f);
    }
}

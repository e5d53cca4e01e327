/*
 * Checks the player's health and what goes with it: damage, death, healing, regeneration, the
 * health pack button, and the sound, flash and camera jerk of a hit. Most tests build a
 * PlayerWorld, call ApplyDamage or HealPlayer and read the fields straight away, since those calls
 * take effect at once; only sounds, fading and regeneration need time to pass. HealthModifiers and
 * GameHandler.gsh are static, so the class shares a collection with the others that touch such
 * state. OverlappedAlpha and KickAngle are plain calculations and are tested without a world.
 */
using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Game.player;
using Vaultbreak.Game.state;
using Vaultbreak.Kit.Effects;

namespace Vaultbreak.Game.Tests.player;

[Collection("static game state")]
public class FPSPlayerTests
{
    [Theory]
    [InlineData(false, false, 400f, 100f, 300f)]
    [InlineData(true, false, 700f, 100f, 600f)]
    [InlineData(false, true, 1e19f, 100f, 1e19f)]
    [InlineData(true, true, 1e19f, 100f, 1e19f)]
    // The elevator crush passes maximumHitPoints + 1.
    [InlineData(false, true, 1e19f, 201f, 1e19f)]
    public void Health_tier_sets_the_start_and_whether_damage_counts(bool doubleHealth, bool unlimited, float start, float damage, float after)
    {
        // The tier has to be chosen before the world is built, because the player takes his
        // starting points from it on start-up.
        HealthModifiers.doubleHealth = doubleHealth;
        HealthModifiers.unlimitedHealth = unlimited;
        using var w = new PlayerWorld();
        var p = w.Player;
        Assert.Equal(start, p.hitPoints);
        Assert.Equal(start, p.totalHitPoints);
        p.ApplyDamage(damage);
        // At 1e19 neighbouring float values are about 1e12 apart, so taking off 100 or 201 gives
        // the same number back. Unlimited health also wins when both options are set.
        Assert.Equal(after, p.hitPoints);
        // The share is measured against the starting points: 300 of 400 is 0.75.
        Assert.Equal(after / start, p.healthLeft, 5);
        // Feedback is the same at every tier: the flash is made and the pain sound runs.
        Assert.Single(w.World.Scene.AllObjects, o => o.GetComponent<PainFader>() is { fading: true });
        Assert.True(p.otherfx!.IsPlaying);
    }

    /// <summary>
    /// The limit is one point, not zero: 399.5 leaves 0.5 and kills, while 399 leaves exactly 1 and
    /// does not.
    /// </summary>
    [Theory]
    [InlineData(400f, true)]
    [InlineData(399.5f, true)]
    [InlineData(399f, false)]
    public void Falling_below_one_hit_point_dies_once(float damage, bool dies)
    {
        using var w = new PlayerWorld();
        // Death is reported through this static reference, so it must point at this world's level
        // before the hit.
        GameHandler.gsh = w.Level;
        w.Player.ApplyDamage(damage);
        Assert.Equal(dies, w.Level.isLevelFailed);
        Assert.Equal(dies, w.Level.playerDie);
        // The level is marked as failed at once, but levelFailed itself is only scheduled.
        Assert.Equal(dies, w.Level.IsCallPending(nameof(GameHandler.levelFailed)));
        Assert.Equal(dies ? "die" : "big", w.Player.otherfx!.Clip!.Name);
        float hp = w.Player.hitPoints;
        w.Player.ApplyDamage(5f);
        w.Player.HealPlayer(50f);
        // After death neither the further damage nor the heal may change the hit points.
        if (dies) Assert.Equal(hp, w.Player.hitPoints);
    }

    [Fact]
    public void A_completed_level_keeps_the_player_alive_in_name()
    {
        using var w = new PlayerWorld();
        GameHandler.gsh = w.Level;
        // Once the level is won, a deadly hit still takes the points away but must not turn the
        // win into a failure.
        w.Level.isLevelComplete = true;
        w.Player.ApplyDamage(500f);
        Assert.True(w.Player.hitPoints < 1f);
        Assert.False(w.Level.isLevelFailed);
    }

    /// <summary>
    /// The cap is 200 although he starts at 400: 180 + 50 stops at 200, and 350 stays as it is.
    /// </summary>
    [Theory]
    // Above the cap (the player starts at 400) a heal changes nothing rather than wounding.
    [InlineData(350f, 50f, 350f)]
    [InlineData(150f, 50f, 200f)]
    [InlineData(180f, 50f, 200f)]
    [InlineData(100f, 50f, 150f)]
    public void Healing_caps_at_the_maximum(float hp, float heal, float after)
    {
        using var w = new PlayerWorld();
        w.Player.hitPoints = hp;
        w.Player.HealPlayer(heal);
        Assert.Equal(after, w.Player.hitPoints);
        // The share still uses the starting 400, so a player healed to the cap shows 0.5.
        Assert.Equal(after / 400f, w.Player.healthLeft, 5);
    }

    /// <summary>
    /// 250 damage leaves 150 and enables the button, while 249 leaves 151 and does not. Without a
    /// pack it stays off however low he is, and a deadly hit does not switch it off when he has
    /// one.
    /// </summary>
    [Theory]
    // packs stored (-1: never stored, which counts as one), damage from 400, whether the button is usable after.
    [InlineData(-1, 250f, true)]
    [InlineData(2, 249f, false)]
    [InlineData(0, 250f, false)]
    [InlineData(1, 400f, true)]
    [InlineData(0, 400f, false)]
    public void Health_pack_button_turns_usable_at_150(int packs, float damage, bool usable)
    {
        using var w = new PlayerWorld(healthPacks: packs);
        w.Player.ApplyDamage(damage);
        Assert.Equal(usable, w.HealthPackButton.Interactable);
    }

    [Fact]
    public void Pain_sound_rests_between_hits_and_picks_the_big_one_for_hard_hits()
    {
        using var w = new PlayerWorld();
        var p = w.Player;
        p.ApplyDamage(10f);
        Assert.Equal("little", p.otherfx!.Clip!.Name);
        // Each sound sets the earliest time for the next one, between 0.5 and 0.75 s ahead.
        float pause = p.gotHitTimer - w.Clock.GameTime;
        Assert.InRange(pause, 0.5f, 0.75f);

        w.World.StepSeconds(0.3f);
        // 0.3 s is inside the pause, so even this harder hit leaves the old clip in place.
        p.ApplyDamage(40f);
        Assert.Equal("little", p.otherfx.Clip!.Name);

        // 0.8 s after the first hit the longest possible pause is over, so the next one is heard.
        w.World.StepSeconds(0.5f);
        p.ApplyDamage(31f);
        Assert.Equal("big", p.otherfx.Clip!.Name);

        w.World.StepSeconds(0.8f);
        // Low health counts as well: 10 damage chose the little sound at the start but chooses the
        // big one here.
        p.hitPoints = 45f;
        p.ApplyDamage(10f);
        Assert.Equal("big", p.otherfx.Clip!.Name);
    }

    [Fact]
    public void Every_hit_re_triggers_the_one_pain_flash()
    {
        using var w = new PlayerWorld();
        var flashes = w.World.Scene.AllObjects.Where(o => o.GetComponent<PainFader>() != null).ToList();
        var flash = Assert.Single(flashes).GetComponent<PainFader>()!;
        Assert.False(flash.fading);

        w.Player.ApplyDamage(2f);
        // The flash grows with the damage: 2 points give 0.4 here and 1 point gives 0.2 below.
        Assert.Equal(0.4f, flash.CurrentAlpha, 3);
        w.World.StepSeconds(0.2f);
        Assert.False(flash.fading);
        // The faded flash is kept for the next hit, which is why exactly one exists at the end.
        Assert.True(flash.Object.IsAlive);

        // The first flash has faded out, so nothing is added to this one.
        w.Player.ApplyDamage(1f);
        Assert.Equal(0.2f, flash.CurrentAlpha, 3);
        Assert.Single(w.World.Scene.AllObjects, o => o.GetComponent<PainFader>() != null);
    }

    /// <summary>
    /// Two half-transparent layers cover 1 - 0.5 * 0.5 = 0.75. In the rows where one value is above
    /// 1, the larger of the two is the result.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.4f, 0.4f)]
    [InlineData(0.5f, 0.5f, 0.75f)]
    [InlineData(0.2f, 2f, 2f)]
    [InlineData(1.6f, 0.5f, 1.6f)]
    public void A_hit_over_a_fading_flash_adds_to_it_as_a_second_layer(float current, float hit, float shown) =>
        Assert.Equal(shown, FPSPlayer.OverlappedAlpha(current, hit), 4);

    /// <summary>
    /// Anything nearer to zero than 50 is pushed out to 50 with its sign kept, larger angles pass
    /// unchanged, and zero stays zero.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 50f)]
    [InlineData(49, 50f)]
    [InlineData(50, 50f)]
    [InlineData(-1, -50f)]
    [InlineData(-49, -50f)]
    [InlineData(-100, -100f)]
    public void Camera_jerk_angles_are_never_small(int drawn, float angle) => Assert.Equal(angle, FPSPlayer.KickAngle(drawn));

    [Theory]
    [InlineData(0f, false)]
    [InlineData(10f, true)]
    public void A_hit_jerks_the_camera_unless_it_does_no_damage(float damage, bool moves)
    {
        using var w = new PlayerWorld();
        var cam = w.Rig.Camera.Transform;
        cam.LocalRotation = Quaternion.Identity;
        // No frame runs between the hit and the measurement, so the camera has not begun to swing
        // back.
        w.Player.ApplyDamage(damage);
        float angle = MathX.AngleBetween(Quaternion.Identity, cam.LocalRotation);
        // t clamps at 0.15 of a jerk of at least 50 degrees on each axis.
        if (moves) Assert.InRange(angle, 7f, 22f);
        else Assert.Equal(0f, angle, 3);
    }

    [Fact]
    public void Start_up_dissolves_the_prefab_root_and_finds_the_kit()
    {
        using var w = new PlayerWorld();
        var p = w.Player;
        Assert.Null(p.Transform.Parent);
        // The prefab root only holds the parts together; after start-up it is gone and the player
        // stands at the top level.
        Assert.Null(w.World.Scene.Find("Player Prefab"));
        Assert.Same(w.Rig.Camera.Transform, p.mainCamTransform);
        Assert.Same(w.Rig.Look, p.MouseLookComponent);
        Assert.Same(w.Rig.Weapons, p.PlayerWeaponsComponent);
        Assert.Same(w.Rig.Walker, p.FPSWalkerComponent);
        Assert.True(w.World.Scene.Physics.GetIgnoreLayerCollision(11, 9));
        Assert.True(w.World.Scene.Physics.GetIgnoreLayerCollision(8, 10));
        // Layer 10 is ignored for layer 8 only; the player's layer 11 must still collide with it.
        Assert.False(w.World.Scene.Physics.GetIgnoreLayerCollision(11, 10));
        Assert.Equal(0.25f, p.reticleColor.A);
        Assert.Equal(0.5f, p.pickupReticleColor.A);
    }

    [Fact]
    public void Regeneration_waits_for_the_delay_and_stops_at_its_ceiling()
    {
        // Set through the configure callback while the world is being built, not on a running
        // player.
        using var w = new PlayerWorld(configure: rig => rig.FPSPlayer.regenerateHealth = true);
        var p = w.Player;
        p.ApplyDamage(350f);
        // The hit leaves 50 points, and after 6.5 s the wait is still not over.
        w.World.StepSeconds(6.5f);
        Assert.Equal(50f, p.hitPoints);
        w.World.StepSeconds(3f);
        // Regeneration stops near 100, well below the starting 400. The extra point allows for the
        // last step going slightly over.
        Assert.InRange(p.hitPoints, 100f, 101f);
        w.World.StepSeconds(2f);
        // Two more seconds change nothing, so the value above was the ceiling and not a point on
        // the way up.
        Assert.InRange(p.hitPoints, 100f, 101f);
    }
}

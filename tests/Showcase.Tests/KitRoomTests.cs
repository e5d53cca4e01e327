/*
 * Checks what a scripted tour of the kit room did to the player, the guns and the props. KitRun.At
 * simulates the tour once per frame rate and keeps the record, so most checks share the run at 60
 * frames a second and the last theory adds slower ones. Samples are looked up by the director's
 * phase name, and a phase that never ran fails the test. Body heights are compared with the
 * starting body position, because that position need not be at floor level.
 */
using Vaultbreak.Kit.Movement;

namespace Vaultbreak.Tools.Showcase.Tests;

// The runs set the process-wide profile, so they share a collection with the other rooms.
[Collection("showcase runs")]
public class KitRoomTests
{
    private static KitRun Run => KitRun.At(60);

    [Fact]
    public void Script_runs_to_the_end_with_real_shots_and_a_quiet_log()
    {
        Assert.True(Run.Finished);
        Assert.False(Run.UsedFallback);
        Assert.InRange(Run.ShotsPressed, 3, 20);
        Assert.Empty(Run.Problems);
    }

    [Fact]
    public void Walking_moves_at_walk_speed_and_bobs_the_camera_sprinting_is_faster()
    {
        var t = MovementTuning.Default;
        var walk = Run["walk"];
        // MaxSpeed is the fastest single frame, so the upper bound also catches a one-frame jerk.
        Assert.InRange(walk.MaxSpeed, t.WalkSpeed * 0.9f, t.WalkSpeed * 1.1f);
        // The range is compared and not the angle itself, so a constant tilt does not pass for
        // bobbing.
        Assert.True(walk.MaxBob - walk.MinBob > 0.2f, $"bob range {walk.MaxBob - walk.MinBob}");
        var still = Run["settle"];
        Assert.True(still.MaxBob - still.MinBob < 0.05f, $"bob while standing {still.MaxBob - still.MinBob}");
        var sprint = Run["sprint"];
        Assert.True(sprint.Sprinting);
        Assert.True(sprint.MaxSpeed > t.WalkSpeed * 1.4f, $"sprint speed {sprint.MaxSpeed}");
    }

    [Fact]
    public void Crouching_lowers_the_camera_and_standing_raises_it_again()
    {
        var crouch = Run["crouch"];
        Assert.True(crouch.Crouched);
        float standing = Run["walk"].LastCameraY;
        Assert.True(standing - crouch.MinCameraY > 0.45f, $"camera dropped {standing - crouch.MinCameraY}");
        // The crouch phase has to include standing up again: its minimum shows the dip, its last
        // frame the recovered height.
        Assert.InRange(crouch.LastCameraY, standing - 0.05f, standing + 0.05f);
    }

    [Fact]
    public void The_jump_lands_the_player_on_the_box()
    {
        Assert.True(Run["jump"].Jumping);
        var onBox = Run["on box"];
        // The top face is the centre plus half the height. It serves as the height gained, which
        // holds because the player starts on the floor at height zero.
        float boxTop = KitRoom.BoxCenter.Y + KitRoom.BoxSize.Y * 0.5f;
        // Standing on the lid all the while: the body is the box's height above where it started.
        Assert.InRange(onBox.MinBodyY - Run.StartBody.Y, boxTop - 0.05f, boxTop + 0.05f);
        Assert.InRange(onBox.MaxBodyY - Run.StartBody.Y, boxTop - 0.05f, boxTop + 0.05f);
        Assert.InRange(onBox.LastBody.X, KitRoom.BoxCenter.X - KitRoom.BoxSize.X / 2, KitRoom.BoxCenter.X + KitRoom.BoxSize.X / 2);
        Assert.InRange(onBox.LastBody.Z, KitRoom.BoxCenter.Z - KitRoom.BoxSize.Z / 2, KitRoom.BoxCenter.Z + KitRoom.BoxSize.Z / 2);
    }

    [Fact]
    public void The_stairs_carry_the_player_up_to_the_landing()
    {
        var stairs = Run["stairs"];
        // The lowest point of this phase must be the starting height, which proves that the climb
        // began on the floor and not on the box.
        Assert.InRange(stairs.MinBodyY - Run.StartBody.Y, -0.05f, 0.05f);
        var landing = Run["landing"];
        Assert.InRange(landing.LastBody.Y - Run.StartBody.Y, KitRoom.LandingHeight - 0.05f, KitRoom.LandingHeight + 0.05f);
        Assert.InRange(landing.LastBody.X, KitRoom.LandingMin.X, KitRoom.LandingMax.X);
        Assert.InRange(landing.LastBody.Z, KitRoom.LandingMin.Z, KitRoom.LandingMax.Z);
    }

    [Theory]
    [InlineData("switch to shotgun", 1, 2)]
    [InlineData("switch to mp5", 2, 3)]
    [InlineData("switch to ak47", 3, 4)]
    public void Each_switch_lowers_the_gun_in_hand_and_raises_the_next(string phase, int from, int to)
    {
        var p = Run[phase];
        Assert.True(p.Switching);
        Assert.True(p.MaxLower > 0.95f, $"lowered {p.MaxLower}");
        // The set holds each weapon number seen during the phase, so equality means that the
        // switch began with the old gun, ended with the new one and passed through no third.
        Assert.Equal(new[] { from, to }, p.Weapons.Order());
    }

    [Fact]
    public void Guns_come_up_in_the_change_weapon_order()
    {
        // Only changes are recorded, not frames, so this is the order in which guns came to hand,
        // including the wrap from 4 back to 1.
        Assert.Equal(new[] { 1, 2, 3, 4, 1, 2 }, Run.WeaponSequence);
    }

    [Fact]
    public void Props_give_way_the_crate_breaks_the_barrel_blows_the_fitting_falls()
    {
        Assert.True(Run.CrateBroken);
        Assert.False(Run.CrateStillDrawn);
        Assert.False(Run.CrateStillBlocks);
        Assert.True(Run.BarrelDetonated);
        Assert.True(Run.BarrelGone);
        Assert.True(Run.FixtureFallen);
        // The fitting must fall almost its whole mounting height, with up to 0.4 left for resting
        // on the floor. Mounted at 3, it would have to drop between 2.6 and 3.
        Assert.InRange(Run.FixtureStartY - Run.FixtureEndY, KitRoom.FixturePosition.Y - 0.4f, KitRoom.FixturePosition.Y);
    }

    // A software-rendered window runs well below 60 frames a second; the script must hold up there too.
    [Theory]
    [InlineData(30)]
    [InlineData(20)]
    public void Slower_frame_rates_reach_the_same_outcomes(int fps)
    {
        // At 20 frames a second a step lasts 0.05 seconds, three times as long as at 60, so
        // movement and timers advance in coarser jumps.
        var run = KitRun.At(fps);
        Assert.True(run.Finished);
        Assert.False(run.UsedFallback);
        Assert.Empty(run.Problems);
        float boxTop = KitRoom.BoxCenter.Y + KitRoom.BoxSize.Y * 0.5f;
        Assert.InRange(run["on box"].LastBody.Y - run.StartBody.Y, boxTop - 0.05f, boxTop + 0.05f);
        Assert.InRange(run["landing"].LastBody.Y - run.StartBody.Y, KitRoom.LandingHeight - 0.05f, KitRoom.LandingHeight + 0.05f);
        Assert.True(run.CrateBroken && run.BarrelDetonated && run.FixtureFallen);
    }
}

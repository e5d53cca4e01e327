/*
 * Judges how the partner follows and fights, from one PartnerRun simulation that both tests share.
 */
namespace Vaultbreak.Tools.Showcase.Tests;

[Collection("showcase runs")]
public class PartnerRoomTests
{
    private static PartnerRun Run => PartnerRun.Get;

    [Fact]
    public void Script_runs_to_the_end_with_a_quiet_log()
    {
        Assert.True(Run.Finished);
        Assert.Empty(Run.Problems);
    }

    [Fact]
    public void She_follows_runs_when_far_and_keeps_close_while_the_player_walks()
    {
        // WalkSpeed is read from the partner herself, so exceeding it by half proves that she ran.
        Assert.True(Run.MaxSpeed > Run.WalkSpeed * 1.5f, $"top speed {Run.MaxSpeed}");
        Assert.InRange(Run.DistanceAtRest, 0.5f, 3.5f);
        Assert.InRange(Run.MaxDistanceWalking, 0f, 9f);
    }

    [Fact]
    public void The_guard_shoots_the_player_and_dies_from_her_shots_alone()
    {
        Assert.True(Run.GuardHitPlayer);
        Assert.True(Run.SheFiredAtGuard);
        Assert.False(Run.PlayerFired);
        Assert.True(Run.GuardDied);
        // With no shot from the player, the single kill has to carry her name.
        Assert.Equal(Game.partner.PartnerLinks.PartnerName, Run.KilledBy);
        Assert.Equal(1, Run.Kills);
    }
}

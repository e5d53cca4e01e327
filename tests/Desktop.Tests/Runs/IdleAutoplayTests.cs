using System.Text.Json;

namespace Vaultbreak.Desktop.Tests;

/// <summary>The idle bot through the real command line: it answers the dialogs and lets the guards win.</summary>
[Collection("Host statics")]
public class IdleAutoplayTests
{
    // Three guards at arm's length of the start and no partner to save the player.
    private const string Ambush = """
        level index=2 title="Ambush" objective="Survive." kills=3
        start pos=0,0,-5
        door pos=0,0,8 yaw=180
        floor min=-10,-0.3,-10 max=10,0,10 material=concrete
        light pos=0,4,0 color=1,0.9,0.7 range=14 intensity=1
        guard kind=specops pos=-3,0,2 yaw=180
        guard kind=specops pos=0,0,3 yaw=180
        guard kind=specops pos=3,0,2 yaw=180
        """;

    [Fact]
    public void IdleAutoplayConfirmsTheObjectiveAndStandsStillUntilTheGuardsKillThePlayerAndTheLevelFails()
    {
        using var run = new CommandLineRun("idle");
        var file = Path.Combine(run.Dir, "ambush.lvl");
        File.WriteAllText(file, Ambush);
        var report = Path.Combine(run.Dir, "r.json");
        int code = Program.Main(new[]
        {
            "--headless", "--level-file", file, "--autoplay", "idle", "--seed", "1",
            "--profile-dir", run.ProfileDir, "--report", report, "--quit-after", "300",
        });

        Assert.Equal(0, code);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var r = doc.RootElement;
        // Game time only runs once the objective dialog is closed, so a dead player shows the bot closed it.
        Assert.True(r.GetProperty("playerHitPoints").GetDouble() <= 0, $"the player survived: {r}");
        Assert.True(r.GetProperty("isLevelFailed").GetBoolean(), $"the level did not fail: {r}");
        Assert.False(r.GetProperty("isLevelComplete").GetBoolean());
        Assert.Equal(0, r.GetProperty("profile").GetProperty("Coins").GetInt32());
    }
}

using System.Text.Json;

namespace Vaultbreak.Desktop.Tests;

/// <summary>The idle bot through the real command line: it answers the dialogs and lets the guards win.</summary>
[Collection("Host statics")]
public class IdleAutoplayTests
{
    [Fact]
    public void IdleAutoplayConfirmsTheObjectiveAndStandsStillUntilTheGuardsKillThePlayer()
    {
        using var run = new CommandLineRun("idle");
        var report = Path.Combine(run.Dir, "r.json");
        int code = Program.Main(new[]
        {
            "--headless", "--level", "1", "--autoplay", "idle", "--seed", "1",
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

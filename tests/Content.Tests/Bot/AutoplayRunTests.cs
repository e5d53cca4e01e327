using System.Text.Json;
using Vaultbreak.Engine.Storage;
using Vaultbreak.Game.state;

namespace Vaultbreak.Content.Tests.Bot;

/// <summary>The bot plays every designed level to the end through the real command line, headless.</summary>
[Collection("static game state")]
public class AutoplayRunTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void AutoplayFinishesTheLevelAndEarnsItsReward(int level)
    {
        var dir = Directory.CreateTempSubdirectory("vb-autoplay-").FullName;
        var previousState = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_STATE_HOME", Path.Combine(dir, "state"));
            var profileDir = Path.Combine(dir, "profile");
            // A new player who has just reached this level: everything else at its defaults.
            if (level > 0)
                using (var store = ProfileStore.Open(profileDir))
                    store.SetInt(MyPlayerPrefs.levelsUnlocked, level);
            var report = Path.Combine(dir, "r.json");

            int code = Desktop.Program.Main(new[]
            {
                "--headless", "--level", (level + 1).ToString(), "--autoplay", "--seed", "1",
                "--profile-dir", profileDir, "--report", report, "--quit-after", "600",
            });

            Assert.Equal(0, code);
            using var doc = JsonDocument.Parse(File.ReadAllText(report));
            var r = doc.RootElement;
            Assert.True(r.GetProperty("isLevelComplete").GetBoolean(), $"level {level} not completed: {r}");
            Assert.Equal(r.GetProperty("totalCriminals").GetInt32(), r.GetProperty("killCount").GetInt32());
            Assert.Equal(0, r.GetProperty("errors").GetArrayLength());
            // The run ends on its own a few seconds after the result dialog, long before the time limit.
            Assert.True(r.GetProperty("gameSeconds").GetDouble() < 300, $"ran {r.GetProperty("gameSeconds")} s");
            var profile = r.GetProperty("profile");
            Assert.Equal(level + 1, profile.GetProperty("LevelsUnlocked").GetInt32());
            Assert.Equal(150, profile.GetProperty("Coins").GetInt32());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_STATE_HOME", previousState);
            MyGameConstants.currentLevel = 0;
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void IdleAutoplayConfirmsTheObjectiveAndStandsStillUntilTheGuardsKillThePlayer()
    {
        using var run = new CommandLineRun("idle");
        var report = Path.Combine(run.Dir, "r.json");
        int code = Desktop.Program.Main(new[]
        {
            "--headless", "--level", "1", "--autoplay", "idle", "--seed", "1",
            "--profile-dir", run.ProfileDir, "--report", report, "--quit-after", "300",
        });

        Assert.Equal(0, code);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var r = doc.RootElement;
        // Game time only runs once the objective dialog is closed, so a dead player shows the bot closed it.
        Assert.True(r.GetProperty("playerHitPoints").GetDouble() <= 0, $"the player survived: {r}");
        Assert.False(r.GetProperty("isLevelComplete").GetBoolean());
        Assert.Equal(0, r.GetProperty("profile").GetProperty("Coins").GetInt32());
    }
}

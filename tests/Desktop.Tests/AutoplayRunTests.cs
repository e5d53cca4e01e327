using System.Text.Json;
using System.Text.Json.Nodes;
using Vaultbreak.Content.Levels;
using Vaultbreak.Engine.Storage;
using Vaultbreak.Game.state;

namespace Vaultbreak.Desktop.Tests;

/// <summary>The bot plays every designed level to the end through the game's entry point, headless.</summary>
[Collection("Host statics")]
public class AutoplayRunTests
{
    public static TheoryData<int> DesignedLevels()
    {
        var levels = new TheoryData<int>();
        for (int i = 0; i < LevelLibrary.Count; i++) if (LevelLibrary.IsDesigned(i)) levels.Add(i);
        return levels;
    }

    [Theory]
    [MemberData(nameof(DesignedLevels))]
    public void AutoplayFinishesTheLevelAndEarnsItsReward(int level)
    {
        var dir = Directory.CreateTempSubdirectory("vb-autoplay-").FullName;
        var previousState = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
        try
        {
            var text = Run(dir, "first", level);
            using var doc = JsonDocument.Parse(text);
            var r = doc.RootElement;
            Assert.True(r.GetProperty("isLevelComplete").GetBoolean(), $"level {level} not completed: {r}");
            Assert.Equal(r.GetProperty("totalCriminals").GetInt32(), r.GetProperty("killCount").GetInt32());
            Assert.Equal(0, r.GetProperty("errors").GetArrayLength());
            Assert.Empty(Problems(Path.Combine(dir, "first", "state", "vaultbreak", "vaultbreak.log")));
            // The run ends on its own a few seconds after the result dialog, long before the time limit.
            Assert.True(r.GetProperty("gameSeconds").GetDouble() < 300, $"ran {r.GetProperty("gameSeconds")} s");
            // Headless frames are 1/60 s of game time at most (less in the last-kill slow motion).
            long frames = r.GetProperty("frames").GetInt64();
            Assert.True(frames >= (long)(r.GetProperty("gameSeconds").GetDouble() * 60), $"{frames} frames for {r.GetProperty("gameSeconds")} s");
            var profile = r.GetProperty("profile");
            Assert.Equal(level + 1, profile.GetProperty("LevelsUnlocked").GetInt32());
            Assert.Equal(150, profile.GetProperty("Coins").GetInt32());

            // The same seed plays the same run: everything but the wall-clock time matches.
            Assert.Equal(WithoutWallTime(text), WithoutWallTime(Run(dir, "again", level)));
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_STATE_HOME", previousState);
            MyGameConstants.currentLevel = 0;
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    // One run with its own log and a new player who has just reached this level; returns the report.
    internal static string Run(string dir, string name, int level, int seed = 1, params string[] more)
    {
        var runDir = Path.Combine(dir, name);
        Environment.SetEnvironmentVariable("XDG_STATE_HOME", Path.Combine(runDir, "state"));
        var profileDir = Path.Combine(runDir, "profile");
        if (level > 0)
            using (var store = ProfileStore.Open(profileDir))
                store.SetInt(MyPlayerPrefs.levelsUnlocked, level);
        var report = Path.Combine(runDir, "r.json");

        int code = Program.Main(new[]
        {
            "--headless", "--level", (level + 1).ToString(), "--autoplay", "--seed", seed.ToString(),
            "--profile-dir", profileDir, "--report", report, "--quit-after", "600",
        }.Concat(more).ToArray());

        Assert.Equal(0, code);
        return File.ReadAllText(report);
    }

    // Warning and error lines of the run's log; the log may still be open for writing.
    static List<string> Problems(string logPath)
    {
        using var reader = new StreamReader(new FileStream(logPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        var problems = new List<string>();
        for (string? line; (line = reader.ReadLine()) != null;)
            if (line.StartsWith("[WARNING]", StringComparison.Ordinal) || line.StartsWith("[ERROR]", StringComparison.Ordinal)) problems.Add(line);
        return problems;
    }

    static string WithoutWallTime(string report)
    {
        var node = JsonNode.Parse(report)!.AsObject();
        node.Remove("wallSeconds");
        node.Remove("startupSeconds");
        return node.ToJsonString();
    }
}

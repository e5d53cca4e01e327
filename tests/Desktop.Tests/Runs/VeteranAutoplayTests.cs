/*
 * Plays designed levels with the autoplay bot on veteran difficulty and judges each run by its
 * JSON report. The case list is built from the level library, so a newly designed level is covered
 * without editing the test. Each case has its own folder, and the process-wide values are put back
 * afterwards.
 */
using System.Text.Json;
using Vaultbreak.Content.Levels;
using Vaultbreak.Game.state;

namespace Vaultbreak.Desktop.Tests;

/// <summary>The bot still wins every designed level against guards who see, take cover and flank.</summary>
[Collection("Host statics")]
public class VeteranAutoplayTests
{
    /// <summary>
    /// Levels are indexes from 0, each paired with seeds 1 to 3; the failure message adds 1 to the
    /// index.
    /// </summary>
    public static TheoryData<int, int> DesignedLevelsAndSeeds()
    {
        var cases = new TheoryData<int, int>();
        for (int i = 0; i < LevelLibrary.Count; i++)
            if (LevelLibrary.IsDesigned(i))
                for (int seed = 1; seed <= 3; seed++) cases.Add(i, seed);
        return cases;
    }

    [Theory]
    [MemberData(nameof(DesignedLevelsAndSeeds))]
    public void The_bot_finishes_the_level_on_veteran(int level, int seed)
    {
        var dir = Directory.CreateTempSubdirectory("vb-veteran-").FullName;
        var previousState = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
        try
        {
            string text = AutoplayRunTests.Run(dir, "veteran", level, seed, "--difficulty", "veteran");
            using var doc = JsonDocument.Parse(text);
            var r = doc.RootElement;
            Assert.Equal("veteran", r.GetProperty("difficulty").GetString());
            Assert.True(r.GetProperty("isLevelComplete").GetBoolean(), $"level {level + 1} seed {seed} not completed: {r}");
            // Completion alone is not enough: the kill count must also equal the level's total.
            Assert.Equal(r.GetProperty("totalCriminals").GetInt32(), r.GetProperty("killCount").GetInt32());
            Assert.Equal(0, r.GetProperty("errors").GetArrayLength());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_STATE_HOME", previousState);
            MyGameConstants.currentLevel = 0;
            // A folder that cannot be deleted must not fail the test or hide its real failure.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}

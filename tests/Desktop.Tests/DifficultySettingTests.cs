/*
 * Checks that the stored difficulty survives a save and a load, and that missing or unknown values
 * fall back to Classic. Both tests use real files in temporary folders that are deleted even when
 * a check fails.
 */
using Vaultbreak.Engine.Core;
using Vaultbreak.Game.characters;

namespace Vaultbreak.Desktop.Tests;

public class DifficultySettingTests
{
    /// <summary>
    /// A null text means no file at all. Spaces, comment lines and letter case do not matter, an
    /// unrelated key is passed over silently, and only an unknown value brings a warning.
    /// </summary>
    [Theory]
    [InlineData(null, Difficulty.Classic, false)]
    [InlineData("difficulty=veteran\n", Difficulty.Veteran, false)]
    [InlineData("# chosen in the settings\n difficulty = Easy \n", Difficulty.Easy, false)]
    [InlineData("difficulty=nightmare\n", Difficulty.Classic, true)]
    [InlineData("volume=3\n", Difficulty.Classic, false)]
    public void The_stored_difficulty_is_read_and_a_bad_one_plays_classic_and_is_kept(string? text, Difficulty expected, bool warns)
    {
        var dir = Directory.CreateTempSubdirectory("vb-difficulty-").FullName;
        try
        {
            string path = Path.Combine(dir, DifficultySetting.FileName);
            if (text != null) File.WriteAllText(path, text);
            using var log = new EngineLog();
            Assert.Equal(expected, DifficultySetting.Load(dir, log));
            Assert.Equal(warns, log.Recent.Any(l => l.Contains("nightmare")));
            // Reading never rewrites what the player has.
            if (text != null) Assert.Equal(text, File.ReadAllText(path));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_saved_difficulty_reads_back()
    {
        // The "config" folder does not exist yet, so Save has to create it.
        var dir = Path.Combine(Directory.CreateTempSubdirectory("vb-difficulty-").FullName, "config");
        try
        {
            DifficultySetting.Save(dir, Difficulty.Easy);
            DifficultySetting.Save(dir, Difficulty.Veteran);
            using var log = new EngineLog();
            Assert.Equal(Difficulty.Veteran, DifficultySetting.Load(dir, log));
            // The second save must replace the first and leave no other file beside it.
            Assert.Single(Directory.GetFiles(dir));
        }
        finally { Directory.Delete(Path.GetDirectoryName(dir)!, true); }
    }
}

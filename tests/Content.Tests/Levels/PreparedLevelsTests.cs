/*
 * Checks that preparing the levels together gives ordered errors, rising progress and unwrapped
 * faults. It then follows a head start into `GamePlaySceneBuilder`, whose first `Prepare` and
 * later ones must return different objects.
 */
using Vaultbreak.Content.Levels;
using Vaultbreak.Content.Scenes;

namespace Vaultbreak.Content.Tests.Levels;

/// <summary>The layouts are read and baked side by side; what comes out must not show it.</summary>
public class PreparedLevelsTests
{
    /// <summary>
    /// Turns `kills=5` into `kills=x5`, which is no number, so the parser throws its usual error.
    /// </summary>
    private static LevelData Broken(int i) =>
        LevelFile.Parse(LevelLibrary.FileNameOf(i), LevelLibrary.ReadText(i).Replace("kills=", "kills=x"));

    [Fact]
    public void ProblemsComeInLevelOrderAndProgressOnlyClimbsToTheEnd()
    {
        var seen = new List<float>();
        var prepared = PreparedLevels.Prepare(p => seen.Add(p), i => i is 2 or 9 or 16 ? Broken(i) : LevelLibrary.Load(i));
        Assert.Equal(new[] { "level03.lvl", "level10.lvl", "level17.lvl" }, prepared.Errors.Select(e => e.FileName));
        // Refused levels are included: each index must still have level data and geometry.
        for (int i = 0; i < LevelLibrary.Count; i++)
        {
            Assert.Equal(i, prepared.Levels[i].Index);
            Assert.NotNull(prepared.Geometry[i]);
        }
        // One report per level, in rising order, the last exactly 1.
        Assert.Equal(LevelLibrary.Count, seen.Count);
        Assert.Equal(seen.OrderBy(p => p), seen);
        Assert.Equal(1f, seen[^1]);
    }

    [Fact]
    public void AFaultInOneLayoutComesOutAsItselfNotWrapped()
    {
        // `Assert.Throws` wants the exact type, so an `AggregateException` around the fault would
        // fail.
        var e = Assert.Throws<InvalidOperationException>(() =>
            PreparedLevels.Prepare(load: i => i == 5 ? throw new InvalidOperationException("layout 6 broke") : LevelLibrary.Load(i)));
        Assert.Equal("layout 6 broke", e.Message);
    }

    [Fact]
    public void TheLayoutsMadeAheadServeTheFirstBuildOnlyAndHoldTheFilesLayout()
    {
        // The text of index 3 keeps its own index, so the custom level must take that slot.
        var custom = LevelFile.Parse("custom.lvl", LevelLibrary.ReadText(3).Replace("title=\"", "title=\"Custom "));
        var head = ContentHeadStart.Begin(new ContentStart(LevelFile: custom));
        var builder = new GamePlaySceneBuilder(custom, head);
        var first = Assert.IsType<PreparedLevels>(builder.Prepare(_ => { }));
        Assert.Same(custom, first.Levels[3]);
        // A later load of the scene (a restart) gets layouts of its own, not the ones the first build may have changed.
        var again = Assert.IsType<PreparedLevels>(builder.Prepare(_ => { }));
        Assert.NotSame(first, again);
        Assert.Same(custom, again.Levels[3]);
    }
}

/*
 * Checks the level text parser, mostly by what it refuses. The tests start from one small valid
 * level, damage it in a single place and compare the file name, line, field and problem carried by
 * the `LevelFileException`. The last test does the same with a shipped level written to disk, so
 * it goes through `Load` instead of `Parse`.
 */
using Vaultbreak.Content.Levels;

namespace Vaultbreak.Content.Tests.Levels;

public class LevelFileTests
{
    /// <summary>
    /// The order of these six lines matters: the bad-line cases replace them by number, so an
    /// inserted line would shift their targets. The guard's route and the header's kill total also
    /// depend on the other lines staying valid.
    /// </summary>
    private const string Minimal = """
        level index=2 title="Test" objective="Take out all the guards." kills=1
        start pos=0,0,-5 yaw=0
        door pos=0,0,5 yaw=180
        floor min=-6,-0.3,-6 max=6,0,6 material=carpet
        route name=a points=0,0,0;3,0,0
        guard kind=cop pos=1,0,1 yaw=90 route=a
        """;

    [Fact]
    public void MinimalFileParses()
    {
        var level = LevelFile.Parse("level03.lvl", Minimal);
        Assert.Equal(2, level.Index);
        Assert.Equal("Take out all the guards.", level.Objective);
        var guard = Assert.Single(level.Guards);
        Assert.Equal("cop", guard.Kind);
        Assert.Equal(new System.Numerics.Vector3(1, 0, 1), guard.Position);
        Assert.Equal("a", guard.Route);
        // `0,0,0;3,0,0` is two points: semicolons part the points, commas the coordinates.
        Assert.Equal(2, level.Routes[0].Points.Length);
    }

    [Fact]
    public void RoomLineSetsHowTheSpaceSoundsAndItsAbsenceAMiddlingRoom()
    {
        var vault = LevelFile.Parse("level03.lvl", Minimal + "\nroom size=0.5 damping=0.15 metal=0.8");
        Assert.Equal(new Vaultbreak.Engine.Audio.RoomAcoustics(0.5f, 0.15f, 0.8f), vault.Room);
        Assert.Equal(Vaultbreak.Engine.Audio.RoomAcoustics.Default, LevelFile.Parse("level03.lvl", Minimal).Room);
    }

    // Each case replaces one line of the minimal file and names the line and field the error must point at.
    [Theory]
    [InlineData(6, "guard kind=cop pos=1,0 yaw=90 route=a", "pos", "3 numbers")]
    [InlineData(6, "guard kind=cop pos=1,x,1 route=a", "pos", "not a number")]
    [InlineData(6, "guard kind=dog pos=1,0,1 route=a", "kind", "not one of")]
    [InlineData(6, "guard kind=cop pos=1,0,1 route=b", "route", "no route")]
    [InlineData(6, "guard kind=cop pos=1,0,1 group=g", "group", "no wake volume")]
    [InlineData(6, "guard kind=cop pos=1,0,1 colour=red", "colour", "no such field")]
    [InlineData(6, "guard kind=cop kind=guard pos=1,0,1", "kind", "twice")]
    [InlineData(6, "tank pos=1,0,1", "tank", "unknown kind")]
    [InlineData(4, "floor min=-6,-0.3,-6 max=6,-0.5,6", "max", "above")]
    [InlineData(4, "stairs from=0,0,0 to=0,3,1", "to", "45 degrees")]
    [InlineData(2, "start yaw=0", "pos", "missing")]
    [InlineData(1, "level index=2 title=\"Test objective=x kills=1", "title", "not closed")]
    [InlineData(1, "level index=2 title=Test objective=x kills=3", "kills", "only 1 guards")]
    [InlineData(1, "level index=20 title=Test objective=x kills=1", "index", "0 to 17")]
    [InlineData(5, "route name=a points=0,0,0", "points", "two points")]
    [InlineData(4, "room size=1.5", "size", "0 to 1")]
    [InlineData(4, "room size=0.5 damping=-0.1", "damping", "0 to 1")]
    public void BadLineNamesFileLineAndField(int line, string replacement, string field, string problem)
    {
        var lines = Minimal.Split('\n');
        lines[line - 1] = replacement;
        var ex = Assert.Throws<LevelFileException>(() => LevelFile.Parse("level03.lvl", string.Join('\n', lines)));
        Assert.Equal("level03.lvl", ex.FileName);
        Assert.Equal(line, ex.Line);
        Assert.Equal(field, ex.Field);
        Assert.Contains(problem, ex.Problem);
        Assert.StartsWith($"level03.lvl, line {line}, field '{field}'", ex.Message);
    }

    [Theory]
    [InlineData("start", "start point")]
    [InlineData("door", "door point")]
    public void MissingRequiredPointIsReported(string kind, string problem)
    {
        // The added space makes the filter match the whole kind word and not a longer one that
        // begins the same way.
        var text = string.Join('\n', Minimal.Split('\n').Where(l => !l.StartsWith(kind + " ")));
        var ex = Assert.Throws<LevelFileException>(() => LevelFile.Parse("x.lvl", text));
        // There is no line with a field to blame, so the missing kind itself is reported as the
        // field.
        Assert.Equal(kind, ex.Field);
        Assert.Contains(problem, ex.Problem);
    }

    [Fact]
    public void FileMustStartWithItsHeader()
    {
        var ex = Assert.Throws<LevelFileException>(() => LevelFile.Parse("x.lvl", "# comment\n\nstart pos=0,0,0\n"));
        Assert.Equal(3, ex.Line);
        Assert.Equal("level", ex.Field);
    }

    [Fact]
    public void CorruptedCopyOfAShippedLevelFailsWithItsNameLineAndField()
    {
        var dir = Directory.CreateTempSubdirectory("vb-level-");
        try
        {
            var lines = LevelLibrary.ReadText(1).Split('\n');
            int target = Array.FindIndex(lines, l => l.StartsWith("stairs "));
            // Needs the first stairs line of this level to contain `width=2`; otherwise the text
            // stays intact, nothing is thrown and the test fails.
            lines[target] = lines[target].Replace("width=2", "width=wide");
            var path = Path.Combine(dir.FullName, LevelLibrary.FileNameOf(1));
            File.WriteAllText(path, string.Join('\n', lines));

            var ex = Assert.Throws<LevelFileException>(() => LevelFile.Load(path));
            Assert.Equal("level02.lvl", ex.FileName);
            // `target` counts from 0, the reported line from 1.
            Assert.Equal(target + 1, ex.Line);
            Assert.Equal("width", ex.Field);
        }
        finally { dir.Delete(true); }
    }
}

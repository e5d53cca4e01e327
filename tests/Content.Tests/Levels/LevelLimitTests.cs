/*
 * Drives the parser past its limits one at a time: number ranges, entries of a kind, floor pieces,
 * text lengths and file size. Most tests add lines to a valid head and pass the text to `Refused`,
 * then check which line and field the error names. Limits are taken from `LevelLimits` where a
 * test can build its input from them, and written out in the theory cases.
 */
using System.Text;
using Vaultbreak.Content.Levels;

namespace Vaultbreak.Content.Tests.Levels;

/// <summary>Sizes and counts that would starve the game are refused while the file is read.</summary>
public class LevelLimitTests
{
    private const string Head = """
        level index=2 title="Test" objective="Take out all the guards." kills=1
        start pos=0,0,-5 yaw=0
        door pos=0,0,5 yaw=180
        guard kind=cop pos=1,0,1
        """;

    /// <summary>
    /// `Assert.Throws` accepts only this exact exception type, so a crash of another kind, such as
    /// an overflow, fails the test.
    /// </summary>
    private static LevelFileException Refused(string text) =>
        Assert.Throws<LevelFileException>(() => LevelFile.Parse("big.lvl", text));

    // One line added after the head (line 5); the error must point at it and its field.
    [Theory]
    [InlineData("floor min=-1e7,-1,-1e7 max=1e7,0,1e7", "min", "out of range")]
    [InlineData("floor min=-6,-1,-6 max=6,0,1e30", "max", "out of range")]
    [InlineData("guard kind=cop pos=1,1e30,1", "pos", "out of range")]
    [InlineData("wall from=0,0 to=201,0", "to", "out of range")]
    [InlineData("pillar pos=0,0,0 radius=100", "radius", "out of range")]
    [InlineData("light pos=0,3,0 range=1e9", "range", "out of range")]
    [InlineData("prop kind=crate pos=0,0,0 yaw=1e20", "yaw", "out of range")]
    [InlineData("wall from=0,0 to=4,0 base=-1e6", "base", "out of range")]
    [InlineData("atmosphere fog=5", "fog", "out of range")]
    public void OutOfRangeNumberNamesItsLineAndField(string line, string field, string problem)
    {
        var ex = Refused(Head + "\n" + line);
        Assert.Equal((5, field), (ex.Line, ex.Field));
        Assert.Contains(problem, ex.Problem);
    }

    [Theory]
    [InlineData("guard kind=cop pos=1,0,1", 64, "guard")]
    [InlineData("light pos=0,3,0", 64, "light")]
    [InlineData("partner pos=0,0,0", 4, "partner")]
    public void TooManyOfAKindIsRefusedAtTheFirstLineOver(string line, int max, string kind)
    {
        // The head's own guard counts towards the limit, so one line fewer is added for guards.
        int already = kind == "guard" ? 1 : 0;
        var text = new StringBuilder(Head);
        for (int i = already; i <= max; i++) text.Append('\n').Append(line);
        var ex = Refused(text.ToString());
        Assert.Equal((4 + max + 1 - already, kind), (ex.Line, ex.Field));
        Assert.Contains($"at most {max}", ex.Problem);
    }

    [Fact]
    public void FloorsThatWouldBeDrawnInTooManyPiecesAreRefused()
    {
        // Each floor is inside the extent on its own; eight of them are far more than any level draws.
        var text = new StringBuilder(Head);
        // Slabs of 400 by 400 m stacked 1 m apart: the first spans y -1 to 0, the next -2 to -1.
        for (int i = 0; i < 8; i++) text.Append($"\nfloor min=-200,{-1 - i},-200 max=200,{-i},200");
        var ex = Refused(text.ToString());
        Assert.Equal("max", ex.Field);
        Assert.Contains("pieces", ex.Problem);
        Assert.True(ex.Line > 5);
    }

    [Fact]
    public void OverlongLinesTextsAndRoutesAreRefused()
    {
        // The `#` makes the line one character too long, and shows that comments are measured too.
        Assert.Equal("line", Refused(Head + "\n#" + new string('x', LevelLimits.MaxLineChars)).Field);
        Assert.Equal("title", Refused(Head.Replace("\"Test\"", new string('t', LevelLimits.MaxTextChars + 1))).Field);
        // One point too many. The remainder keeps x between 0 and 49, so the count is refused and
        // not a coordinate.
        var points = string.Join(';', Enumerable.Range(0, LevelLimits.MaxRoutePoints + 1).Select(i => $"{i % 50},0,0"));
        Assert.Equal("points", Refused(Head + "\nroute name=r points=" + points).Field);
    }

    [Fact]
    public void AnOversizedFileOnDiskIsRefusedBeforeItIsRead()
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("vb-big-").FullName, "huge.lvl");
        try
        {
            // Sets the length one byte over the limit without writing any content. The stream must
            // be closed before `Load` opens the same path.
            using (var f = File.Create(path)) f.SetLength(LevelLimits.MaxFileBytes + 1L);
            var ex = Assert.Throws<LevelFileException>(() => LevelFile.Load(path));
            Assert.Equal(("huge.lvl", "file"), (ex.FileName, ex.Field));
        }
        finally { Directory.Delete(Path.GetDirectoryName(path)!, true); }
    }
}

/*
 * Feeds short level texts to LevelFile.Parse and checks what comes out for guards, spawners,
 * allies, waves and the other set pieces. The tests go through the local Parse, which appends
 * their lines to a shared valid Head, so an error points at the lines under test. One test reads
 * back values and defaults, one pins the line, field and reason in the error, and one weighs
 * guards and spawners against the kill total.
 */
using Vaultbreak.Content.Levels;

namespace Vaultbreak.Content.Tests.Levels;

public class SetPieceLineTests
{
    private const string Head = """
        level index=2 title="Test" objective="Fight the waves." kills=4
        start pos=0,0,-5 yaw=0
        door pos=0,0,5 yaw=180
        floor min=-6,-0.3,-6 max=6,0,6 material=tile
        route name=a points=0,0,0;3,0,0
        wake min=-1,0,-1 max=1,2,1 group=g armed=no
        waves name=w total=4
        """;

    private static LevelData Parse(string lines) => LevelFile.Parse("level03.lvl", Head + "\n" + lines);

    [Fact]
    public void SetPiecesReadWithTheirDefaults()
    {
        var level = Parse("""
            guard kind=ranger pos=1,0,1 alert=8 group=g
            hostage pos=2,0,2 yaw=90
            vantor pos=-2,0,2
            elevator min=-1,0,3 max=1,2.5,5
            edge min=3,0,3 max=4,1,4 wake=g
            spawner kind=specops pos=0,0,4 total=3 waves=w route=a
            allies pos=0,0,-4 delay=5 max=1
            """);
        Assert.Equal(8f, level.Guards[0].Alert);
        Assert.False(level.Wakes[0].Armed);
        var s = Assert.Single(level.Spawners);
        // Delay, max and hunt are left out of the spawner line, so 30, 3 and true are defaults,
        // while total, route and waves are read from it.
        Assert.Equal(("specops", 30f, 3, (int?)3, true, "a", "w"), (s.Kind, s.Delay, s.Max, s.Total, s.Hunt, s.Route, s.Waves));
        var a = Assert.Single(level.AllySpawners);
        // Here delay and max are given; the missing total stays null and hunt defaults to false,
        // unlike a spawner's true.
        Assert.Equal((5f, 1, (int?)null, false), (a.Delay, a.Max, a.Total, a.Hunt));
        Assert.Single(level.Hostages);
        Assert.Single(level.Vantors);
        Assert.Equal("g", Assert.Single(level.Edges).Wake);
        Assert.Equal(4, Assert.Single(level.Waves).Total);
    }

    // Each case is one more line; the error must name that line (8) and the field.
    [Theory]
    [InlineData("guard kind=cop pos=1,0,1 alert=1", "alert", "from 2 to 50")]
    [InlineData("guard kind=cop pos=1,0,1 alert=90", "alert", "from 2 to 50")]
    [InlineData("spawner kind=cop pos=0,0,0 delay=-1", "delay", "from 0 to 600")]
    [InlineData("spawner kind=cop pos=0,0,0 max=0", "max", "from 1 to 20")]
    [InlineData("spawner kind=cop pos=0,0,0 total=1000", "total", "from 1 to 200")]
    [InlineData("spawner kind=cop pos=0,0,0 total=two", "total", "not a whole number")]
    [InlineData("spawner kind=tank pos=0,0,0", "kind", "not one of")]
    [InlineData("spawner kind=cop pos=0,0,0 route=b", "route", "no route")]
    [InlineData("spawner kind=cop pos=0,0,0 waves=x", "waves", "no waves")]
    [InlineData("spawner kind=cop pos=0,0,0 group=q", "group", "no wake volume")]
    [InlineData("allies pos=0,0,0 waves=x", "waves", "no waves")]
    [InlineData("waves name=w total=3", "name", "twice")]
    [InlineData("waves name=v total=0", "total", "from 1 to 500")]
    [InlineData("edge min=0,0,0 max=1,1,1 wake=h", "wake", "no wake volume")]
    [InlineData("elevator min=0,0,0 max=1,0,1", "max", "above")]
    [InlineData("hostage pos=0,0", "pos", "3 numbers")]
    public void ABadSetPieceLineIsReportedWithItsLineAndField(string line, string field, string problem)
    {
        var ex = Assert.Throws<LevelFileException>(() => Parse(line));
        Assert.Contains($"line 8, field '{field}'", ex.Message);
        Assert.Contains(problem, ex.Message);
    }

    [Theory]
    [InlineData("spawner kind=cop pos=0,0,0 total=3", true)]   // one guard and three spawned make the four
    [InlineData("spawner kind=cop pos=0,0,0 total=2", false)]
    [InlineData("spawner kind=cop pos=0,0,0", true)]           // an endless spawner always makes enough
    public void SpawnersCountTowardsTheKillTotal(string spawner, bool enough)
    {
        string text = "guard kind=cop pos=1,0,1\n" + spawner;
        // The passing cases only need Parse not to throw. With total=2 the sum is 1 + 2 = 3, one
        // short of kills=4, and the message gives the spawners' share alone.
        if (enough) Parse(text);
        else Assert.Contains("spawners make 2", Assert.Throws<LevelFileException>(() => Parse(text)).Message);
    }
}

/*
 * Checks how `ammo` lines are read from level text. Each test appends its lines to a small valid
 * level and looks at the parsed boxes or at the refusal.
 */
using Vaultbreak.Content.Levels;

namespace Vaultbreak.Content.Tests.Levels;

public class AmmoLineTests
{
    private const string Head = """
        level index=4 title="Test" objective="Take them all." kills=1
        start pos=0,0,-5
        door pos=0,0,5
        floor min=-6,-0.3,-6 max=6,0,6
        guard pos=0,0,3
        """;

    private static LevelData Parse(string lines) => LevelFile.Parse("level05.lvl", Head + "\n" + lines);

    [Fact]
    public void AmmoBoxesReadWithTheirRounds()
    {
        var level = Parse("""
            ammo pos=1,0,2
            ammo pos=-1,0.75,2 amount=64
            """);
        // The first box names no amount and must get 30.
        Assert.Equal(new[] { (30, 0f), (64, 0.75f) }, level.Ammo.Select(a => (a.Amount, a.Position.Y)));
    }

    [Theory]
    [InlineData("ammo pos=1,0,2 amount=0", "amount")]
    [InlineData("ammo pos=1,0,2 amount=501", "amount")]
    [InlineData("ammo pos=1,0,2 amount=lots", "amount")]
    [InlineData("ammo amount=30", "pos")]
    public void ABadAmmoLineIsReportedWithItsLineAndField(string line, string field)
    {
        var ex = Assert.Throws<LevelFileException>(() => Parse(line));
        Assert.Contains($"line 6, field '{field}'", ex.Message);
    }
}

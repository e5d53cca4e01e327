/*
 * Bakes small levels from text and checks the cover spots in the resulting geometry. `Bake` puts a
 * test's solids into one fixed marble floor, and the tests then filter `g.Cover` by position.
 */
using System.Numerics;
using Vaultbreak.Content.Levels;

namespace Vaultbreak.Content.Tests.Levels;

public class CoverFinderTests
{
    private static LevelGeometry Bake(string solids) => LevelGeometry.Bake(LevelFile.Parse("cover.lvl", $"""
        level index=0 title="Cover" objective="x" kills=1
        start pos=0,0,-8 yaw=0
        door pos=0,0,8 yaw=180
        floor min=-10,-0.3,-10 max=10,0,10 material=marble
        guard kind=guard pos=0,0,7 yaw=180
        {solids}
        """));

    [Fact]
    public void A_pillar_gives_a_spot_on_each_side_on_the_floor_and_a_counter_gives_none()
    {
        var g = Bake("""
            pillar pos=5,0,0 radius=0.6 height=4
            block min=-6,0,-1 max=-2,1.1,1 material=wood
            """);
        // Spots within 2 m of the pillar's centre are taken as its own.
        var pillar = g.Cover.Where(s => Vector2.Distance(new(s.X, s.Z), new(5f, 0f)) < 2f).ToList();
        Assert.Equal(4, pillar.Count);
        Assert.All(pillar, s => Assert.InRange(s.Y, -0.05f, 0.05f));
        // Each a guard's width off the pillar's face, all round it.
        Assert.All(pillar, s => Assert.InRange(Vector2.Distance(new(s.X, s.Z), new(5f, 0f)), 1.1f, 1.5f));
        // The counter covers x -6 to -2 and z -1 to 1; the searched area is 1 m wider on each
        // side.
        Assert.DoesNotContain(g.Cover, s => s.X is > -7f and < -1f && MathF.Abs(s.Z) < 2f);
    }

    [Fact]
    public void No_spot_stands_inside_another_solid()
    {
        // A block pressed against the wall's face: the wall's spots there would be inside it.
        var g = Bake("""
            wall from=-4,3 to=4,3 height=3 thick=0.3 material=concrete
            block min=-4,0,1.5 max=4,2.5,2.85 material=metal
            """);
        Assert.NotEmpty(g.Cover);
        // The wall's near face is at 3 - 0.15 = 2.85, exactly where the block ends.
        Assert.DoesNotContain(g.Cover, s => s.X is > -4f and < 4f && s.Z is > 1.5f and < 2.85f);
    }
}

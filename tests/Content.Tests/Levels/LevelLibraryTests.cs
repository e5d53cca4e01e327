using Vaultbreak.Content.Levels;

namespace Vaultbreak.Content.Tests.Levels;

public class LevelLibraryTests
{
    public static TheoryData<int> AllIndices() => new(Enumerable.Range(0, LevelLibrary.Count));

    [Theory]
    [MemberData(nameof(AllIndices))]
    public void EveryShippedLevelLoadsUnderItsOwnIndex(int index)
    {
        var level = LevelLibrary.Load(index);
        Assert.Equal(index, level.Index);
        Assert.False(string.IsNullOrWhiteSpace(level.Objective));
        Assert.NotEmpty(level.Floors);
        Assert.Equal(level.IsDesigned, LevelLibrary.IsDesigned(index));
    }

    [Theory]
    [InlineData(0, "Eliminate the guards and clear the hall.")]
    [InlineData(1, "Clear the stairs and take out all the guards.")]
    [InlineData(2, "Take out all the guards.")]
    [InlineData(3, "To find the vault, clear the first floor.")]
    [InlineData(11, "Find the stairs to escape through it.")]
    [InlineData(12, "Zorelle has been arrested. Find her!")]
    [InlineData(13, "Evacuate Zorelle from the police custody.")]
    [InlineData(14, "Fight the special ops coming in waves.")]
    [InlineData(15, "Take out all the cops and clear the 1st floor.")]
    [InlineData(16, "Make sure the stairs are clear for your escape.")]
    [InlineData(17, "Evacuate the building from the ground floor.")]
    public void DesignedLevelsCarryTheirObjectiveAndEnoughGuards(int index, string objective)
    {
        var level = LevelLibrary.Load(index);
        Assert.True(level.IsDesigned);
        Assert.Equal(objective, level.Objective);
        // Exactly enough: a kill past the total would leave the level's completion check behind.
        Assert.Equal(level.Kills, level.Guards.Count + level.Spawners.Sum(s => s.Total ?? 0));
        Assert.NotEmpty(level.Health);
        Assert.NotEmpty(level.Props);
        Assert.NotEmpty(level.Lights);
    }

    [Fact]
    public void OnlyTheFirstLevelHasTheIntroFlight()
    {
        for (int i = 0; i < LevelLibrary.Count; i++)
            Assert.Equal(i == 0, LevelLibrary.Load(i).Intro != null);
    }
}

public class LevelStartTests
{
    // A guard's reach (special ops see further); play runs while the intro, objective and tutorial are up.
    static float Reach(string kind) => kind == "specops" ? 20f : 15f;

    [Theory]
    [MemberData(nameof(LevelGeometryTests.Designed), MemberType = typeof(LevelGeometryTests))]
    public void NoAwakeGuardStandsOrPatrolsWithinReachOfTheStart(int index)
    {
        var level = LevelLibrary.Load(index);
        foreach (var g in level.Guards)
        {
            if (g.Group != null || g.Hunt) continue;
            var points = new List<System.Numerics.Vector3> { g.Position };
            if (g.Route != null) points.AddRange(level.Routes.First(r => r.Name == g.Route).Points);
            foreach (var p in points)
            {
                float d = System.Numerics.Vector3.Distance(p, level.StartPosition);
                Assert.True(d > Reach(g.Kind) + 1f, $"level {index + 1}, guard on line {g.Line}: {p} is {d:0.0} m from the start");
            }
        }
    }
}

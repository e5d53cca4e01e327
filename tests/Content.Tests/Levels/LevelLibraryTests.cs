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
        Assert.Equal(index < 4, level.IsDesigned);
        Assert.Equal(index < 4, LevelLibrary.IsDesigned(index));
    }

    [Theory]
    [InlineData(0, "Eliminate the guards and clear the hall.")]
    [InlineData(1, "Clear the stairs and take out all the guards.")]
    [InlineData(2, "Take out all the guards.")]
    [InlineData(3, "To find the vault, clear the first floor.")]
    public void DesignedLevelsCarryTheirObjectiveAndEnoughGuards(int index, string objective)
    {
        var level = LevelLibrary.Load(index);
        Assert.Equal(objective, level.Objective);
        Assert.Equal(level.Kills, level.Guards.Count);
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

using Vaultbreak.Content.Levels;

namespace Vaultbreak.Content.Tests.Levels;

/// <summary>Story rules the late levels' files must keep between them.</summary>
public class CampaignStoryTests
{
    // Zorelle is caught at the end of level 12, so level 13 is played alone; she fights again once freed.
    [Theory]
    [InlineData(11, true)]
    [InlineData(12, false)]
    [InlineData(13, true)]
    [InlineData(14, true)]
    [InlineData(15, true)]
    [InlineData(16, true)]
    [InlineData(17, true)]
    public void ZorelleIsThereExceptWhileSheIsHeld(int index, bool withHer)
    {
        Assert.Equal(withHer, LevelLibrary.Load(index).Partners.Count > 0);
    }

    [Fact]
    public void TheWaveLevelHasTheLargestKillTotalAndItsWavesCountEverySpawnedNpc()
    {
        const int waveLevel = 14;
        var waves = LevelLibrary.Load(waveLevel);
        for (int i = 0; i < LevelLibrary.Count; i++)
            if (i != waveLevel && LevelLibrary.IsDesigned(i))
                Assert.True(LevelLibrary.Load(i).Kills < waves.Kills, $"level {i + 1} has a total as large as the wave level's");
        var readOut = Assert.Single(waves.Waves);
        Assert.All(waves.Spawners, s => Assert.Equal(readOut.Name, s.Waves));
        Assert.Equal(readOut.Total, waves.Spawners.Sum(s => s.Total ?? 0));
    }
}

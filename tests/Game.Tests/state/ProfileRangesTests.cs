/*
 * Checks that the repair of an opened profile replaces values outside a key's range with that
 * key's default and leaves good ones alone. Each case stores one value in a store in memory, runs
 * the repair and reads the value back. No static profile is touched, so the class needs no shared
 * collection.
 */
using Vaultbreak.Engine.Storage;
using Vaultbreak.Game.state;

namespace Vaultbreak.Game.Tests.state;

public class ProfileRangesTests
{
    // A stored value and what every reader gets once the profile has been opened.
    [Theory]
    [InlineData("Coins", -500, 0)]
    [InlineData("Coins", 150, 150)]
    [InlineData("HealthPacks", -1, 1)]
    [InlineData("Gun", 9, 1)]
    [InlineData("Gun", 0, 1)]
    [InlineData("Gun3", 2, 0)]
    [InlineData("LevelsUnlocked", 19, 0)]
    [InlineData("LevelsUnlocked", 18, 18)]
    [InlineData("ConsentValue", 3, 0)]
    [InlineData("RateUs", -1, 0)]
    public void Whole_numbers_outside_their_range_fall_back_to_the_default(string key, int stored, int expected)
    {
        var store = ProfileStore.CreateInMemory();
        store.SetInt(key, stored);
        var log = new List<string>();
        ProfileRanges.Repair(store, log.Add);
        // -99 would come back if the key were missing, so the repair has to write the default and
        // not just delete the bad value.
        Assert.Equal(expected, store.GetInt(key, -99));
        // A replaced value is logged on one line that names the key; a kept value such as 150
        // coins logs nothing for it.
        Assert.Equal(stored == expected ? 0 : 1, log.Count(l => l.Contains(key)));
    }

    [Theory]
    [InlineData(float.NaN, 0.4f)]
    [InlineData(float.PositiveInfinity, 0.4f)]
    [InlineData(-0.1f, 0.4f)]
    [InlineData(1.5f, 0.4f)]
    [InlineData(0.7f, 0.7f)]
    public void Volumes_outside_zero_to_one_or_not_a_number_fall_back_to_the_default(float stored, float expected)
    {
        var store = ProfileStore.CreateInMemory();
        store.SetFloat("MusicValue", stored);
        ProfileRanges.Repair(store, _ => { });
        // NaN fails every ordered comparison, so a plain "below 0 or above 1" test would let it
        // through; this case guards against that.
        Assert.Equal(expected, store.GetFloat("MusicValue", -1f));
    }
}

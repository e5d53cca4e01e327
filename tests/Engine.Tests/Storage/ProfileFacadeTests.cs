/*
 * Checks that the static profile facade forwards to whichever store is current. The store is
 * process-wide, so the test puts the fallback back in a finally block.
 */
using Vaultbreak.Engine.Storage;

namespace Vaultbreak.Engine.Tests.Storage;

public class ProfileFacadeTests
{
    [Fact]
    public void The_facade_reads_and_writes_the_current_store_and_falls_back_to_memory()
    {
        var original = Profile.Current;
        Assert.False(original.IsPersistent);
        using var dir = new TempFolder();
        using var store = ProfileStore.Open(dir.Path, _ => { });
        try
        {
            Profile.Current = store;
            Profile.SetInt("Coins", 40);
            Profile.SetFloat("FXValue", 0.5f);
            Assert.Equal(40, store.GetInt("Coins", 0));
            Assert.Equal(0.5f, Profile.GetFloat("FXValue", 0.8f));
            Assert.True(Profile.HasKey("Coins"));
        }
        finally { Profile.Current = null!; }

        // Assigning null brings back the same in-memory store, and its missing coins show that the
        // writes reached the file store alone.
        Assert.Same(original, Profile.Current);
        Assert.Equal(0, Profile.GetInt("Coins", 0));
    }
}

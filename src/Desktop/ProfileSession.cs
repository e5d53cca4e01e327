using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Storage;
using Vaultbreak.Game.state;

namespace Vaultbreak.Desktop;

/// <summary>Opens the player's profile for the run and puts it behind the game's profile facade.</summary>
public sealed class ProfileSession : IDisposable
{
    private ProfileSession(ProfileStore store) => Store = store;

    public ProfileStore Store { get; }

    /// <summary>Opens the profile in the data folder; a second running game gets a clear error instead.</summary>
    public static ProfileSession Open(DataPaths paths, EngineLog log)
    {
        DataPaths.EnsureFolder(paths.DataDir);
        var store = ProfileStore.Open(paths.DataDir, log.Warning);
        ProfileRanges.Repair(store, log.Warning);
        Profile.Current = store;
        log.Info($"Profile: {paths.DataDir}");
        return new ProfileSession(store);
    }

    /// <summary>A profile that lives in memory only, starting from these values (a replay's).</summary>
    public static ProfileSession InMemory(IEnumerable<KeyValuePair<string, ProfileValue>> values)
    {
        var store = ProfileStore.CreateInMemory();
        foreach (var (key, value) in values)
            if (value.Kind == ProfileValueKind.Int) store.SetInt(key, value.IntValue);
            else store.SetFloat(key, value.FloatValue);
        Profile.Current = store;
        return new ProfileSession(store);
    }

    /// <summary>
    /// What the profile on disk holds: every known key with the value a reader would get from it
    /// (stored, or its default), then any other stored key. After a failed save this is the last
    /// saved state, not the one the run ended with.
    /// </summary>
    public Dictionary<string, object?> ReportValues()
    {
        var onDisk = Store.PersistedSnapshot();
        var result = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var key in ProfileKeys.All)
            result[key.Name] = Boxed(onDisk.TryGetValue(key.Name, out var v) && v.Kind == key.Kind ? v : key.Default);
        foreach (var (name, value) in onDisk.OrderBy(p => p.Key, StringComparer.Ordinal))
            result.TryAdd(name, Boxed(value));
        return result;
    }

    private static object Boxed(ProfileValue v) => v.Kind == ProfileValueKind.Int ? v.IntValue : v.FloatValue;

    public void Dispose()
    {
        if (ReferenceEquals(Profile.Current, Store)) Profile.Current = null!;
        Store.Dispose();
    }
}

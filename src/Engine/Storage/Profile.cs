namespace Vaultbreak.Engine.Storage;

/// <summary>
/// The profile as the game's components use it: read a key with its default, write it, done.
/// The host points <see cref="Current"/> at the player's store; until then a process-wide
/// in-memory store answers.
/// </summary>
public static class Profile
{
    private static readonly ProfileStore s_memory = ProfileStore.CreateInMemory();
    private static volatile ProfileStore s_current = s_memory;

    /// <summary>Setting null goes back to the in-memory store.</summary>
    public static ProfileStore Current
    {
        get => s_current;
        set => s_current = value ?? s_memory;
    }

    public static int GetInt(string key, int defaultValue) => s_current.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => s_current.SetInt(key, value);
    public static float GetFloat(string key, float defaultValue) => s_current.GetFloat(key, defaultValue);
    public static void SetFloat(string key, float value) => s_current.SetFloat(key, value);
    public static bool HasKey(string key) => s_current.HasKey(key);
}

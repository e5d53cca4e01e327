using Vaultbreak.Engine.Storage;

namespace Vaultbreak.Game.state;

/// <summary>One profile key with its kind and the default every reader passes.</summary>
public sealed record ProfileKeyInfo(string Name, ProfileValueKind Kind, int IntDefault, float FloatDefault)
{
    /// <summary>What a reader gets from <paramref name="store"/>: the stored value or the default.</summary>
    public ProfileValue ReadFrom(ProfileStore store) => Kind == ProfileValueKind.Int
        ? ProfileValue.FromInt(store.GetInt(Name, IntDefault))
        : ProfileValue.FromFloat(store.GetFloat(Name, FloatDefault));

    public ProfileValue Default => Kind == ProfileValueKind.Int ? ProfileValue.FromInt(IntDefault) : ProfileValue.FromFloat(FloatDefault);

    /// <summary>The player's stored int, or this key's default.</summary>
    public int ReadInt() => Profile.GetInt(Name, Expect(ProfileValueKind.Int).IntDefault);

    /// <summary>The player's stored float, or this key's default.</summary>
    public float ReadFloat() => Profile.GetFloat(Name, Expect(ProfileValueKind.Float).FloatDefault);

    // Reading a key as the other kind would always miss the stored value and hand back 0.
    private ProfileKeyInfo Expect(ProfileValueKind kind) => Kind == kind
        ? this
        : throw new InvalidOperationException($"Profile key {Name} holds a {Kind}, not a {kind}.");
}

/// <summary>Every key the game keeps in the profile, with its kind and default.</summary>
public static class ProfileKeys
{
    public static readonly ProfileKeyInfo LevelsUnlocked = Int(MyPlayerPrefs.levelsUnlocked, 0);
    public static readonly ProfileKeyInfo ControlsSelected = Int(MyPlayerPrefs.controlsSelected, (int)ControlScheme.KeyboardAndMouse);
    public static readonly ProfileKeyInfo Coins = Int(MyPlayerPrefs.coins, 0);
    public static readonly ProfileKeyInfo HealthPacks = Int(MyPlayerPrefs.healthPacks, 1);
    public static readonly ProfileKeyInfo Gun = Int(MyPlayerPrefs.gun, 1);
    public static readonly ProfileKeyInfo Gun1 = Int(MyPlayerPrefs.gun1, 1);
    public static readonly ProfileKeyInfo Gun2 = Int(MyPlayerPrefs.gun2, 0);
    public static readonly ProfileKeyInfo Gun3 = Int(MyPlayerPrefs.gun3, 0);
    public static readonly ProfileKeyInfo Gun4 = Int(MyPlayerPrefs.gun4, 0);
    public static readonly ProfileKeyInfo MusicValue = Float(MyPlayerPrefs.musicValue, 0.4f);
    public static readonly ProfileKeyInfo FXValue = Float(MyPlayerPrefs.fxValue, 0.8f);
    public static readonly ProfileKeyInfo IsZorelleActive = Int(MyPlayerPrefs.isZorelleActive, 0);
    // Keys only one feature uses; no shared name in MyPlayerPrefs.
    public static readonly ProfileKeyInfo RateUs = Int("RateUs", 0);
    public static readonly ProfileKeyInfo RateIt = Int("RateIt", 1);
    public static readonly ProfileKeyInfo ConsentValue = Int("ConsentValue", 0);

    public static readonly IReadOnlyList<ProfileKeyInfo> All =
    [
        LevelsUnlocked, ControlsSelected, Coins, HealthPacks, Gun, Gun1, Gun2, Gun3, Gun4,
        MusicValue, FXValue, IsZorelleActive, RateUs, RateIt, ConsentValue,
    ];

    public static ProfileKeyInfo? Find(string name)
    {
        foreach (var key in All) if (key.Name == name) return key;
        return null;
    }

    /// <summary>"Coins int = 150" per key, marking the ones that fall back to their default.</summary>
    public static IEnumerable<string> ReportLines(ProfileStore store)
    {
        var stored = store.Snapshot();
        foreach (var key in All)
        {
            string kind = key.Kind == ProfileValueKind.Int ? "int" : "float";
            string origin = stored.TryGetValue(key.Name, out var v) && v.Kind == key.Kind ? "" : " (default)";
            yield return $"{key.Name} {kind} = {key.ReadFrom(store)}{origin}";
        }
    }

    private static ProfileKeyInfo Int(string name, int defaultValue) => new(name, ProfileValueKind.Int, defaultValue, 0f);
    private static ProfileKeyInfo Float(string name, float defaultValue) => new(name, ProfileValueKind.Float, 0, defaultValue);
}

using System.Globalization;
using Vaultbreak.Engine.Storage;

namespace Vaultbreak.Game.state;

/// <summary>
/// The values each profile key may hold. A profile edited by hand, or written by a broken build,
/// can hold a negative balance, gun 9 or a volume of NaN; every reader would pass such a value on,
/// so the host puts each key back to its default when the profile opens, and says so in the log.
/// </summary>
public static class ProfileRanges
{
    /// <summary>The range of a key, inclusive; null for a key without one.</summary>
    public static (double Min, double Max)? Of(string key) => key switch
    {
        "LevelsUnlocked" => (0, 18),
        "ControlsSelected" => (0, 2),
        "Coins" => (0, 1_000_000_000),
        "HealthPacks" => (0, 1_000_000),
        "Gun" => (1, 4),
        "Gun1" or "Gun2" or "Gun3" or "Gun4" => (0, 1),
        "MusicValue" or "FXValue" => (0, 1),
        "IsZorelleActive" or "RateUs" => (0, 1),
        "RateIt" => (0, int.MaxValue),
        "ConsentValue" => (0, 2),
        _ => null,
    };

    /// <summary>Puts every stored value that is out of its range (or not a number) back to the key's default.</summary>
    public static int Repair(ProfileStore store, Action<string> log)
    {
        int repaired = 0;
        var stored = store.Snapshot();
        foreach (var key in ProfileKeys.All)
        {
            if (!stored.TryGetValue(key.Name, out var v) || v.Kind != key.Kind || Of(key.Name) is not { } range) continue;
            double value = v.Kind == ProfileValueKind.Int ? v.IntValue : v.FloatValue;
            if (value >= range.Min && value <= range.Max) continue;
            string text = v.Kind == ProfileValueKind.Int ? v.IntValue.ToString(CultureInfo.InvariantCulture) : v.FloatValue.ToString(CultureInfo.InvariantCulture);
            log($"Profile: {key.Name} = {text} is outside {range.Min.ToString(CultureInfo.InvariantCulture)} to {range.Max.ToString(CultureInfo.InvariantCulture)}; using the default, {key.Default}.");
            if (key.Kind == ProfileValueKind.Int) store.SetInt(key.Name, key.IntDefault);
            else store.SetFloat(key.Name, key.FloatDefault);
            repaired++;
        }
        return repaired;
    }
}

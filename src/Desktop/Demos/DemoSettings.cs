using Vaultbreak.Engine.Storage;
using Vaultbreak.Game.characters;
using Vaultbreak.Game.frontend;
using Vaultbreak.Game.state;

namespace Vaultbreak.Desktop.Demos;

/// <summary>
/// The settings that change how input turns into play, stored by name in a demo's header and put back
/// before a replay starts. A new setting is one more line in <see cref="All"/>.
/// </summary>
public static class DemoSettings
{
    public sealed record Setting(string Name, Func<float> Read, Action<float> Write);

    /// <summary>The difficulty the run plays: the host points these at its own choice when a run starts.</summary>
    public static Func<float> ReadDifficulty = () => (float)Difficulty.Classic;
    public static Action<float> WriteDifficulty = _ => { };

    public static readonly IReadOnlyList<Setting> All =
    [
        new("mouse sensitivity", () => DesktopOptions.MouseSensitivity, v => DesktopOptions.MouseSensitivity = v),
        new("invert y", () => DesktopOptions.InvertY ? 1f : 0f, v => DesktopOptions.InvertY = v != 0f),
        new("field of view", () => DesktopOptions.FieldOfView, v => DesktopOptions.FieldOfView = v),
        new("control scheme", () => ProfileKeys.ControlsSelected.ReadInt(), v => Profile.SetInt(ProfileKeys.ControlsSelected.Name, (int)v)),
        new("difficulty", () => ReadDifficulty(), v => WriteDifficulty(v)),
    ];

    public static List<KeyValuePair<string, float>> Current()
    {
        var values = new List<KeyValuePair<string, float>>(All.Count);
        foreach (var s in All) values.Add(new(s.Name, s.Read()));
        return values;
    }

    /// <summary>Puts the recorded values back; names this game does not know are left out, and said.</summary>
    public static void Apply(IEnumerable<KeyValuePair<string, float>> recorded, Action<string> warn)
    {
        foreach (var (name, value) in recorded)
        {
            var setting = All.FirstOrDefault(s => s.Name == name);
            if (setting == null) warn($"the demo's setting '{name}' is not one this game has; it is left out");
            else setting.Write(value);
        }
    }
}

/*
 * Reads the set-piece lines of a level file into the entry lists of LevelData and checks them
 * against the rest of the file. It works in two stages: Read takes one line at a time and checks
 * the values on it, while Check needs the whole file read, since a spawner may name waves or a
 * route that come further down. Entries keep their line number so that Check can still report
 * where a wrong name stands.
 */
using System.Globalization;

namespace Vaultbreak.Content.Levels;

/// <summary>
/// The level-file lines for the campaign's set pieces: hostages, the friendly figure, the elevator,
/// edge volumes, spawners and their wave read-outs (format in README.md beside this file).
/// </summary>
internal static class SetPieceLines
{
    /// <summary>
    /// These limits come on top of the ranges that LevelLine applies by field name. Delays are in
    /// seconds and alarm radii in metres.
    /// </summary>
    public const float MaxSpawnDelay = 600f;
    public const int MaxActive = 20;
    public const int MaxSpawnTotal = 200;
    public const int MaxWaveTotal = 500;
    public const float MinAlert = 2f, MaxAlert = 50f;

    /// <summary>Reads a set-piece line into <paramref name="level"/>; false when the kind is not one of them.</summary>
    public static bool Read(LevelLine line, LevelData level)
    {
        switch (line.Kind)
        {
            case "hostage":
                level.Hostages.Add(new HostageEntry(line.Number, line.Vec3("pos"), line.Float("yaw", 0f)));
                return true;
            case "vantor":
                level.Vantors.Add(new VantorEntry(line.Number, line.Vec3("pos"), line.Float("yaw", 0f)));
                return true;
            case "elevator":
            {
                var (min, max) = LevelFile.Box(line);
                level.Elevators.Add(new ElevatorEntry(line.Number, min, max));
                return true;
            }
            case "edge":
            {
                var (min, max) = LevelFile.Box(line);
                level.Edges.Add(new EdgeEntry(line.Number, min, max, line.Text("wake")));
                return true;
            }
            case "spawner":
                level.Spawners.Add(new SpawnerEntry(line.Number, line.Choice("kind", "guard", LevelFile.GuardKinds), line.Vec3("pos"),
                    line.Float("yaw", 0f), Delay(line), Active(line), Total(line), line.Bool("hunt", true),
                    line.OptionalText("route"), line.OptionalText("waves"), line.OptionalText("group")));
                return true;
            case "allies":
                level.AllySpawners.Add(new AllySpawnerEntry(line.Number, line.Vec3("pos"), line.Float("yaw", 0f),
                    Delay(line), Active(line), Total(line), line.Bool("hunt", false), line.OptionalText("waves")));
                return true;
            case "waves":
            {
                int total = line.Int("total");
                if (total < 1 || total > MaxWaveTotal) throw line.Fail("total", $"goes from 1 to {MaxWaveTotal}, not {total}");
                level.Waves.Add(new WavesEntry(line.Number, line.Text("name"), total));
                return true;
            }
            // No field has been taken from the line at this point, so after false the caller can
            // still offer it to another reader.
            default:
                return false;
        }
    }

    /// <summary>The alarm radius of a guard line: none, or between 2 and 50 m.</summary>
    public static float Alert(LevelLine line)
    {
        float r = line.Float("alert", 0f);
        // Zero stands for no alarm and skips the range test: 0, 2 and 50 pass here, while 1 fails.
        if (r != 0f && (r < MinAlert || r > MaxAlert))
            throw line.Fail("alert", $"an alarm radius goes from {MinAlert:0} to {MaxAlert:0} m, not {Show(r)}");
        return r;
    }

    /// <summary>Checks between these lines and the rest of the file; returns how many hostile NPCs the spawners add.</summary>
    public static int Check(LevelData level, HashSet<string> routes, HashSet<string> wakeGroups, out bool endless)
    {
        // The wave names are gathered first, because both spawner loops below look them up.
        var waves = new HashSet<string>();
        foreach (var w in level.Waves)
            if (!waves.Add(w.Name)) throw Fail(level, w.Line, "name", $"waves '{w.Name}' are defined twice");
        foreach (var e in level.Edges)
            if (!wakeGroups.Contains(e.Wake)) throw Fail(level, e.Line, "wake", $"no wake volume wakes group '{e.Wake}'");
        endless = false;
        int spawned = 0;
        foreach (var s in level.Spawners)
        {
            if (s.Route != null && !routes.Contains(s.Route)) throw Fail(level, s.Line, "route", $"no route is named '{s.Route}'");
            if (s.Waves != null && !waves.Contains(s.Waves)) throw Fail(level, s.Line, "waves", $"no waves are named '{s.Waves}'");
            if (s.Group != null && !wakeGroups.Contains(s.Group)) throw Fail(level, s.Line, "group", $"no wake volume wakes group '{s.Group}'");
            // An endless spawner adds nothing to the count and raises the flag instead: totals of
            // 5, none and 8 give 13 with endless true. Ally spawners are not counted.
            if (s.Total is { } t) spawned += t;
            else endless = true;
        }
        foreach (var s in level.AllySpawners)
            if (s.Waves != null && !waves.Contains(s.Waves)) throw Fail(level, s.Line, "waves", $"no waves are named '{s.Waves}'");
        return spawned;
    }

    private static float Delay(LevelLine line)
    {
        float d = line.Float("delay", 30f);
        if (d < 0f || d > MaxSpawnDelay) throw line.Fail("delay", $"a spawn delay goes from 0 to {MaxSpawnDelay:0} s, not {Show(d)}");
        return d;
    }

    /// <summary>
    /// With a fallback of 3 the result is never null, so Value can be read.
    /// </summary>
    private static int Active(LevelLine line) => IntBetween(line, "max", 3, 1, MaxActive)!.Value;

    /// <summary>
    /// Null when the field is missing, which SetPieceBuilder turns into endless spawning.
    /// </summary>
    private static int? Total(LevelLine line) => IntBetween(line, "total", null, 1, MaxSpawnTotal);

    private static int? IntBetween(LevelLine line, string key, int? fallback, int min, int max)
    {
        // With a fallback the field goes through line.Int, which also applies the range for its
        // name in LevelLimits. Without one it is read as text, because Int has no way to say that
        // the field is missing; null then skips the range test below.
        int? n = fallback is { } f ? line.Int(key, f) : line.OptionalText(key) is { } text ? ParseInt(line, key, text) : null;
        if (n is { } v && (v < min || v > max)) throw line.Fail(key, $"goes from {min} to {max}, not {v}");
        return n;
    }

    private static int ParseInt(LevelLine line, string key, string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : throw line.Fail(key, $"'{text}' is not a whole number");

    /// <summary>
    /// Check has no LevelLine at hand, so the place is rebuilt from the level's file name and the
    /// entry's line number.
    /// </summary>
    private static LevelFileException Fail(LevelData level, int line, string key, string problem) => new(level.FileName, line, key, problem);

    private static string Show(float v) => v.ToString(CultureInfo.InvariantCulture);
}

using Vaultbreak.Engine.Core;

namespace Vaultbreak.Engine.Demos;

/// <summary>
/// The state as recorded at a whole second and at the end: the full hash, and for each part and field
/// ("guard 4" / "position") the low 16 bits of its hash, which is what a diverging replay names.
/// </summary>
public sealed class DemoCheckpoint
{
    public DemoCheckpoint(long tick, ulong total, IReadOnlyList<string> parts, IReadOnlyList<string> fields, IReadOnlyList<ushort> hashes)
    {
        Tick = tick; Total = total; Parts = parts; Fields = fields; Hashes = hashes;
    }

    /// <summary>The frame (counted from 1) after which the state was taken.</summary>
    public long Tick { get; }
    public ulong Total { get; }
    public IReadOnlyList<string> Parts { get; }
    public IReadOnlyList<string> Fields { get; }
    public IReadOnlyList<ushort> Hashes { get; }

    /// <summary>
    /// What differs between this recorded state and the live one, as "guard 4 position" names in the
    /// state's order, at most <paramref name="max"/> of them; parts only one side has count too.
    /// </summary>
    public List<string> Differences(StateHash live, int max)
    {
        var result = new List<string>();
        var recorded = new Dictionary<(string, string), ushort>();
        for (int i = 0; i < Parts.Count; i++) recorded[(Parts[i], Fields[i])] = Hashes[i];
        var seen = new HashSet<(string, string)>();
        foreach (var (part, field, hash) in live.Entries)
        {
            seen.Add((part, field));
            if (!recorded.TryGetValue((part, field), out var h)) result.Add($"{part} {field} (not in the recording)");
            else if (h != (ushort)hash) result.Add($"{part} {field}");
        }
        for (int i = 0; i < Parts.Count; i++)
            if (!seen.Contains((Parts[i], Fields[i]))) result.Add($"{Parts[i]} {Fields[i]} (missing from the replay)");
        return result.Count > max ? result.GetRange(0, max) : result;
    }
}

namespace Vaultbreak.Desktop;

/// <summary>Values the game offers for the run report (kill count, hit points...), set as a runtime service.</summary>
public sealed class RunValues
{
    public Dictionary<string, object?> Values { get; } = new(StringComparer.Ordinal);

    private readonly List<Action<Dictionary<string, object?>>> _sources = new();

    /// <summary>
    /// A source keeps its figures unboxed while the run plays (they change in the middle of a fight)
    /// and writes them in when the report is made.
    /// </summary>
    public void AddSource(Action<Dictionary<string, object?>> write) => _sources.Add(write);

    /// <summary>The values, with every source's latest figures written in.</summary>
    public Dictionary<string, object?> Gathered()
    {
        foreach (var write in _sources) write(Values);
        return Values;
    }
}

namespace Vaultbreak.Desktop;

/// <summary>Values the game offers for the run report (kill count, hit points...), set as a runtime service.</summary>
public sealed class RunValues
{
    public Dictionary<string, object?> Values { get; } = new(StringComparer.Ordinal);
}

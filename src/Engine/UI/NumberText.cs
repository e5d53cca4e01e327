using System.Globalization;

namespace Vaultbreak.Engine.UI;

/// <summary>
/// Decimal strings of small whole numbers, each made once: a counter that ticks every frame
/// (coins counting up, a health-pack count) shows them without allocating.
/// </summary>
public static class NumberText
{
    private const int Cached = 10_000;
    private static readonly string?[] Strings = new string?[Cached];

    public static string Of(int n) =>
        (uint)n < Cached ? Strings[n] ??= n.ToString(CultureInfo.InvariantCulture) : n.ToString(CultureInfo.InvariantCulture);
}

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

    // "part/whole" read-outs (rounds in the magazine, guards down), by whole then part, made once each.
    private const int CachedFraction = 1024;

    /// <summary>Parts and wholes below this are made once each; larger ones are made afresh every time.</summary>
    public const int CachedFractionLimit = CachedFraction;
    private static readonly string?[]?[] Fractions = new string?[]?[CachedFraction];

    /// <summary>"<paramref name="part"/>/<paramref name="whole"/>", made once for each pair below 1,024.</summary>
    public static string Fraction(int part, int whole)
    {
        if ((uint)part >= CachedFraction || (uint)whole >= CachedFraction) return Of(part) + "/" + Of(whole);
        var row = Fractions[whole] ??= new string?[Math.Max(part, whole) + 1];
        if (part >= row.Length) { Array.Resize(ref row, part + 1); Fractions[whole] = row; }
        return row[part] ??= Of(part) + "/" + Of(whole);
    }
}

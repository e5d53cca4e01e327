using System.Globalization;

namespace Vaultbreak.Content.Levels;

/// <summary>
/// How big a level file may be. The shipped levels sit well inside these; the limits are there so
/// that a typing slip or a hostile file is refused with its line and field instead of starving the
/// game (a floor a thousand kilometres wide, ten thousand guards, coordinates the physics cannot hold).
/// </summary>
public static class LevelLimits
{
    /// <summary>Largest file read at all.</summary>
    public const int MaxFileBytes = 1 << 20;
    public const int MaxLineChars = 2000;
    public const int MaxTextChars = 200;

    /// <summary>X and Z stay within this many metres of the level's origin.</summary>
    public const float MaxHorizontal = 200f;
    public const float MinHeight = -50f;
    public const float MaxHeight = 100f;

    /// <summary>All the lines that make something, of every kind together.</summary>
    public const int MaxPieces = 2000;
    /// <summary>Drawn pieces of at most one tile square that floors, ceilings, blocks and walls cut into.</summary>
    public const int MaxTiles = 20000;
    public const int MaxRoutePoints = 64;
    public const int MaxAmmoRounds = 500;

    private static readonly Dictionary<string, int> CountLimits = new(StringComparer.Ordinal)
    {
        ["floor"] = 400, ["ceiling"] = 400, ["block"] = 600, ["wall"] = 800, ["pillar"] = 200,
        ["stairs"] = 100, ["light"] = 64, ["guard"] = 64, ["route"] = 64, ["wake"] = 64,
        ["doorway"] = 100, ["prop"] = 200, ["health"] = 64, ["ammo"] = 64, ["partner"] = 4, ["civilian"] = 32,
        ["sign"] = 64, ["intro"] = 1, ["atmosphere"] = 1, ["start"] = 1, ["door"] = 1,
    };

    /// <summary>How many lines of this kind a level may hold; kinds without a limit of their own get 100.</summary>
    public static int MaxCount(string kind) => CountLimits.TryGetValue(kind, out int n) ? n : 100;

    /// <summary>
    /// The range of a plain number field, by its name. A field not listed is a length in metres and
    /// gets the level's horizontal extent.
    /// </summary>
    public static (float Min, float Max) RangeOf(string field) => field switch
    {
        "yaw" => (-360f, 360f),
        "fog" => (0f, 1f),
        "seconds" => (0f, 60f),
        "radius" => (0f, 20f),
        "height" => (0f, MaxHeight - MinHeight),
        "thick" => (0f, 5f),
        "width" => (0f, 20f),
        "range" => (0f, 100f),
        "intensity" => (0f, 10f),
        "amount" => (0f, 1000f),
        "base" => (MinHeight, MaxHeight),
        _ => (-MaxHorizontal, MaxHorizontal),
    };

    /// <summary>The range of a whole-number field, by its name.</summary>
    public static (int Min, int Max) IntRangeOf(string field) => field switch
    {
        "kills" => (0, MaxCount("guard")),
        _ => (-1000, 1000),
    };

    internal static string Text(float v) => v.ToString(CultureInfo.InvariantCulture);
}

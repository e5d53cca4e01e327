using System.Numerics;

namespace Vaultbreak.Content.Levels;

/// <summary>
/// Counts what a level file has made so far, line by line, so that a file asking for too much is
/// refused at the line that goes over rather than after the game has tried to build it.
/// </summary>
internal sealed class LevelBudget
{
    private readonly Dictionary<string, int> _counts = new(StringComparer.Ordinal);
    private int _pieces;
    private long _tiles;

    /// <summary>Takes the line's share; throws naming the line when a limit is passed.</summary>
    public void Take(LevelLine line, LevelData level)
    {
        if (line.Kind == "level") return;
        _counts.TryGetValue(line.Kind, out int n);
        _counts[line.Kind] = ++n;
        int max = LevelLimits.MaxCount(line.Kind);
        if (n > max) throw line.Fail(line.Kind, $"a level holds at most {max} '{line.Kind}' lines");
        if (++_pieces > LevelLimits.MaxPieces) throw line.Fail(line.Kind, $"a level holds at most {LevelLimits.MaxPieces} pieces in all");

        _tiles += line.Kind switch
        {
            "floor" or "ceiling" => Tiles(level.Floors[^1].Max - level.Floors[^1].Min),
            "block" => Tiles(level.Blocks[^1].Max - level.Blocks[^1].Min),
            "wall" => WallTiles(level.Walls[^1]),
            _ => 0,
        };
        if (_tiles > LevelLimits.MaxTiles)
            throw line.Fail(line.Kind == "wall" ? "to" : "max",
                $"the level's floors, ceilings, blocks and walls would be drawn in more than {LevelLimits.MaxTiles} pieces; make them smaller");
    }

    // The geometry builder cuts boxes into squares of one tile across, plus one cut where a box is off the grid.
    private static long Tiles(Vector3 size) => Across(size.X) * Across(size.Z);

    private static long WallTiles(WallEntry w) => Across(Vector2.Distance(w.From, w.To) + w.Thickness) * Across(w.Thickness);

    private static long Across(float metres) => (long)MathF.Ceiling(metres / LevelGeometry.TileSize) + 1;
}

namespace Vaultbreak.Content.Levels;

/// <summary>The 18 layouts read and baked away from the main thread, with the problems found.</summary>
public sealed class PreparedLevels
{
    public readonly LevelData[] Levels;
    public readonly LevelGeometry[] Geometry;
    public readonly List<LevelFileException> Errors = new();

    private PreparedLevels(LevelData[] levels, LevelGeometry[] geometry)
    {
        Levels = levels;
        Geometry = geometry;
    }

    public static PreparedLevels Prepare(Action<float>? progress = null, Func<int, LevelData>? load = null)
    {
        var errors = new List<LevelFileException>();
        var levels = new LevelData[LevelLibrary.Count];
        for (int i = 0; i < levels.Length; i++)
        {
            try { levels[i] = load != null ? load(i) : LevelLibrary.Load(i); }
            catch (LevelFileException ex)
            {
                errors.Add(ex);
                levels[i] = LevelLibrary.Placeholder(i, ex.Message);
            }
        }
        var geometry = new LevelGeometry[levels.Length];
        for (int i = 0; i < levels.Length; i++)
        {
            geometry[i] = LevelGeometry.Bake(levels[i]);
            progress?.Invoke((i + 1f) / levels.Length);
        }
        var prepared = new PreparedLevels(levels, geometry);
        prepared.Errors.AddRange(errors);
        return prepared;
    }
}

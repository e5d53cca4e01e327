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

    /// <summary>
    /// Parses and bakes every layout. The layouts are independent, so they are made side by side on
    /// worker threads; what comes out does not depend on which thread made which.
    /// </summary>
    public static PreparedLevels Prepare(Action<float>? progress = null, Func<int, LevelData>? load = null)
    {
        var levels = new LevelData[LevelLibrary.Count];
        var geometry = new LevelGeometry[levels.Length];
        var errors = new LevelFileException?[levels.Length];
        int done = 0;
        try
        {
            Parallel.For(0, levels.Length, i => PrepareOne(i));
        }
        catch (AggregateException e) when (e.InnerExceptions.Count > 0)
        {
            // A fault in one layout reads as it would have without the workers.
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerExceptions[0]).Throw();
        }
        var prepared = new PreparedLevels(levels, geometry);
        // In level order, whichever finished first.
        foreach (var e in errors) if (e != null) prepared.Errors.Add(e);
        return prepared;

        void PrepareOne(int i)
        {
            try { levels[i] = load != null ? load(i) : LevelLibrary.Load(i); }
            catch (LevelFileException ex)
            {
                errors[i] = ex;
                levels[i] = LevelLibrary.Placeholder(i, ex.Message);
            }
            geometry[i] = LevelGeometry.Bake(levels[i]);
            // One at a time, so the progress only ever goes up.
            lock (errors) progress?.Invoke((float)++done / levels.Length);
        }
    }
}

using System.Reflection;

namespace Vaultbreak.Content.Levels;

/// <summary>The 18 level files that ship inside the game, by level index.</summary>
public static class LevelLibrary
{
    public const int Count = 18;

    /// <summary>level01.lvl holds level index 0, and so on.</summary>
    public static string FileNameOf(int index) => $"level{index + 1:00}.lvl";

    public static string ReadText(int index)
    {
        if (index < 0 || index >= Count) throw new ArgumentOutOfRangeException(nameof(index));
        string name = FileNameOf(index);
        using var stream = typeof(LevelLibrary).Assembly.GetManifestResourceStream("levels/" + name)
            ?? throw new LevelFileException(name, 0, "file", "the level file is missing from the game");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    private static bool[]? _designed;

    /// <summary>
    /// Whether the level at this index is designed and playable; the level selection shows the others
    /// as coming soon. A file that fails to load counts as not playable.
    /// </summary>
    public static bool IsDesigned(int index)
    {
        var designed = _designed;
        if (designed == null)
        {
            designed = new bool[Count];
            for (int i = 0; i < Count; i++)
            {
                try { designed[i] = Load(i).IsDesigned; }
                catch (LevelFileException) { designed[i] = false; }
            }
            _designed = designed;
        }
        return (uint)index < (uint)Count && designed[index];
    }

    /// <summary>Parses a shipped level and checks that it sits under its own file name.</summary>
    public static LevelData Load(int index)
    {
        var level = LevelFile.Parse(FileNameOf(index), ReadText(index));
        if (level.Index != index)
            throw new LevelFileException(level.FileName, level.HeaderLine, "index", $"the file holds level index {level.Index}, expected {index}");
        return level;
    }

    /// <summary>
    /// Loads every level; a file that fails becomes a planned placeholder and its error is returned,
    /// so one bad file never takes the whole game down.
    /// </summary>
    public static LevelData[] LoadAll(List<LevelFileException> errors)
    {
        var levels = new LevelData[Count];
        for (int i = 0; i < Count; i++)
        {
            try { levels[i] = Load(i); }
            catch (LevelFileException ex)
            {
                errors.Add(ex);
                levels[i] = Placeholder(i, ex.Message);
            }
        }
        return levels;
    }

    /// <summary>An empty room that stands in for a level whose file could not be read.</summary>
    public static LevelData Placeholder(int index, string reason)
    {
        var level = new LevelData
        {
            FileName = FileNameOf(index), Index = index, Title = "Unavailable", Objective = reason,
            Status = LevelStatus.Planned, DoorPosition = new(0f, 0f, 6f), DoorYaw = 180f, LoadError = reason,
        };
        level.Floors.Add(new FloorEntry(0, new(-8f, -0.3f, -8f), new(8f, 0f, 8f), "concrete", true));
        return level;
    }
}

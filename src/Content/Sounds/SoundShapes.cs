namespace Vaultbreak.Content.Sounds;

/// <summary>
/// The channels and length of every made sound, written down (Sounds/shapes.txt) so the game knows
/// how long a clip plays without making it: a headless run never makes a sound, and a window makes
/// each one when it is first played or in the background. Rewrite the file with
/// <c>dotnet run --project tools/SoundDump -- --shapes src/Content/Sounds/shapes.txt</c> after a recipe changes;
/// a test compares it with what the recipes make.
/// </summary>
public static class SoundShapes
{
    /// <summary>The seed and rate the file was written for (the game's own library).</summary>
    public const uint Seed = 1;
    public const int SampleRate = SoundLibrary.EffectRate;

    public readonly record struct Shape(int Channels, int Frames);

    private static readonly Dictionary<string, Shape> Table = Load();

    public static bool TryGet(string name, out Shape shape) => Table.TryGetValue(name, out shape);

    public static IReadOnlyDictionary<string, Shape> All => Table;

    /// <summary>Parses the file's lines: name, channels, frames; '#' starts a comment.</summary>
    public static Dictionary<string, Shape> Parse(string text)
    {
        var table = new Dictionary<string, Shape>(StringComparer.Ordinal);
        int lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 3 || !int.TryParse(parts[1], out int ch) || ch is < 1 or > 2 || !int.TryParse(parts[2], out int frames) || frames < 0)
                throw new FormatException($"shapes.txt line {lineNo}: expected 'name channels frames', got '{line}'");
            table[parts[0]] = new Shape(ch, frames);
        }
        return table;
    }

    public static string Format(IEnumerable<(string Name, Shape Shape)> shapes)
    {
        var sb = new System.Text.StringBuilder();
        sb.Append("# name channels frames, for seed ").Append(Seed).Append(" at ").Append(SampleRate).Append(" Hz (tools/SoundDump --shapes)\n");
        foreach (var (name, s) in shapes) sb.Append(name).Append(' ').Append(s.Channels).Append(' ').Append(s.Frames).Append('\n');
        return sb.ToString();
    }

    private static Dictionary<string, Shape> Load()
    {
        using var stream = typeof(SoundShapes).Assembly.GetManifestResourceStream("Sounds/shapes.txt");
        if (stream == null) return new Dictionary<string, Shape>(StringComparer.Ordinal);
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd());
    }
}

/// <summary>Makes every synthesised catalogue clip straight from its recipe to learn its shape.</summary>
public static class SoundShapeMaker
{
    public static List<(string Name, SoundShapes.Shape Shape)> MakeAll()
    {
        var list = new List<(string, SoundShapes.Shape)>();
        foreach (var e in SoundCatalogue.All)
        {
            var clip = SoundLibrary.MakeFromRecipe(e.Name, SoundShapes.Seed, SoundShapes.SampleRate);
            if (clip != null) list.Add((e.Name, new SoundShapes.Shape(clip.Channels, clip.FrameCount)));
        }
        return list;
    }
}

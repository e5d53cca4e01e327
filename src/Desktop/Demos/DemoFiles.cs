using System.Security.Cryptography;
using System.Text;
using Vaultbreak.Content.Levels;
using Vaultbreak.Desktop.CommandLine;
using Vaultbreak.Engine.Demos;
using Vaultbreak.Engine.Storage;

namespace Vaultbreak.Desktop.Demos;

/// <summary>Reading a demo from disk for --replay, and the header a recorded run starts with.</summary>
public static class DemoFiles
{
    /// <summary>Reads and checks a demo file; anything wrong throws <see cref="DemoFormatException"/>.</summary>
    public static DemoReader Load(string path)
    {
        var kind = FileKind.Of(path);
        if (kind == FileKindValue.Missing) throw new DemoFormatException($"'{path}' does not exist");
        if (kind != FileKindValue.Regular) throw new DemoFormatException($"'{path}' is {FileKind.Describe(kind)}, not a demo file");
        byte[] data;
        try
        {
            long length = new FileInfo(path).Length;
            if (length > DemoFormat.MaxFileBytes) throw new DemoFormatException($"'{path}' is {length} bytes, over the {DemoFormat.MaxFileBytes} a demo may have");
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DemoFormatException($"'{path}' cannot be read: {e.Message}");
        }
        var demo = DemoReader.Read(data);
        if (Problem(demo.Header) is { } problem) throw new DemoFormatException(problem);
        return demo;
    }

    /// <summary>What in a well-formed header this game cannot play, or null.</summary>
    public static string? Problem(DemoHeader h)
    {
        if (h.GameVersion != ArgumentParser.Version)
            return $"the demo was recorded with Vaultbreak {h.GameVersion} and this is {ArgumentParser.Version}; a demo replays only in the version that made it";
        if (h.Level is { } level && (level < 0 || level >= Options.LevelCount)) return $"the demo's level {level + 1} is not one of 1 to {Options.LevelCount}";
        if ((h.Modifiers & ~(int)AllModifiers) != 0) return $"the demo's modifiers ({h.Modifiers}) include some this game does not have";
        return null;
    }

    private static readonly GameModifiers AllModifiers = GameModifiers.NoReload | GameModifiers.DoubleHealth | GameModifiers.UnlimitedHealth | GameModifiers.NoAds;

    /// <summary>The layout a demo carries, read with every check of the level format; null when it plays a shipped level.</summary>
    public static LevelData? LevelFileOf(DemoHeader h)
    {
        if (h.LevelFileText == null) return null;
        try { return LevelFile.Parse(h.LevelFileName ?? "level.lvl", h.LevelFileText); }
        catch (LevelFileException e) { throw new DemoFormatException($"the demo's level file: {e.Message}"); }
    }

    /// <summary>The options a replay runs with: the demo's level, seed, modifiers and player over the command line's others.</summary>
    public static Options ReplayOptions(Options given, DemoHeader h) => given with
    {
        Level = h.Level,
        Seed = h.Seed,
        SeedGiven = true,
        Modifiers = (GameModifiers)h.Modifiers,
        Autoplay = h.Autoplay != DemoAutoplay.None,
        AutoplayIdle = h.Autoplay == DemoAutoplay.Idle,
    };

    /// <param name="levelFileText">The text of the --level-file layout, carried whole in the demo.</param>
    public static DemoHeader HeaderFor(Options o, IReadOnlyDictionary<string, ProfileValue> profile, bool windowed, string? levelFileText = null) => new()
    {
        LevelFileName = levelFileText != null ? Path.GetFileName(o.LevelFile) : null,
        LevelFileText = levelFileText,
        GameVersion = ArgumentParser.Version,
        ContentHash = ContentHash(),
        Seed = o.Seed,
        Level = o.Level,
        Modifiers = (int)o.Modifiers,
        Autoplay = !o.Autoplay ? DemoAutoplay.None : o.AutoplayIdle ? DemoAutoplay.Idle : DemoAutoplay.Bot,
        Windowed = windowed,
        Settings = DemoSettings.Current(),
        Profile = profile.OrderBy(p => p.Key, StringComparer.Ordinal).ToList(),
    };

    private static byte[]? s_content;

    /// <summary>SHA-256 of every shipped level file: all of them are built into the gameplay scene.</summary>
    public static byte[] ContentHash()
    {
        if (s_content != null) return s_content;
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        for (int i = 0; i < LevelLibrary.Count; i++)
        {
            sha.AppendData(Encoding.UTF8.GetBytes(LevelLibrary.FileNameOf(i)));
            sha.AppendData(Encoding.UTF8.GetBytes(LevelLibrary.ReadText(i)));
        }
        return s_content = sha.GetHashAndReset();
    }
}

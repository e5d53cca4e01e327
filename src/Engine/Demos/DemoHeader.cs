using Vaultbreak.Engine.Storage;

namespace Vaultbreak.Engine.Demos;

/// <summary>How an autoplayed run was played: by nobody, by the bot, or by the bot standing still.</summary>
public enum DemoAutoplay : byte { None, Bot, Idle }

/// <summary>
/// Everything a run starts from besides its input: the game and content it was made with, the seed, the
/// level and modifiers, who played, the settings that change play and the profile it began with.
/// </summary>
public sealed record DemoHeader
{
    public string GameVersion { get; init; } = "";
    /// <summary>SHA-256 of the content the run plays (the level files), 32 bytes.</summary>
    public byte[] ContentHash { get; init; } = new byte[32];
    public int Seed { get; init; } = 1;
    /// <summary>The level index started directly, or null for a run from the splash screen.</summary>
    public int? Level { get; init; }
    public int Modifiers { get; init; }
    public DemoAutoplay Autoplay { get; init; }
    /// <summary>Recorded in a window (frame times as they came) rather than headless (fixed frames).</summary>
    public bool Windowed { get; init; }
    /// <summary>Named settings that change play (mouse sensitivity, invert Y...), as numbers.</summary>
    public IReadOnlyList<KeyValuePair<string, float>> Settings { get; init; } = Array.Empty<KeyValuePair<string, float>>();
    /// <summary>The profile as the run found it (progress, purchases, options), so a replay starts alike.</summary>
    public IReadOnlyList<KeyValuePair<string, ProfileValue>> Profile { get; init; } = Array.Empty<KeyValuePair<string, ProfileValue>>();
    /// <summary>A layout played from a file (--level-file): its name and text, carried whole so the demo needs nothing beside it.</summary>
    public string? LevelFileName { get; init; }
    public string? LevelFileText { get; init; }

    public string ContentHashText => Convert.ToHexStringLower(ContentHash);
}

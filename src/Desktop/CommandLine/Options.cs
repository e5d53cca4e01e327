namespace Vaultbreak.Desktop.CommandLine;

[Flags]
public enum GameModifiers
{
    None = 0,
    NoReload = 1,
    DoubleHealth = 2,
    UnlimitedHealth = 4,
    NoAds = 8,
}

/// <summary>What the player asked for on the command line.</summary>
public sealed record Options
{
    public const int LevelCount = 18;

    public int? Level { get; init; }
    public bool Headless { get; init; }
    public bool Autoplay { get; init; }
    public int Seed { get; init; } = 1;
    public bool SeedGiven { get; init; }
    public string? ProfileDir { get; init; }
    /// <summary>Real seconds in a window, game seconds headless.</summary>
    public double? QuitAfter { get; init; }
    public string? ReportPath { get; init; }
    public string? ScreenshotPath { get; init; }
    public GameModifiers Modifiers { get; init; }
    public bool TestScene { get; init; }
    /// <summary>A file of timed steps (screenshots, button presses) to walk the game by.</summary>
    public string? ScriptPath { get; init; }
    /// <summary>The 3-D view's size against the window, in (0, 1]; null picks it from the frame time.</summary>
    public float? RenderScale { get; init; }
    /// <summary>Log every NPC's changes of state with their causes.</summary>
    public bool NpcLog { get; init; }
}

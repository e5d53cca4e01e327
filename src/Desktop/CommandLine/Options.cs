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

    /// <summary>The level's index (0 to 17); the command line counts as the level tiles do, 1 to 18.</summary>
    public int? Level { get; init; }
    /// <summary>A layout to play from a file instead of the shipped one with the same index.</summary>
    public string? LevelFile { get; init; }
    public bool Headless { get; init; }
    public bool Autoplay { get; init; }
    /// <summary>With <see cref="Autoplay"/>: the bot only confirms dialogs and stands still.</summary>
    public bool AutoplayIdle { get; init; }
    public int Seed { get; init; } = 1;
    public bool SeedGiven { get; init; }
    public string? ProfileDir { get; init; }
    /// <summary>Seconds of unscaled time: real seconds in a window, the sum of the fixed frames headless.</summary>
    public double? QuitAfter { get; init; }
    public const double MaxQuitAfter = 86400;
    public string? ReportPath { get; init; }
    public string? ScreenshotPath { get; init; }
    public GameModifiers Modifiers { get; init; }
    public bool TestScene { get; init; }
    /// <summary>A file of timed steps (screenshots, button presses) to walk the game by.</summary>
    public string? ScriptPath { get; init; }
    /// <summary>The 3-D view's size against the window, in (0, 1]; null picks it from the frame time.</summary>
    public float? RenderScale { get; init; }
    /// <summary>A frame-rate ceiling for the window; null leaves it to the display.</summary>
    public int? MaxFps { get; init; }
    /// <summary>The difficulty for this run; null plays the one stored in the settings.</summary>
    public Vaultbreak.Game.characters.Difficulty? Difficulty { get; init; }
    /// <summary>Log every NPC's changes of state with their causes.</summary>
    public bool NpcLog { get; init; }
    /// <summary>Write the time each step of start-up took to stderr.</summary>
    public bool TraceStartup { get; init; }
    /// <summary>Write the run as a demo to this file.</summary>
    public string? RecordPath { get; init; }
    /// <summary>Play the demo in this file instead of the devices, checking every frame against it.</summary>
    public string? ReplayPath { get; init; }
}

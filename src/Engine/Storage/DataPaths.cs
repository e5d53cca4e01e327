namespace Vaultbreak.Engine.Storage;

/// <summary>
/// Where the game keeps its files: the profile (data), settings (config) and logs (state).
/// Linux follows the XDG base directories; macOS and Windows use their usual per-user places.
/// </summary>
public sealed record DataPaths(string DataDir, string ConfigDir, string StateDir)
{
    public const string AppFolder = "vaultbreak";
    /// <summary>Owner-only: the profile is nobody else's business.</summary>
    public const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    public static DataPaths ForCurrentUser() => ForPlatform(Environment.GetEnvironmentVariable, CurrentPlatform(), HomeFolder());

    /// <summary>The same answer for a given environment, so the rules can be checked on any machine.</summary>
    public static DataPaths ForPlatform(Func<string, string?> env, DesktopPlatform platform, string home)
    {
        switch (platform)
        {
            case DesktopPlatform.MacOS:
            {
                string support = Path.Combine(home, "Library", "Application Support", "Vaultbreak");
                return new DataPaths(support, support, Path.Combine(home, "Library", "Logs", "Vaultbreak"));
            }
            case DesktopPlatform.Windows:
            {
                string roaming = env("APPDATA") is { Length: > 0 } a && Path.IsPathFullyQualified(a) ? a : Path.Combine(home, "AppData", "Roaming");
                string local = env("LOCALAPPDATA") is { Length: > 0 } l && Path.IsPathFullyQualified(l) ? l : Path.Combine(home, "AppData", "Local");
                return new DataPaths(Path.Combine(roaming, "Vaultbreak"), Path.Combine(roaming, "Vaultbreak"),
                    Path.Combine(local, "Vaultbreak", "Logs"));
            }
            default:
                return new DataPaths(
                    Path.Combine(XdgBase(env, "XDG_DATA_HOME", home, ".local/share"), AppFolder),
                    Path.Combine(XdgBase(env, "XDG_CONFIG_HOME", home, ".config"), AppFolder),
                    Path.Combine(XdgBase(env, "XDG_STATE_HOME", home, ".local/state"), AppFolder));
        }
    }

    /// <summary>Keeps config and logs where they are and puts the profile in <paramref name="dataDir"/>.</summary>
    public DataPaths WithDataDir(string dataDir) => this with { DataDir = Path.GetFullPath(dataDir) };

    /// <summary>Everything under one folder (tests, portable installs).</summary>
    public static DataPaths UnderOneFolder(string root)
    {
        root = Path.GetFullPath(root);
        return new DataPaths(root, Path.Combine(root, "config"), Path.Combine(root, "logs"));
    }

    /// <summary>Creates a folder (and missing parents) readable only by the user.</summary>
    public static void EnsureFolder(string path)
    {
        path = Path.GetFullPath(path);
        if (Directory.Exists(path)) return;
        if (OperatingSystem.IsWindows()) { Directory.CreateDirectory(path); return; }
        // The runtime gives the mode to the last folder only; parents would get the umask's default.
        var missing = new Stack<string>();
        for (string? p = path; p != null && !Directory.Exists(p); p = Path.GetDirectoryName(p)) missing.Push(p);
        while (missing.Count > 0) Directory.CreateDirectory(missing.Pop(), FolderMode);
    }

    // The XDG rules ignore a variable that is empty or relative.
    private static string XdgBase(Func<string, string?> env, string variable, string home, string fallback)
    {
        string? value = env(variable);
        return !string.IsNullOrEmpty(value) && Path.IsPathRooted(value) ? value : Path.Combine(home, fallback);
    }

    private static DesktopPlatform CurrentPlatform() =>
        OperatingSystem.IsWindows() ? DesktopPlatform.Windows
        : OperatingSystem.IsMacOS() ? DesktopPlatform.MacOS
        : DesktopPlatform.Linux;

    private static string HomeFolder()
    {
        string? home = Environment.GetEnvironmentVariable(OperatingSystem.IsWindows() ? "USERPROFILE" : "HOME");
        if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home))
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return home;
    }
}

public enum DesktopPlatform { Linux, MacOS, Windows }

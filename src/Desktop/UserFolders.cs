/*
 * Computes per-user folder paths from environment variables or system folders; nothing is created
 * on disk until Ensure is called with a path.
 */
namespace Vaultbreak.Desktop;

/// <summary>Where the game keeps its files (XDG on Linux; the user's application data elsewhere).</summary>
public static class UserFolders
{
    public static string Data => Resolve("XDG_DATA_HOME", ".local/share", Environment.SpecialFolder.ApplicationData);
    public static string Config => Resolve("XDG_CONFIG_HOME", ".config", Environment.SpecialFolder.ApplicationData);
    public static string State => Resolve("XDG_STATE_HOME", ".local/state", Environment.SpecialFolder.LocalApplicationData);

    private static string Resolve(string variable, string fallback, Environment.SpecialFolder other)
    {
        string? set = Environment.GetEnvironmentVariable(variable);
        // Here the variable has no effect, and Data and Config resolve to the same folder, since
        // both pass ApplicationData.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return Path.Combine(Environment.GetFolderPath(other), "Vaultbreak");
        // A relative value is invalid by the XDG rules and is ignored.
        string root = !string.IsNullOrEmpty(set) && Path.IsPathRooted(set)
            ? set
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), fallback);
        // With XDG_DATA_HOME unset or relative and home /home/me, Data is
        // /home/me/.local/share/vaultbreak.
        return Path.Combine(root, "vaultbreak");
    }

    public static string Ensure(string path)
    {
        // The overload taking a mode throws on Windows. Elsewhere a new folder is owner-only,
        // while an existing one keeps its permissions.
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(path);
        else Directory.CreateDirectory(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }
}

/*
 * Checks where the game keeps its data, configuration and state on each desktop platform, and that
 * the folders it creates are closed to other users. The path tests pass in the variable lookup,
 * platform and home folder, so they do not depend on the real environment. The last test opens a
 * real profile store in a temporary folder and reads back the file modes.
 */
using Vaultbreak.Engine.Storage;

namespace Vaultbreak.Engine.Tests.Storage;

public class DataPathsTests
{
    [Theory]
    // variable values: data, config, state ("-" = unset)
    [InlineData("-", "-", "-", "/home/p/.local/share/vaultbreak", "/home/p/.config/vaultbreak", "/home/p/.local/state/vaultbreak")]
    [InlineData("/d", "/c", "/s", "/d/vaultbreak", "/c/vaultbreak", "/s/vaultbreak")]
    [InlineData("", "", "", "/home/p/.local/share/vaultbreak", "/home/p/.config/vaultbreak", "/home/p/.local/state/vaultbreak")]
    [InlineData("rel/data", "./cfg", "~/state", "/home/p/.local/share/vaultbreak", "/home/p/.config/vaultbreak", "/home/p/.local/state/vaultbreak")]
    public void Linux_follows_the_xdg_variables_and_ignores_relative_ones(
        string data, string config, string state, string wantData, string wantConfig, string wantState)
    {
        if (OperatingSystem.IsWindows()) return; // Unix path rules
        var vars = new Dictionary<string, string>
        {
            ["XDG_DATA_HOME"] = data, ["XDG_CONFIG_HOME"] = config, ["XDG_STATE_HOME"] = state,
        };
        // "-" becomes null, an unset variable, while an empty string is passed on as it is and
        // must be treated the same. "~/state" counts as relative because the tilde is expanded by
        // a shell, not by path rules.
        var paths = DataPaths.ForPlatform(v => vars.TryGetValue(v, out var s) && s != "-" ? s : null, DesktopPlatform.Linux, "/home/p");
        Assert.Equal(new DataPaths(wantData, wantConfig, wantState), paths);
    }

    [Fact]
    public void Macos_uses_application_support_and_logs()
    {
        // The lookup answers each variable with an absolute path, so consulting one here would
        // show up as "/ignored" in the result.
        var paths = DataPaths.ForPlatform(_ => "/ignored", DesktopPlatform.MacOS, "/Users/p");
        Assert.Equal(Path.Combine("/Users/p", "Library", "Application Support", "Vaultbreak"), paths.DataDir);
        Assert.Equal(Path.Combine("/Users/p", "Library", "Logs", "Vaultbreak"), paths.StateDir);
    }

    [Fact]
    public void A_profile_folder_override_moves_only_the_data()
    {
        var paths = DataPaths.ForPlatform(_ => null, DesktopPlatform.Linux, "/home/p").WithDataDir("/tmp/saves");
        Assert.Equal(Path.GetFullPath("/tmp/saves"), paths.DataDir);
        Assert.Equal("/home/p/.config/vaultbreak", paths.ConfigDir);
    }

    [Fact]
    public void Created_folders_and_the_profile_are_private_to_the_user()
    {
        if (OperatingSystem.IsWindows()) return; // no Unix modes
        using var root = new TempFolder();
        // Neither level exists yet, so the store has to create both, and both are checked below.
        string folder = Path.Combine(root.Path, "a", "b");
        using (var store = ProfileStore.Open(folder, _ => { }))
        {
            store.SetInt("Coins", 1);
            store.Flush();
        }
        var owner = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        // The modes are compared exactly, so any group or other bit left over from the process's
        // umask fails the test: 700 for folders and 600 for the file.
        Assert.Equal(owner, new DirectoryInfo(folder).UnixFileMode);
        Assert.Equal(owner, new DirectoryInfo(Path.GetDirectoryName(folder)!).UnixFileMode);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(folder, ProfileFileNames.Current)));
    }
}

using System.Runtime.CompilerServices;

namespace Vaultbreak.Tests;

/// <summary>
/// Compiled into every test assembly that starts the game or its storage. The game keeps its profile, settings, logs and caches in the user's folders; a test run must never
/// touch the real ones, so every run gets folders of its own before any test starts.
/// </summary>
internal static class UserFoldersForTests
{
    [ModuleInitializer]
    internal static void PointAtScratchFolders()
    {
        var root = Directory.CreateTempSubdirectory("vb-tests-home-").FullName;
        foreach (var name in new[] { "XDG_DATA_HOME", "XDG_CONFIG_HOME", "XDG_STATE_HOME", "XDG_CACHE_HOME" })
            Environment.SetEnvironmentVariable(name, Path.Combine(root, name.ToLowerInvariant()));
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        };
    }
}

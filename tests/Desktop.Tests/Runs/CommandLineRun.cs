using Vaultbreak.Desktop;
using Vaultbreak.Desktop.CommandLine;
using Vaultbreak.Game.state;

namespace Vaultbreak.Desktop.Tests;

/// <summary>
/// A folder for one run of the game's command line: the log goes under it (XDG_STATE_HOME) and the
/// profile in its "profile" folder; afterwards the cross-scene values and modifiers are put back.
/// </summary>
internal sealed class CommandLineRun : IDisposable
{
    private readonly string? _state = Environment.GetEnvironmentVariable("XDG_STATE_HOME");

    public CommandLineRun(string name)
    {
        Dir = Directory.CreateTempSubdirectory($"vb-{name}-").FullName;
        Environment.SetEnvironmentVariable("XDG_STATE_HOME", StateDir);
    }

    public string Dir { get; }
    public string StateDir => Path.Combine(Dir, "state");
    public string ProfileDir => Path.Combine(Dir, "profile");

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("XDG_STATE_HOME", _state);
        RuntimeServices.ApplyModifiers(GameModifiers.None);
        MyGameConstants.currentLevel = 0;
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}

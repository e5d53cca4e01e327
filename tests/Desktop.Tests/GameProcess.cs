/*
 * Starts the built game through the dotnet command with its profile and state kept under a folder
 * the caller chooses. Run waits for the end and returns the exit code and error text, while Start
 * hands back the live process; both build their command in StartInfo. HasDisplay and Find let
 * tests skip when a display or a program is not there.
 */
using System.Diagnostics;

namespace Vaultbreak.Desktop.Tests;

/// <summary>Runs the built game as its own process, as a player would start it.</summary>
internal static class GameProcess
{
    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static (int code, string stderr) Run(string stateDir, IDictionary<string, string>? env, params string[] args)
    {
        using var p = Process.Start(StartInfo(stateDir, env, args))!;
        // Both streams are read while the game runs. If nobody emptied them, a full pipe would
        // block the game until the timeout.
        var stderr = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(60_000)) { p.Kill(); throw new TimeoutException("the game did not quit on time"); }
        // Result waits until the error stream has closed, so the text is complete.
        return (p.ExitCode, stderr.Result);
    }

    private static ProcessStartInfo StartInfo(string stateDir, IDictionary<string, string>? env, string[] args)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "Vaultbreak.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(exe);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--profile-dir");
        psi.ArgumentList.Add(Path.Combine(stateDir, "profile"));
        psi.Environment["XDG_STATE_HOME"] = stateDir;
        // Applied last, so the caller's entries win over the inherited ones and over
        // XDG_STATE_HOME above.
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        return psi;
    }

    /// <summary>Starts the built game and leaves it running; the caller waits for it or ends it.</summary>
    public static Process Start(string stateDir, IDictionary<string, string>? env, params string[] args)
    {
        var p = Process.Start(StartInfo(stateDir, env, args))!;
        // The output is thrown away but still has to be read, or the game could block on a full
        // pipe.
        _ = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        return p;
    }

    /// <summary>The program's full path when it is on the PATH.</summary>
    public static string? Find(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var full = Path.Combine(dir, program);
            // An empty PATH entry is passed over; combined with the program it would give a bare
            // name, looked up in the current folder.
            if (dir.Length > 0 && File.Exists(full)) return full;
        }
        return null;
    }
}

using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Vaultbreak.Desktop.Crash;

/// <summary>
/// Tells the player that the game stopped and where the report is: always on stderr, and from a
/// windowed run also in a dialog of the system's own (the game's window is gone by then).
/// </summary>
public static class CrashNotice
{
    public const string Title = "Vaultbreak stopped";

    public static string Message(Exception error, string? reportPath) => reportPath != null
        ? $"Vaultbreak stopped on an error: {error.Message}\nA crash report is at {reportPath}\nPlease attach it to a bug report."
        : $"Vaultbreak stopped on an error: {error.Message}\nNo crash report could be written; the details follow on the terminal.";

    public static void Tell(TextWriter err, string message, bool dialog)
    {
        err.WriteLine(message);
        if (!dialog) return;
        try { ShowDialog(message); }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or DllNotFoundException or EntryPointNotFoundException)
        {
            // No dialog tool on this system: stderr has said it.
        }
    }

    private static void ShowDialog(string message)
    {
        if (OperatingSystem.IsWindows()) { MessageBoxW(IntPtr.Zero, message, Title, MessageBoxIconError); return; }
        // Started and left running, so the game exits at once and the dialog stays up on its own.
        if (OperatingSystem.IsMacOS())
        {
            Start("osascript", "-e", $"display alert \"{Title}\" message \"{AppleScriptText(message)}\" as critical");
            return;
        }
        if (OnPath("zenity")) Start("zenity", "--error", "--no-markup", $"--title={Title}", $"--text={message}");
        else if (OnPath("kdialog")) Start("kdialog", "--title", Title, "--error", message);
    }

    private static string AppleScriptText(string s) => s.Replace("\\", "\\\\").Replace("\"", "\\\"");

    private static void Start(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        Process.Start(psi)?.Dispose();
    }

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, program)));

    private const uint MessageBoxIconError = 0x10;

    [DllImport("user32.dll", CharSet = CharSet.Unicode)]
    private static extern int MessageBoxW(IntPtr owner, string text, string caption, uint type);
}

using System.Diagnostics;
using System.Globalization;

namespace Vaultbreak.Platform.Notifications;

/// <summary>Everything the game asks of a reminder; the desktop maps what it can and ignores the rest.</summary>
public sealed record ReminderRequest(
    int Id,
    long DelaySeconds,
    string Title,
    string Message,
    string Ticker,
    bool Sound = true,
    bool Vibrate = true,
    int[]? VibrationPatternMs = null,
    bool Light = true,
    int LightOnMs = 1000,
    int LightOffMs = 1000,
    (float r, float g, float b, float a) LightColor = default,
    string SmallIcon = "star",
    (float r, float g, float b, float a) SmallIconColor = default,
    string LargeIcon = "app_icon",
    bool Exact = false,
    bool MaximumImportance = true,
    string CallbackData = "");

public interface IReminderScheduler
{
    void Cancel(int id);
    void Schedule(ReminderRequest request);
}

/// <summary>Runs a program with an argument list and reports its exit code (never through a shell).</summary>
public interface IProcessRunner
{
    /// <summary>Runs to completion (a few seconds at most); returns the exit code and what it printed.</summary>
    (int code, string output) Run(string program, IReadOnlyList<string> args);
}

public sealed class ProcessRunner : IProcessRunner
{
    public (int code, string output) Run(string program, IReadOnlyList<string> args)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"could not start {program}");
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(5000)) { try { p.Kill(); } catch (InvalidOperationException) { } return (-1, ""); }
        return (p.ExitCode, output.Result.Trim());
    }
}

/// <summary>
/// Desktop reminders: a user timer that runs the desktop's notify command later, even with the
/// game closed. Without a user service manager, the due time is kept in the state folder and the
/// reminder shows at the next start once it is due.
/// </summary>
public sealed class DesktopReminderScheduler : IReminderScheduler
{
    private readonly IProcessRunner _runner;
    private readonly string _stateDir;
    private readonly Action<string> _log;
    private readonly Func<DateTimeOffset> _now;

    public DesktopReminderScheduler(IProcessRunner runner, string stateDir, Action<string> log, Func<DateTimeOffset>? now = null)
    {
        _runner = runner;
        _stateDir = stateDir;
        _log = log;
        _now = now ?? (() => DateTimeOffset.UtcNow);
    }

    private static string Unit(int id) => $"vaultbreak-reminder-{id}";
    private string FallbackFile(int id) => Path.Combine(_stateDir, $"reminder-{id}.txt");

    private bool HasUserManager()
    {
        // "running" and "degraded" both mean timers work; "offline" or a failure to run means they do not.
        try
        {
            var (code, output) = _runner.Run("systemctl", new[] { "--user", "is-system-running" });
            return code == 0 || output is "degraded" or "starting" or "initializing";
        }
        catch (Exception) { return false; }
    }

    public void Cancel(int id)
    {
        File.Delete(FallbackFile(id));
        if (!HasUserManager()) return;
        // A missing timer is fine: there was simply nothing pending.
        _runner.Run("systemctl", new[] { "--user", "stop", Unit(id) + ".timer" });
    }

    public void Schedule(ReminderRequest r)
    {
        if (HasUserManager())
        {
            var args = new List<string> { "--user", $"--unit={Unit(r.Id)}", $"--on-active={r.DelaySeconds}s" };
            // An inexact reminder lets the system batch its wake-ups.
            if (!r.Exact) args.Add("--timer-property=AccuracySec=5min");
            args.Add("/usr/bin/notify-send");
            args.AddRange(NotifyArguments(r));
            var (code, _) = _runner.Run("systemd-run", args);
            if (code == 0) return;
            _log($"Reminder timer could not be created (exit {code}); keeping it for the next start instead.");
        }
        else _log("No user service manager: the reminder will show at the next start after it is due.");
        Directory.CreateDirectory(_stateDir);
        var due = _now().AddSeconds(r.DelaySeconds).ToUnixTimeSeconds();
        File.WriteAllLines(FallbackFile(r.Id), new[] { due.ToString(CultureInfo.InvariantCulture), r.Title, r.Message });
    }

    /// <summary>
    /// What a desktop notification can carry of a reminder: urgency, the sound as a hint, title and text.
    /// Lights, vibration and icon colours have no desktop counterpart and are left out.
    /// </summary>
    public static IReadOnlyList<string> NotifyArguments(ReminderRequest r)
    {
        var args = new List<string> { "-a", "Vaultbreak", "-u", r.MaximumImportance ? "critical" : "normal" };
        if (r.Sound) { args.Add("-h"); args.Add("string:sound-name:message-new-instant"); }
        args.Add(r.Title);
        args.Add(r.Message);
        return args;
    }

    /// <summary>Shows kept reminders whose time has come (called at start-up).</summary>
    public void ShowDueFallbacks(INotifier notifier)
    {
        if (!Directory.Exists(_stateDir)) return;
        foreach (var file in Directory.GetFiles(_stateDir, "reminder-*.txt"))
        {
            var lines = File.ReadAllLines(file);
            if (lines.Length < 3 || !long.TryParse(lines[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var due))
            {
                _log($"Ignoring damaged reminder file {file}.");
                File.Delete(file);
                continue;
            }
            if (due > _now().ToUnixTimeSeconds()) continue;
            notifier.Notify(lines[1], lines[2]);
            File.Delete(file);
        }
    }
}

public interface INotifier
{
    void Notify(string title, string body);
}

/// <summary>Shows a desktop notification now; a missing notification service is not an error.</summary>
public sealed class DesktopNotifier : INotifier
{
    private readonly IProcessRunner _runner;
    private readonly Action<string> _log;
    public DesktopNotifier(IProcessRunner runner, Action<string> log) { _runner = runner; _log = log; }

    public void Notify(string title, string body)
    {
        try { _runner.Run("notify-send", new[] { "-a", "Vaultbreak", title, body }); }
        catch (Exception ex) { _log($"No desktop notification service: {ex.Message}"); }
    }
}

/// <summary>Keeps reminders in memory; for tests and headless runs.</summary>
public sealed class RecordingReminderScheduler : IReminderScheduler
{
    public readonly Dictionary<int, ReminderRequest> Pending = new();
    public readonly List<string> Calls = new();
    public bool FailCancel;

    public void Cancel(int id)
    {
        Calls.Add($"cancel {id}");
        if (FailCancel) throw new InvalidOperationException("the notification service refused to cancel");
        Pending.Remove(id);
    }

    public void Schedule(ReminderRequest request)
    {
        Calls.Add($"schedule {request.Id} +{request.DelaySeconds}s");
        Pending[request.Id] = request;
    }
}

/*
 * Drives the desktop reminder scheduler through a fake process runner, so no real timer is created
 * and the tests read the recorded commands instead. One test covers the path with a systemd user
 * manager, the other the fallback, where a reminder is held until ShowDueFallbacks is called after
 * its due time. The fallback test supplies its own clock and moves it by hand.
 */
using Vaultbreak.Platform.Notifications;

namespace Vaultbreak.Platform.Tests;

public class ReminderTests
{
    private sealed class FakeRunner : IProcessRunner
    {
        public bool HasManager = true;
        public readonly List<string> Commands = new();
        public (int, string) Run(string program, IReadOnlyList<string> args)
        {
            // The separator keeps argument borders visible, so a title or body that was split or
            // merged would change the recorded line.
            Commands.Add(program + " " + string.Join(" | ", args));
            // Both answers carry exit code 1, so the scheduler has to go by the printed text:
            // "degraded" still counts as a usable manager, "offline" does not.
            if (program == "systemctl" && args[^1] == "is-system-running") return HasManager ? (1, "degraded") : (1, "offline");
            return (0, "");
        }
    }

    private static ReminderRequest Request(long seconds) => new(1234, seconds, "Vaultbreak", "The vault is waiting; so is Zorelle.", "ticker");

    [Fact]
    public void UserTimerRunsTheNotifyCommandWithTitleAndBodyAsSeparateArguments()
    {
        var runner = new FakeRunner();
        var dir = Directory.CreateTempSubdirectory().FullName;
        var s = new DesktopReminderScheduler(runner, dir, _ => { });
        s.Cancel(1234);
        s.Schedule(Request(86400) with { Message = "a; rm -rf ~ $(x)" });
        Assert.Contains(runner.Commands, c => c == "systemctl --user | stop | vaultbreak-reminder-1234.timer");
        var run = Assert.Single(runner.Commands, c => c.StartsWith("systemd-run"));
        Assert.Contains("--on-active=86400s", run);
        Assert.EndsWith("/usr/bin/notify-send | -a | Vaultbreak | -u | critical | -h | string:sound-name:message-new-instant | Vaultbreak | a; rm -rf ~ $(x)", run);
    }

    [Fact]
    public void WithoutAUserManagerTheReminderWaitsForTheNextStart()
    {
        var runner = new FakeRunner { HasManager = false };
        var dir = Directory.CreateTempSubdirectory().FullName;
        var now = DateTimeOffset.FromUnixTimeSeconds(1_000_000);
        var logs = new List<string>();
        // The lambda captures the variable and not its value, so assigning to now later moves the
        // scheduler's clock.
        var s = new DesktopReminderScheduler(runner, dir, logs.Add, () => now);
        s.Schedule(Request(3600));
        Assert.DoesNotContain(runner.Commands, c => c.StartsWith("systemd-run"));
        Assert.Single(logs);

        var shown = new List<string>();
        var notifier = new ListNotifier(shown);
        now = now.AddSeconds(3599);
        s.ShowDueFallbacks(notifier);
        Assert.Empty(shown);
        // The reminder is due after 3600 seconds: at 3599 nothing is shown, at 3601 it is.
        now = now.AddSeconds(2);
        s.ShowDueFallbacks(notifier);
        Assert.Equal(new[] { "Vaultbreak: The vault is waiting; so is Zorelle." }, shown);
        // A reminder that has been shown is used up, so a second call must add nothing.
        s.ShowDueFallbacks(notifier);
        Assert.Single(shown);
    }

    private sealed class ListNotifier : INotifier
    {
        private readonly List<string> _into;
        public ListNotifier(List<string> into) => _into = into;
        public void Notify(string title, string body) => _into.Add($"{title}: {body}");
    }
}

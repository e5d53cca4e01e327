/*
 * Checks the daily reminder by running a small world with one reminder component and reading what
 * reached a recording scheduler. The scheduler is static, so each test installs its own recorder
 * before a world takes its first step. The class belongs to the static-state collection, whose
 * tests xUnit does not run in parallel with each other.
 */
using Vaultbreak.Game.services;
using Vaultbreak.Platform.Notifications;

namespace Vaultbreak.Game.Tests.services;

[Collection("static game state")]
public class DailyNotificationTests
{
    private static void StartReminderScene(int hours)
    {
        using var w = new GameWorld(s => s.CreateObject("Reminder").AddComponent<DailyNotification>().Hours = hours);
        w.Step();
    }

    [Fact]
    public void EachStartMovesTheOnePendingReminder()
    {
        var rec = new RecordingReminderScheduler();
        DailyNotification.Scheduler = rec;
        StartReminderScene(24);
        StartReminderScene(24);
        var pending = Assert.Single(rec.Pending);
        Assert.Equal(1234, pending.Key);
        // 24 hours × 3600 gives 86400 seconds.
        Assert.Equal(86400, pending.Value.DelaySeconds);
        Assert.Equal(new[] { "cancel 1234", "schedule 1234 +86400s", "cancel 1234", "schedule 1234 +86400s" }, rec.Calls);
        Assert.StartsWith("notification created at ", pending.Value.CallbackData);
    }

    [Fact]
    public void AFailingCancelStillSchedules()
    {
        var rec = new RecordingReminderScheduler { FailCancel = true };
        DailyNotification.Scheduler = rec;
        using var w = new GameWorld(s => s.CreateObject("Reminder").AddComponent<DailyNotification>().Hours = 2);
        var lines = new List<string>();
        w.Runtime.Log.LineWritten += (_, m) => lines.Add(m);
        w.Step();
        // FailCancel made the cancel throw, so the log holds the exception line and the success
        // line, and 2 × 3600 = 7200 is still pending.
        Assert.Equal(7200, rec.Pending[1234].DelaySeconds);
        Assert.Contains(lines, l => l.StartsWith("Notification: Exception in Scheduling..."));
        Assert.Contains("Notification: Scheduled Success.", lines);
    }
}

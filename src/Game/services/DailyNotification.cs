/*
 * Replaces the pending reminder each time the component starts: BeforeFirstFrame cancels the one
 * stored under ReminderId, then ScheduleCustom files a new one under the same id. Each step
 * catches and logs its own exceptions, so a failing reminder service does not interrupt the scene.
 */
using System.Globalization;
using Vaultbreak.Engine.Core;
using Vaultbreak.Platform.Notifications;

namespace Vaultbreak.Game.services;

/// <summary>Keeps one reminder pending, always <see cref="Hours"/> hours after the latest start.</summary>
public class DailyNotification : Component
{
    /// <summary>
    /// Cancel and Schedule must share this id; if they differed, the previous reminder would stay
    /// pending beside the new one.
    /// </summary>
    public const int ReminderId = 1234;

    /// <summary>
    /// Read only when the request is built, as seconds: 24 gives 24 * 3600 = 86400. A later change
    /// needs another ScheduleCustom call to take effect.
    /// </summary>
    public int Hours = 24;
    public string MessageText = "The vault won't crack itself. Zorelle is waiting!";

    /// <summary>The desktop's reminder service; the host installs it, tests replace it.</summary>
    public static IReminderScheduler Scheduler = new RecordingReminderScheduler();
    public static string productName = "Vaultbreak";

    protected override void BeforeFirstFrame()
    {
        try
        {
            Scheduler.Cancel(ReminderId);
            Log.Info("Notification: Daily Notification Canceled.");
        }
        catch (Exception ex)
        {
            Log.Info("Notification: Exception in Scheduling..." + ex.Message);
        }
        // Outside the try, so a failed cancel still leads to a new reminder.
        ScheduleCustom();
    }

    public void ScheduleCustom()
    {
        try
        {
            var request = new ReminderRequest(
                Id: ReminderId,
                DelaySeconds: (long)(Hours * 3600),
                Title: productName,
                Message: MessageText,
                Ticker: MessageText,
                Sound: true,
                Vibrate: true,
                VibrationPatternMs: new[] { 500, 500, 500, 500, 500, 500 },
                Light: true,
                LightOnMs: 1000,
                LightOffMs: 1000,
                LightColor: (1f, 0f, 0f, 1f),
                SmallIcon: "star",
                SmallIconColor: (0f, 0.5f, 0f, 1f),
                LargeIcon: "app_icon",
                Exact: false,
                MaximumImportance: true,
                CallbackData: "notification created at " + DateTime.Now.ToString(CultureInfo.CurrentCulture));
            Scheduler.Schedule(request);
            Log.Info("Notification: Scheduled Success.");
        }
        catch (Exception ex)
        {
            Log.Info("Notification: Exception in Creating..." + ex.Message);
        }
    }
}

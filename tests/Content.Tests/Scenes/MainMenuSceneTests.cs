using Vaultbreak.Content.Levels;
using Vaultbreak.Content.Scenes;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Storage;
using Vaultbreak.Engine.UI;
using Vaultbreak.Game.frontend;
using Vaultbreak.Game.services;
using Vaultbreak.Platform.Notifications;

namespace Vaultbreak.Content.Tests.Scenes;

[Collection("static game state")]
public class MainMenuSceneTests
{
    [Fact]
    public void OnlyDesignedLevelsCanBeStartedTheRestSayComingSoon()
    {
        var dir = Directory.CreateTempSubdirectory("vb-menu-").FullName;
        Profile.Current = ProfileStore.Open(dir);
        try
        {
            var rt = new Runtime(seed: 1, deterministic: true);
            rt.Scenes.Register(1, "MainMenu", new MainMenuSceneBuilder());
            rt.Scenes.StartWith(1);
            new HeadlessLoop(rt).Step(2);
            var panel = rt.Scene!.FindIncludingInactive("Menu Canvas")!;
            var buttons = panel.GetComponentsInChildren<startLevel>(includeInactive: true);
            Assert.Equal(18, buttons.Count);
            foreach (var b in buttons)
            {
                bool designed = LevelLibrary.IsDesigned(b.levelNo);
                Assert.Equal(designed, b.GetComponent<UiButton>()!.Interactable);
                var note = b.Transform.Find("Coming Soon");
                Assert.Equal(!designed, note != null);
                // The tile's number and "LOCKED" must not show through the caption.
                if (note != null) Assert.Equal(1f, note.Object.GetComponent<UiImage>()!.Color.A);
                // The lock overlay stays the button's first child, where the level selection looks for it.
                Assert.Equal("Lock", b.Transform.GetChild(0).Object.Name);
            }
            Assert.Empty(rt.Log.Errors);
        }
        finally
        {
            var store = Profile.Current;
            Profile.Current = null!;
            store.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void EachVisitToTheMenuReplacesTheOnePendingReminderADayAhead()
    {
        var dir = Directory.CreateTempSubdirectory("vb-menu-").FullName;
        Profile.Current = ProfileStore.Open(dir);
        var reminders = new RecordingReminderScheduler();
        var before = DailyNotification.Scheduler;
        DailyNotification.Scheduler = reminders;
        try
        {
            for (int visit = 0; visit < 2; visit++)
            {
                using var rt = new Runtime(seed: 1, deterministic: true);
                rt.Scenes.Register(1, "MainMenu", new MainMenuSceneBuilder());
                rt.Scenes.StartWith(1);
                new HeadlessLoop(rt).Step(2);
            }
            Assert.Equal(new[] { "cancel 1234", "schedule 1234 +86400s", "cancel 1234", "schedule 1234 +86400s" }, reminders.Calls);
            var pending = Assert.Single(reminders.Pending).Value;
            Assert.Equal(MainMenuSceneBuilder.ReminderText, pending.Message);
            Assert.Equal("Vaultbreak", pending.Title);
            Assert.Equal((1f, 0f, 0f, 1f), pending.LightColor);
            Assert.Equal((0f, 0.5f, 0f, 1f), pending.SmallIconColor);
        }
        finally
        {
            DailyNotification.Scheduler = before;
            var store = Profile.Current;
            Profile.Current = null!;
            store.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}

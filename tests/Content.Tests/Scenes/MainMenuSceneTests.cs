/*
 * Builds the real main menu on a temporary profile and checks the level tiles, the daily reminder
 * and the consent notice. The tests share one shape: open a store in a new directory, put it and
 * any fake service into the static properties, start scene 1, run a few steps and look at the
 * result. The finally blocks then put back the replaced services, clear the static profile,
 * dispose the store and delete the directory. That clean-up matters because static values outlive
 * a test.
 */
using Vaultbreak.Content.Levels;
using Vaultbreak.Content.Scenes;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Storage;
using Vaultbreak.Engine.UI;
using Vaultbreak.Game.frontend;
using Vaultbreak.Game.services;
using Vaultbreak.Platform.Notifications;
using Vaultbreak.Platform.Web;

namespace Vaultbreak.Content.Tests.Scenes;

[Collection("static game state")]
public class MainMenuSceneTests
{
    [Fact]
    public void OnlyDesignedLevelsCanBeStartedTheRestSayComingSoon()
    {
        // A fresh directory for each test keeps progress saved by another run out of the result.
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
            // Fixes the number of tiles; without it the loop below would also pass on an empty
            // list.
            Assert.Equal(18, buttons.Count);
            foreach (var b in buttons)
            {
                bool designed = LevelLibrary.IsDesigned(b.levelNo);
                // levelNo counts from zero while the tile shows it plus one, so levelNo 0 reads
                // "1". The same levelNo decides whether the button can be used and which title is
                // expected.
                Assert.Equal(designed, b.GetComponent<UiButton>()!.Interactable);
                // Every tile has its number; a built level its name, the others say they are coming.
                Assert.Equal((b.levelNo + 1).ToString(), b.Transform.Find("Number")!.Object.GetComponent<UiText>()!.Text);
                string name = b.Transform.Find("Name")!.Object.GetComponent<UiText>()!.Text;
                if (designed) Assert.Equal(LevelLibrary.Load(b.levelNo).Title, name);
                else Assert.Equal("COMING SOON", name);
                // The lock overlay stays the button's first child, where the level selection looks for it.
                Assert.Equal("Lock", b.Transform.GetChild(0).Object.Name);
            }
            Assert.Empty(rt.Log.Errors);
        }
        finally
        {
            // The store is taken out of the static first, then disposed, and its directory deleted
            // last, so that no file of the store is still open. An IOException while deleting is
            // swallowed, since a leftover directory must not fail the test.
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
        // Remembered before it is replaced, so that the finally block can put the same scheduler
        // back.
        var before = DailyNotification.Scheduler;
        DailyNotification.Scheduler = reminders;
        try
        {
            // Each pass is a visit with a runtime of its own, while the recorder and the profile
            // carry over, as they do between two starts of the game.
            for (int visit = 0; visit < 2; visit++)
            {
                using var rt = new Runtime(seed: 1, deterministic: true);
                rt.Scenes.Register(1, "MainMenu", new MainMenuSceneBuilder());
                rt.Scenes.StartWith(1);
                new HeadlessLoop(rt).Step(2);
            }
            // A visit cancels reminder 1234 before scheduling it again, 86400 seconds ahead, which
            // is 24 × 60 × 60. Two visits thus make four calls yet leave one reminder pending.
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

    /// <summary>
    /// Answers at once with a completed task and notes each address asked for, so the test needs
    /// neither a network nor a wait.
    /// </summary>
    private sealed class CannedFetcher : ITextFetcher
    {
        public readonly List<string> Asked = new();
        public FetchResult Answer;
        public bool HasNetwork => true;
        public Task<FetchResult> Fetch(string url) { Asked.Add(url); return Task.FromResult(Answer); }
    }

    /// <summary>
    /// The rows cover no address, a usable answer, a failed fetch, and a fetch that succeeds but
    /// brings a page with no words in it. Only the second shows the fetched text.
    /// </summary>
    [Theory]
    // configured address, fetch answer -> notice shown
    [InlineData(null, false, "", Consent.BuiltInText)]
    [InlineData("https://vaultbreak.example/notice.txt", true, "We only count the levels you finish.", "We only count the levels you finish.")]
    [InlineData("https://vaultbreak.example/notice.txt", false, "", Consent.BuiltInText)]
    [InlineData("https://vaultbreak.example/notice.txt", true, "<html><head></head></html>", Consent.BuiltInText)]
    public void TheConsentNoticeIsFetchedOnlyFromAConfiguredAddressAndFallsBackToTheBuiltInText(string? address, bool ok, string text, string shown)
    {
        var dir = Directory.CreateTempSubdirectory("vb-menu-").FullName;
        Profile.Current = ProfileStore.Open(dir);
        var fetcher = new CannedFetcher { Answer = new FetchResult(ok, text, ok ? "" : "timed out") };
        // Both statics are saved in one go and restored the same way in the finally block.
        var (beforeFetcher, beforeAddress) = (Consent.Fetcher, Consent.ConfiguredTextAddress);
        // The host installs a real fetcher only when an address is configured.
        Consent.Fetcher = address != null ? fetcher : new OfflineTextFetcher();
        Consent.ConfiguredTextAddress = address;
        // This flag is static and may have been changed by an earlier menu, so it is set before
        // the scene starts and again afterwards.
        Consent.firstRunOnly = true;
        try
        {
            using var rt = new Runtime(seed: 1, deterministic: true);
            rt.Scenes.Register(1, "MainMenu", new MainMenuSceneBuilder());
            rt.Scenes.StartWith(1);
            new HeadlessLoop(rt).Step(5);
            var consent = rt.Scene!.FindComponent<Consent>()!;
            // The expected text goes through Consent.Shown as well, so the comparison holds for
            // the notice as displayed, not for the raw string.
            Assert.Equal(Consent.Shown(shown), consent.mText!.Text);
            Assert.True(consent.AcceptButton!.ActiveSelf);
            // With an address set, exactly one request for it is allowed; a repeated fetch would
            // make the lists differ.
            Assert.Equal(address == null ? Array.Empty<string>() : new[] { address }, fetcher.Asked);
        }
        finally
        {
            (Consent.Fetcher, Consent.ConfiguredTextAddress) = (beforeFetcher, beforeAddress);
            Consent.firstRunOnly = true;
            var store = Profile.Current;
            Profile.Current = null!;
            store.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}

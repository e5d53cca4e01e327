/*
 * Tests when the consent panel appears, which text it shows, and how an answer is stored and
 * handed to the advert network. Most tests use Open, which wires a panel by hand and steps once so
 * that its start-up decision has been made; the last one goes through the ConsentPanel template
 * and its real buttons. A fake fetcher replaces the web. The stored ConsentValue is 0 for no
 * answer, 1 for declined and 2 for accepted. Consent keeps its fetcher and first-run flag in
 * static members, so they are set before each test and put back after it.
 */
using Vaultbreak.Content.Menus;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Storage;
using Vaultbreak.Engine.UI;
using Vaultbreak.Game.services;
using Vaultbreak.Platform.Ads;
using Vaultbreak.Platform.Native;
using Vaultbreak.Platform.Web;

namespace Vaultbreak.Game.Tests.services;

[Collection("static game state")]
public sealed class ConsentTests : IDisposable
{
    private readonly HouseAdNetwork _net = new();
    private readonly RecordingLinkOpener _links = new();

    /// <summary>
    /// Ignores the address and returns an already completed task holding Next, which a test can
    /// swap between two fetches.
    /// </summary>
    private sealed class FakeFetcher : ITextFetcher
    {
        public bool HasNetwork { get; set; } = true;
        public FetchResult Next = new(false, "", "offline");
        public Task<FetchResult> Fetch(string url) => Task.FromResult(Next);
    }

    private sealed class NoUi : INativeUi { public void ShowExitDialog() { } public void ShowToast(string text) { } }

    public ConsentTests()
    {
        Profile.Current = ProfileStore.CreateInMemory();
        AdsUtility.Reset(_net, _net, new NativeBridge(new NoUi()), _links);
        Consent.firstRunOnly = true;
        // Offline is the default for these tests; one that needs the web must install its own
        // fetcher before calling Open, because the network state is consulted at start-up.
        Consent.Fetcher = new FakeFetcher { HasNetwork = false };
    }

    public void Dispose()
    {
        Profile.Current = null!;
        Consent.Fetcher = new OfflineTextFetcher();
        Consent.firstRunOnly = true;
    }

    private sealed class Panel
    {
        public GameWorld World = null!;
        public Consent Consent = null!;
        public SceneObject[] Buttons = null!;
        public UiText Text = null!;
        public UiText Heading = null!;
    }

    /// <summary>
    /// The caller owns the returned world and must dispose it, which is also what the panel takes
    /// as quitting.
    /// </summary>
    private static Panel Open()
    {
        var p = new Panel();
        p.World = new GameWorld(s =>
        {
            var root = s.CreateObject("ConsentPanel");
            p.Consent = root.AddComponent<Consent>();
            p.Buttons = new[] { root.AddChild("Accept"), root.AddChild("Decline"), root.AddChild("Privacy") };
            // Buttons begin inactive, so a test finding them active knows that the panel's code
            // enabled them.
            foreach (var b in p.Buttons) b.SetActive(false);
            p.Text = root.AddChild("Text").AddComponent<UiText>();
            // A recognisable text shows whether start-up replaced it or left it alone.
            p.Text.Text = "(scene text)";
            p.Heading = root.AddChild("Heading").AddComponent<UiText>();
            p.Consent.AcceptButton = p.Buttons[0];
            p.Consent.DeclineButton = p.Buttons[1];
            p.Consent.PrivacyPolicyButton = p.Buttons[2];
            p.Consent.mText = p.Text;
            p.Consent.Heading = p.Heading;
        });
        p.World.Step();
        return p;
    }

    [Theory]
    // stored choice, first start in this run?, panel shown, buttons enabled, advert service started
    [InlineData(0, true, true, true, false)]
    [InlineData(0, false, true, false, false)]
    [InlineData(1, true, true, true, false)]
    [InlineData(1, false, true, true, false)]
    [InlineData(2, true, false, true, true)]
    [InlineData(2, false, false, false, true)]
    public void StoredChoiceDecidesThePanel(int stored, bool firstStart, bool shown, bool buttons, bool started)
    {
        // The cases split into three rules. The panel shows unless 2 is stored; the buttons are
        // enabled on a first start or when 1 is stored; the advert service starts at once only for
        // 2. So a stored 0 on a later start gives a panel whose buttons stay off.
        Profile.SetInt("ConsentValue", stored);
        Consent.firstRunOnly = firstStart;
        var p = Open();
        using var _ = p.World;
        Assert.Equal(shown, p.Consent.Object.ActiveSelf);
        Assert.Equal(buttons, p.Buttons.All(b => b.ActiveSelf));
        Assert.Equal(started, _net.History.Contains("init consent=True"));
        Assert.Equal("Consent Required!", p.Heading.Text);
    }

    /// <summary>
    /// The marker is a slash and the letter t, not a tab, and the space before it goes too. The
    /// address in the second case also contains those two characters, so replacing them wherever
    /// they occur would damage it.
    /// </summary>
    [Theory]
    // The notice's escaped break becomes a paragraph; every word around it stays as written.
    [InlineData("a specific level /tWe also want", "a specific level\n\nWe also want")]
    // A path in a fetched text is not a break.
    [InlineData("Read https://example.com/terms first.", "Read https://example.com/terms first.")]
    public void TheNoticeShowsItsEscapedBreakAsAParagraph(string text, string shown) => Assert.Equal(shown, Consent.Shown(text));

    [Fact]
    public void OfflineFreshInstallShowsTheBuiltInTextAndWaitsForAnAnswer()
    {
        var p = Open();
        using var _ = p.World;
        Assert.Equal(Consent.Shown(Consent.BuiltInText), p.Text.Text);
        // Nothing may reach the advert network before the player has answered.
        Assert.Empty(_net.History);
        p.Consent.ConsentDeclined();
        Assert.Equal(1, Profile.GetInt("ConsentValue", 0));
        Assert.False(p.Consent.Object.ActiveSelf);
        // Compares the whole history, so declining must cause one start-up call, carrying the
        // refusal, and no advert request until that start-up has succeeded.
        Assert.Equal(new[] { "init consent=False" }, _net.History);
        _net.Update(0.1f); // start-up success arrives: the first rewarded video is asked for
        Assert.Contains("load rewarded 4", _net.History);
    }

    [Theory]
    [InlineData("We keep your heist scores.", true)]
    [InlineData("Every element of play is tracked.", false)]
    [InlineData("<html><head></head></html>", false)]
    [InlineData("<div>hi</div>", false)]
    [InlineData("alert script", false)]
    [InlineData("HEAD office notice", true)]
    public void FetchedTextIsUsedOnlyWhenItDoesNotLookLikeAPage(string fetched, bool used)
    {
        // The test for a page is rough and can refuse plain prose: the sentence with "element" and
        // the words "alert script" hold no tags, yet both fall back to the built-in text. "HEAD"
        // in capitals gets through.
        var fetcher = new FakeFetcher { Next = new FetchResult(true, fetched, "") };
        Consent.Fetcher = fetcher;
        var p = Open();
        using var _ = p.World;
        Assert.Equal("(scene text)", p.Text.Text); // online: the scene's text stays until a fetch
        p.Consent.getTextFromWeb();
        // Gives the panel frames in which to take up the fetched result before the text is read.
        p.World.Step(2);
        Assert.Equal(used ? fetched : Consent.Shown(Consent.BuiltInText), p.Text.Text);

        // A later failing fetch keeps the last good text.
        fetcher.Next = new FetchResult(false, "", "timed out");
        // After an accepted text the failure must not bring back the built-in one; after a refused
        // text the built-in one is already showing and stays.
        p.Consent.getTextFromWeb();
        p.World.Step(2);
        Assert.Equal(used ? fetched : Consent.Shown(Consent.BuiltInText), p.Text.Text);
    }

    [Fact]
    public void PrivacyButtonOpensTheLinkAndQuittingArmsTheNextRun()
    {
        var p = Open();
        p.Consent.PrivacyPolicy();
        Assert.Equal(new[] { p.Consent.privacyLink }, _links.Opened);
        // Opening the panel has used up the first-start flag. Disposing the world below sets it
        // again, so the next run counts as a first start.
        Assert.False(Consent.firstRunOnly);
        p.World.Dispose();
        Assert.True(Consent.firstRunOnly);
    }

    [Theory]
    [InlineData("Consent/Panel/Accept", 2, true)]
    [InlineData("Consent/Panel/Decline", 1, false)]
    public void TheBuiltPanelAsksOnAFreshInstallAndItsButtonsAnswer(string button, int stored, bool consented)
    {
        // Builds the panel from its template, so this also covers the wiring of text, heading and
        // buttons that Open does by hand.
        using var world = new GameWorld(s => ConsentPanel.Build(s, s.CreateObject("Canvas").AddComponent<Canvas>().Object.Transform));
        world.Step();
        var panel = world.Scene.Find("Consent")!;
        Assert.Equal("Consent Required!", panel.GetComponent<Consent>()!.Heading!.Text);
        Assert.Equal(Consent.Shown(Consent.BuiltInText), panel.GetComponent<Consent>()!.mText!.Text);
        // Uses just the last part of the path, and asks for an object active in the hierarchy, so
        // a hidden button cannot satisfy the test; First throws if there is none.
        var press = world.Scene.AllObjects.First(o => o.Name == button.Split('/')[^1] && o.ActiveInHierarchy);
        press.GetComponent<UiButton>()!.Click();
        world.Step();
        Assert.False(panel.ActiveSelf);
        Assert.Equal(stored, Profile.GetInt("ConsentValue", 0));
        // The answer has to reach the advert network as well as the profile: Accept stores 2 and
        // passes true, Decline stores 1 and passes false.
        Assert.Equal(consented, _net.UserConsent);
    }
}

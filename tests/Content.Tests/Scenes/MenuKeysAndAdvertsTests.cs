/*
 * Plays the main menu with scripted keys and direct button clicks, and reads the outcome from the
 * selection, the recorded native calls and the advert network's history. Open must be called first
 * in each test: it sets up the profile, adverts and input, then starts the scene and waits out the
 * intro. Tap and Find work on the runtime it leaves behind, and Dispose takes everything down
 * again. Profile, Consent and AdsUtility are static, hence the shared collection.
 */
using Vaultbreak.Content.Scenes;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Input;
using Vaultbreak.Engine.Storage;
using Vaultbreak.Engine.UI;
using Vaultbreak.Game.services;
using Vaultbreak.Platform.Ads;
using Vaultbreak.Platform.Native;
using Vaultbreak.Platform.Web;

namespace Vaultbreak.Content.Tests.Scenes;

/// <summary>The real main menu with the keyboard: the consent panel is modal, Esc asks to quit, and neither Esc nor a locked tile brings up an advert.</summary>
[Collection("static game state")]
public sealed class MenuKeysAndAdvertsTests : IDisposable
{
    /// <summary>
    /// Counts requests for the exit dialog instead of showing one, and ignores toasts.
    /// </summary>
    sealed class RecordingNativeUi : INativeUi
    {
        public int ExitDialogs;
        public void ShowExitDialog() => ExitDialogs++;
        public void ShowToast(string text) { }
    }

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the directory, recorder, network
    /// and key source start out fresh every time.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("vb-menu-keys-").FullName;
    readonly RecordingNativeUi _native = new();
    readonly HouseAdNetwork _network = new();
    readonly ScriptedInputSource _keys = new();
    Runtime _rt = null!;
    HeadlessLoop _loop = null!;

    /// <summary>
    /// The consent value is stored before the scene is built. With 0 the consent panel comes up;
    /// the tests that work the menu itself pass 2.
    /// </summary>
    void Open(int consent)
    {
        Profile.Current = ProfileStore.Open(_dir);
        Profile.SetInt("ConsentValue", consent);
        Consent.firstRunOnly = true;
        AdsUtility.Reset(_network, _network, new NativeBridge(_native), new RecordingLinkOpener());
        // Old enough a run that the network's own caps let interstitials through.
        _network.Update(HouseAdNetwork.FirstInterstitialAfter);
        _rt = new Runtime(seed: 1, deterministic: true);
        _keys.SetFocus(true);
        InputState.Install(_rt, _keys);
        _rt.Scenes.Register(ContentScenes.MainMenu, "MainMenu", new MainMenuSceneBuilder());
        _rt.Scenes.StartWith(ContentScenes.MainMenu);
        _loop = new HeadlessLoop(_rt);
        // Past the intro, when every front-panel button is up.
        _loop.StepSeconds(2f);
    }

    /// <summary>
    /// Two steps follow the tap, so the menu has reacted before the caller looks at it.
    /// </summary>
    void Tap(Key key) { _keys.TapKey(key); _loop.Step(2); }

    SceneObject Find(string name) => _rt.Scene!.FindIncludingInactive(name)!;

    public void Dispose()
    {
        // The runtime is still null if Open failed before creating it, hence the null check.
        _rt?.Dispose();
        var store = Profile.Current;
        Profile.Current = null!;
        store.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void TheConsentPanelHoldsTabArrowsAndEnter()
    {
        Open(consent: 0);
        var consent = Find("Consent");
        Assert.True(consent.ActiveSelf);
        var ui = UiSystem.Of(_rt);
        // The keys go in several directions and repeat, so that the selection runs against the
        // panel's edges. After each one something must be selected, and it must lie inside the
        // panel.
        foreach (var key in new[] { Key.Tab, Key.Up, Key.Up, Key.Left, Key.Tab, Key.Down, Key.Right, Key.Right, Key.Tab, Key.Up })
        {
            Tap(key);
            Assert.NotNull(ui.Selected);
            Assert.True(IsUnder(ui.Selected!.Object, consent), $"{key} moved the selection to {ui.Selected.Object.Name}, under the panel");
        }
        // Enter answers the panel's own button; the menu underneath never starts.
        Tap(Key.Enter);
        Assert.False(Find("LevelSelection").ActiveSelf);
        Assert.True(Find("MainMenu").ActiveSelf);
    }

    /// <summary>
    /// Climbs from the object to the top of its hierarchy. The root itself counts as being under
    /// the root.
    /// </summary>
    static bool IsUnder(SceneObject o, SceneObject root)
    {
        for (var t = o.Transform; t != null; t = t.Parent) if (t.Object == root) return true;
        return false;
    }

    [Fact]
    public void EscOnTheMainMenuAsksToQuitWithoutAnAdvertAndQuitQuits()
    {
        Open(consent: 2);
        // Read before the key so that the later comparison shows Esc left it unchanged, whatever
        // its value was.
        int checks = AdsUtility.CPCheck;
        Tap(Key.Escape);
        Assert.Equal(1, _native.ExitDialogs);
        Assert.Equal(HouseAdKind.None, _network.Showing);
        // History entries start with the kind and then name the placement, as in "interstitial 1",
        // so the prefix covers them all.
        Assert.DoesNotContain(_network.History, h => h.StartsWith("interstitial", StringComparison.Ordinal));
        Assert.Equal(checks, AdsUtility.CPCheck);

        // Esc may only ask; quitting is requested by the Quit button's click alone.
        Assert.False(_rt.QuitRequested);
        Find("MainMenu").Transform.Find("Quit")!.Object.GetComponent<UiButton>()!.Click();
        Assert.True(_rt.QuitRequested);
    }

    [Fact]
    public void ALockedTileAndEscFromTheLevelsShowNoAdvertTheBackButtonStillAsks()
    {
        Open(consent: 2);
        Find("MainMenu").Transform.Find("Play")!.Object.GetComponent<UiButton>()!.Click();
        _loop.Step(2);
        var levels = Find("LevelSelection");
        Assert.True(levels.ActiveSelf);
        // Level 2 is locked for a new player.
        levels.Transform.Find("Levels")!.GetChild(1).Object.GetComponent<UiButton>()!.Click();
        Assert.DoesNotContain(_network.History, h => h.StartsWith("interstitial", StringComparison.Ordinal));

        Tap(Key.Escape);
        Assert.DoesNotContain(_network.History, h => h.StartsWith("interstitial", StringComparison.Ordinal));

        // The menu scene reloads; its BACK button clicked on purpose still asks for placement 1.
        _loop.StepSeconds(2f);
        // Looked up again by name, because the objects found earlier, such as levels, belong to
        // the scene before the reload.
        Find("MainMenu").Transform.Find("Play")!.Object.GetComponent<UiButton>()!.Click();
        _loop.Step(2);
        Find("LevelSelection").Transform.Find("Back")!.Object.GetComponent<UiButton>()!.Click();
        // On failure the message lists the whole history and CPCheck, which shows what was asked
        // for instead.
        Assert.True(_network.History.Contains("interstitial 1"), string.Join("; ", _network.History) + " cp=" + AdsUtility.CPCheck);
    }
}

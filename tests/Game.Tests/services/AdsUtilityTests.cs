/*
 * Checks the static advert helper: interstitial counting, banner placement, consent extras,
 * rewarded videos and outgoing links. The in-memory network keeps a text history, and small
 * recorders take the place of native dialogs and link opening, so tests compare lists of what was
 * asked for. xUnit creates a new instance of the class for each test, but AdsUtility is static, so
 * the constructor resets it and installs an empty profile. Advert time moves when a test calls
 * _net.Update, which is what brings loads and completions about.
 */
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Storage;
using Vaultbreak.Game.services;
using Vaultbreak.Platform.Ads;
using Vaultbreak.Platform.Native;
using Vaultbreak.Platform.Web;

namespace Vaultbreak.Game.Tests.services;

[Collection("static game state")]
public sealed class AdsUtilityTests : IDisposable
{
    private readonly HouseAdNetwork _net = new();
    private readonly List<string> _native = new();
    private readonly RecordingLinkOpener _links = new();
    private readonly GameWorld _world = new();

    /// <summary>
    /// Writes into the list it is given, so a test can compare both the order and the wording of
    /// native calls.
    /// </summary>
    private sealed class Ui : INativeUi
    {
        private readonly List<string> _into;
        public Ui(List<string> into) => _into = into;
        public void ShowExitDialog() => _into.Add("exit dialog");
        public void ShowToast(string text) => _into.Add("toast " + text);
    }

    /// <summary>
    /// Counts rewards instead of setting a flag, so a listener subscribed twice shows up as 2.
    /// </summary>
    private sealed class Shop : Component, RewardedVideoListenrer
    {
        public int Rewards;
        public void RewardedVideoComplete() => Rewards++;
    }

    public AdsUtilityTests()
    {
        Profile.Current = ProfileStore.CreateInMemory();
        // The same network object fills both advert arguments, so one history holds the calls of
        // both.
        AdsUtility.Reset(_net, _net, new NativeBridge(new Ui(_native)), _links);
    }

    public void Dispose()
    {
        _world.Dispose();
        Profile.Current = null!;
    }

    /// <summary>
    /// The history has an entry for closing an interstitial as well as for showing it; dropping the
    /// closing ones leaves one entry per advert shown.
    /// </summary>
    private List<string> Interstitials() => _net.History.Where(h => h.StartsWith("interstitial ") && !h.EndsWith("closed")).ToList();

    [Fact]
    public void EveryThirdInterstitialUsesPlacementZero()
    {
        // The third and sixth calls ask for 5 and 3 but get placement 0. The counter returns to 0
        // each time, so it ends at 0 after six calls.
        foreach (var p in new[] { 5, 5, 5, 1, 2, 3 })
        {
            AdsUtility.showAd(p);
            // Runs the advert and closes it before the next request, so no call meets one that is
            // still up.
            _net.Update(10f);
            _net.Close();
        }
        Assert.Equal(new[] { "interstitial 5", "interstitial 5", "interstitial 0", "interstitial 1", "interstitial 2", "interstitial 0" }, Interstitials());
        Assert.Equal(0, AdsUtility.CPCheck);
    }

    [Fact]
    public void HiddenAdvertsStillAdvanceTheCounterButShowNothing()
    {
        AdsUtility.adsHidden = true;
        AdsUtility.showAd(5);
        AdsUtility.showAd(5);
        AdsUtility.showBanner();
        AdsUtility.showBigBanner(BigBannerPosition.Right);
        // The two banner calls do not count, so the counter stands at 2, and the next interstitial
        // is the third: it asks for 4 and gets 0.
        Assert.Equal(2, AdsUtility.CPCheck);
        Assert.Empty(_net.History);
        Assert.Null(AdsUtility.BigbannerView);
        AdsUtility.adsHidden = false;
        AdsUtility.showAd(4);
        Assert.Equal(new[] { "interstitial 0" }, Interstitials());
    }

    [Theory]
    [InlineData(BigBannerPosition.Right, 395, 114)]
    [InlineData(BigBannerPosition.Left, 32, 114)]
    [InlineData((BigBannerPosition)7, 0, 0)]
    public void BigBannerIsPlacedInDensityIndependentUnits(BigBannerPosition position, int x, int y)
    {
        // A density of 480 is three times the 160 baseline, so the screen measures 640 by 360
        // units. On the right, 640 - 213 - 32 gives x = 395; on the left x is the 32 margin. A
        // position outside the enum falls back to 0, 0.
        AdsUtility.ScreenInfo = () => (1920, 1080, 480f);
        AdsUtility.showBigBanner(position);
        // Kept in a local because hiding clears the static field, and the destroyed view must
        // still be inspected.
        var view = AdsUtility.BigbannerView!;
        Assert.Equal((213, 163, x, y), (view.Width, view.Height, view.X, view.Y));
        AdsUtility.hideBigBanner();
        Assert.True(view.Destroyed);
        Assert.Null(AdsUtility.BigbannerView);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void OnlyADeclinedConsentAsksForNonPersonalisedBanners(int consent, bool npa)
    {
        // A stored 1 means declined. Both no answer (0) and acceptance (2) must leave the "npa"
        // extra out.
        Profile.SetInt("ConsentValue", consent);
        AdsUtility.showBigBanner(BigBannerPosition.Right);
        Assert.Equal(npa, AdsUtility.bigBannerView_request!.Extras.TryGetValue("npa", out var v) && v == "1");
        Assert.Same(AdsUtility.bigBannerView_request, AdsUtility.BigbannerView!.LoadedRequest);
    }

    [Fact]
    public void TwoRequestsBeforeOneCompletionRewardOnce()
    {
        var shop = _world.Scene.CreateObject("Shop").AddComponent<Shop>();
        _net.LoadRewardedVideo(4);
        // Lets the load finish, so that the first request below finds a video ready.
        _net.Update(1f);
        AdsUtility.showRewardedVideo(shop);
        AdsUtility.showRewardedVideo(shop); // the video is already up; must not subscribe twice
        _net.Update(HouseAdNetwork.RewardedLength + 0.1f);
        Assert.Equal(1, shop.Rewards);
        // Skips the test's own load at the head of the history, so the match has to be the new
        // load that follows a completed video.
        Assert.Contains("load rewarded 4", _net.History.Skip(1));
    }

    [Fact]
    public void NoVideoShowsTheToastAndAsksForOne()
    {
        var shop = _world.Scene.CreateObject("Shop").AddComponent<Shop>();
        AdsUtility.showRewardedVideo(shop);
        Assert.Equal(new[] { "toast No Video is Availble, Please Try Later." }, _native);
        Assert.Contains("load rewarded 4", _net.History);
        // No listener may stay behind, or a video finishing later would pay out for a request that
        // showed just a toast.
        Assert.Null(AdsUtility.RewardedcallbackObj);
        AdsUtility.internalRewardedComplete(); // no listener: logged, nothing granted
        Assert.Equal(0, shop.Rewards);
    }

    [Fact]
    public void ExitPromptShowsTheNativeDialogThenAnInterstitial()
    {
        AdsUtility.showExitAd();
        Assert.Equal(new[] { "exit dialog" }, _native);
        // Placement 0 comes on the very first call here, so it is not the result of the
        // every-third rule.
        Assert.Equal(new[] { "interstitial 0" }, Interstitials());
    }

    /// <summary>
    /// Spaces must become %20 and not a plus sign, which mail programs may show as it stands; a
    /// real plus therefore becomes %2B. The é turns into two escapes because it takes two bytes in
    /// UTF-8.
    /// </summary>
    [Theory]
    [InlineData("a b", "a%20b")]
    [InlineData("a+b", "a%2Bb")]
    [InlineData("Issues With: Vaultbreak", "Issues%20With%3A%20Vaultbreak")]
    [InlineData("café", "caf%C3%A9")]
    public void EscapesForLinks(string text, string escaped) => Assert.Equal(escaped, AdsUtility.MyEscapeURL(text));

    [Fact]
    public void FeedbackMailAndRateLinkGoThroughTheSafeOpener()
    {
        AdsUtility.sendFeedbackEmail("help@vaultbreak.example");
        AdsUtility.openRateApp();
        // The text between the platform label and the body depends on where the test runs, so just
        // the two ends are compared.
        Assert.StartsWith("mailto:help@vaultbreak.example?subject=Issues%20With%3A%20Vaultbreak%20Platform%3A%20", _links.Opened[0]);
        Assert.EndsWith("&body=Please%20Type%20Your%20Feedback%20Below", _links.Opened[0]);
        Assert.Equal(AdsUtility.storePageLinkPrefix + AdsUtility.applicationIdentifier, _links.Opened[1]);
    }
}

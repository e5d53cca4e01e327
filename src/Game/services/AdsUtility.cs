using System.Text;
using Vaultbreak.Engine.Core;
using Vaultbreak.Game.state;
using Vaultbreak.Platform.Ads;
using Vaultbreak.Platform.Native;
using Vaultbreak.Platform.Web;

namespace Vaultbreak.Game.services;

/// <summary>
/// The one door to adverts, the native utility calls and outside links. Static: its rotation
/// counter and listener live for the whole run, across scenes.
/// </summary>
public static class AdsUtility
{
    public static IBannerView? BigbannerView;
    public static AdRequest? bigBannerView_request;
    public static int CPCheck;
    public static RewardedVideoListenrer? RewardedcallbackObj;
    public static string fullClassName = NativeBridge.UtilityClass;
    public static bool adsHidden;

    // The platform pieces behind the facade; the host installs real ones, tests install recorders.
    public static IAdMediation Mediation = new HouseAdNetwork();
    public static IBannerNetwork Banners = (IBannerNetwork)Mediation;
    public static INativeBridge Native = new NativeBridge(new NullNativeUi());
    public static ILinkOpener Links = new RecordingLinkOpener();
    /// <summary>Pixel width, height and dots per inch of the window's screen.</summary>
    public static Func<(int width, int height, float dpi)> ScreenInfo = () => (1280, 720, 96f);

    public static string storePageLinkPrefix = "https://vaultbreak.example/store/";
    public static string applicationIdentifier = "vaultbreak";
    public static string productName = "Vaultbreak";

    private static bool _subscribed;

    /// <summary>Puts the facade back to its start-of-run state (a new run, or a test).</summary>
    public static void Reset(IAdMediation mediation, IBannerNetwork banners, INativeBridge native, ILinkOpener links)
    {
        if (_subscribed) Mediation.RewardedVideoCompleted -= internalRewardedComplete;
        Mediation = mediation; Banners = banners; Native = native; Links = links;
        BigbannerView = null; bigBannerView_request = null; CPCheck = 0; RewardedcallbackObj = null; adsHidden = false;
        _subscribed = false;
    }

    public static void log(string msg) => Runtime.Current?.Log.Info("TessikUtilities : " + msg);

    /// <summary>
    /// Runs <paramref name="action"/> without letting it ask for an interstitial: what the player does
    /// with Esc (pause, go back) never brings up an advert by itself.
    /// </summary>
    public static void WithoutInterstitial(Action action)
    {
        bool before = _quiet;
        _quiet = true;
        try { action(); }
        finally { _quiet = before; }
    }

    private static bool _quiet;

    public static void showAd(int index)
    {
        // Not a request at all: the rotation does not count it either.
        if (_quiet) return;
        CPCheck++;
        if (adsHidden) return;
        if (CPCheck == 3)
        {
            Mediation.ShowInterstitial(0);
            log("Showing CP");
            CPCheck = 0;
        }
        else
        {
            Mediation.ShowInterstitial(index);
            log("Showing Normal Ad from Mediation.");
        }
    }

    public static void showBanner()
    {
        if (adsHidden) return;
        Mediation.ShowBanner(0);
        log("Call sent for Banner...");
    }

    public static void hideBanner()
    {
        Runtime.Current?.Log.Info("Hiding Banner in Utils.");
        Mediation.HideBanner();
    }

    public static void showBigBanner(BigBannerPosition position)
    {
        if (adsHidden) return;
        var (w, h, dpi) = ScreenInfo();
        // A screen that reports no density is treated as the baseline density.
        if (dpi <= 0f) dpi = 160f;
        int widthDp = (int)(w / (dpi / 160f));
        int heightDp = (int)(h / (dpi / 160f));
        int bannerWidth = (int)(widthDp / 3f);
        int bannerHeight = (int)(heightDp / 2.2f);
        int x, y;
        switch (position)
        {
            case BigBannerPosition.Right:
                x = widthDp - widthDp / 20 - bannerWidth;
                y = heightDp / 2 - bannerHeight / 2 + 15;
                break;
            case BigBannerPosition.Left:
                x = widthDp / 20;
                y = heightDp / 2 - bannerHeight / 2 + 15;
                break;
            default:
                x = 0; y = 0;
                break;
        }
        ShowLargeBanner(bannerWidth, bannerHeight, x, y);
        log("Call Sent to Show BigBanner with :" + widthDp + " Height Is: " + heightDp + "  " + bannerWidth + "X" + bannerHeight + ":::" + x + "::" + y);
    }

    public static void ShowLargeBanner(int width, int height, int posX, int posY)
    {
        if (BigbannerView != null)
        {
            BigbannerView.FailedToLoad -= HandleOnBigBannerAdFailedToLoad;
            BigbannerView.Destroy();
        }
        BigbannerView = Banners.CreateBanner(Mediation.BigBannerUnitId, width, height, posX, posY);
        BigbannerView.FailedToLoad += HandleOnBigBannerAdFailedToLoad;
        var request = new AdRequest();
        if (ProfileKeys.ConsentValue.ReadInt() == 1) request.AddExtra("npa", "1");
        bigBannerView_request = request;
        BigbannerView.Load(request);
    }

    public static void hideBigBanner()
    {
        if (BigbannerView == null) return;
        BigbannerView.Hide();
        BigbannerView.Destroy();
        BigbannerView = null;
    }

    public static void HandleOnBigBannerAdFailedToLoad(string message) =>
        log("HandleBannerFailedToReceiveAd event received with message: " + message);

    public static void showRewardedVideo(Component? callingScript)
    {
        log("Rewarded Button Clicked... showRewardedVideo");
        if (Mediation.IsRewardedVideoAvailable(4))
        {
            if (callingScript != null) RewardedcallbackObj = callingScript as RewardedVideoListenrer;
            if (_subscribed) Mediation.RewardedVideoCompleted -= internalRewardedComplete;
            Mediation.RewardedVideoCompleted += internalRewardedComplete;
            _subscribed = true;
            Mediation.ShowRewardedVideo(4);
        }
        else
        {
            Mediation.LoadRewardedVideo(4);
            log("Rewarded Button Clicked... NotRewardedVideoAvailable 4");
            Native.CallStatic(fullClassName, "showToast", "No Video is Availble, Please Try Later.");
        }
    }

    public static void internalRewardedComplete()
    {
        log("Rewarded Video Complete User Shall be rewarded");
        if (RewardedcallbackObj == null)
        {
            log("Call Back Object is Null, Cant Reward Users. Needs a Fix in Code.");
            return;
        }
        // The listener may belong to a scene that has ended; it still banks the reward and
        // leaves its own (gone) display alone.
        RewardedcallbackObj.RewardedVideoComplete();
        Mediation.LoadRewardedVideo(4);
    }

    /// <summary>The exit dialog on its own: a player who asks to leave is not shown an advert on the way.</summary>
    public static void showExitPrompt() => Native.CallStatic(fullClassName, "showExitDialog");

    public static void showExitAd()
    {
        Native.CallStatic(fullClassName, "showExitDialog");
        showAd(0);
    }

    public static void openRateApp() => Links.Open(storePageLinkPrefix + applicationIdentifier);

    public static void sendFeedbackEmail(string supportEmail)
    {
        string subject = MyEscapeURL("Issues With: " + productName + " Platform: " + PlatformName);
        string body = MyEscapeURL("Please Type Your Feedback Below");
        Links.Open("mailto:" + supportEmail + "?subject=" + subject + "&body=" + body);
    }

    public static string PlatformName =>
        OperatingSystem.IsWindows() ? "WindowsPlayer" : OperatingSystem.IsMacOS() ? "OSXPlayer" : "LinuxPlayer";

    /// <summary>Percent-encodes UTF-8 text with spaces as %20; a literal '+' stays distinct as %2B.</summary>
    public static string MyEscapeURL(string url)
    {
        var sb = new StringBuilder(url.Length * 2);
        foreach (byte b in Encoding.UTF8.GetBytes(url))
        {
            char c = (char)b;
            if (b < 0x80 && (char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' or '*')) sb.Append(c);
            else if (c == ' ') sb.Append('+');
            else sb.Append('%').Append(b.ToString("X2"));
        }
        return sb.ToString().Replace("+", "%20");
    }

    private sealed class NullNativeUi : INativeUi
    {
        public void ShowExitDialog() { }
        public void ShowToast(string text) => log("toast: " + text);
    }
}

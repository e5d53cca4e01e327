namespace Vaultbreak.Platform.Ads;

/// <summary>What an advert on screen is.</summary>
public enum HouseAdKind { None, Interstitial, RewardedVideo }

/// <summary>
/// Our own advert network, drawn in the game's window: full-window house adverts for the game's
/// guns and levels with a close button after a short delay, a banner strip, big banners where the
/// facade puts them, and rewarded videos that count down and reward only when watched to the end.
/// While an advert is up the game gets no input. Time advances in real seconds through <see cref="Update"/>.
/// Like a real mediation service it caps how often a player sees an interstitial: none in a run's
/// first two minutes and none within three minutes of the last one; a capped request shows nothing.
/// </summary>
public sealed class HouseAdNetwork : IAdMediation, IBannerNetwork
{
    public const float CloseDelay = 2f;
    public const float RewardedLength = 5f;
    public const float RewardedLoadTime = 0.8f;
    /// <summary>No interstitial before the run is this many real seconds old.</summary>
    public const float FirstInterstitialAfter = 120f;
    /// <summary>At least this many real seconds between two interstitials.</summary>
    public const float InterstitialGap = 180f;

    private readonly List<HouseBannerView> _banners = new();
    private float _rewardedLoadLeft = -1f;
    private int _adCounter;

    public bool IsInitialized { get; private set; }
    public bool? UserConsent { get; private set; }
    public event Action? Initialized;
    public event Action? RewardedVideoCompleted;

    public HouseAdKind Showing { get; private set; }
    public int ShowingPlacement { get; private set; } = -1;
    /// <summary>Which of the house adverts is up (they take turns).</summary>
    public int ShowingCreative { get; private set; }
    public float ShownFor { get; private set; }
    /// <summary>Real seconds since the network started (the run's age).</summary>
    public float RunSeconds { get; private set; }
    private float _lastInterstitialAt = float.NegativeInfinity;
    public bool CanClose => Showing == HouseAdKind.Interstitial ? ShownFor >= CloseDelay : Showing == HouseAdKind.RewardedVideo;
    public float RewardedRemaining => Showing == HouseAdKind.RewardedVideo ? MathF.Max(0f, RewardedLength - ShownFor) : 0f;
    /// <summary>True while an advert covers the window and holds the game's input.</summary>
    public bool HoldsInput => Showing != HouseAdKind.None;

    public bool BannerVisible { get; private set; }
    public int BannerPlacement { get; private set; } = -1;
    public IReadOnlyList<HouseBannerView> BigBanners => _banners;
    public string BigBannerUnitId => "house-big-banner";

    /// <summary>What the game asked for, in order (shown or not).</summary>
    public readonly List<string> History = new();
    /// <summary>Interstitial requests the frequency caps turned away.</summary>
    public int CappedInterstitials { get; private set; }

    public void Initialize(bool userConsent)
    {
        UserConsent = userConsent;
        History.Add($"init consent={userConsent}");
        // Like a real service, start-up finishes a moment later, after the caller has subscribed.
        _initPending = true;
    }

    private bool _initPending;

    public void ShowInterstitial(int placement)
    {
        History.Add($"interstitial {placement}");
        if (Showing != HouseAdKind.None) return;
        if (!InterstitialAllowed)
        {
            CappedInterstitials++;
            return;
        }
        _lastInterstitialAt = RunSeconds;
        Showing = HouseAdKind.Interstitial;
        ShowingPlacement = placement;
        ShowingCreative = _adCounter++;
        ShownFor = 0f;
    }

    /// <summary>True when the frequency caps let an interstitial show now.</summary>
    public bool InterstitialAllowed => RunSeconds >= FirstInterstitialAfter && RunSeconds - _lastInterstitialAt >= InterstitialGap;

    public void ShowBanner(int placement) { BannerVisible = true; BannerPlacement = placement; History.Add($"banner {placement}"); }
    public void HideBanner() { BannerVisible = false; History.Add("hide banner"); }

    public bool IsRewardedVideoAvailable(int placement) => _rewardedLoadLeft == 0f;

    public void LoadRewardedVideo(int placement)
    {
        History.Add($"load rewarded {placement}");
        if (_rewardedLoadLeft < 0f) _rewardedLoadLeft = RewardedLoadTime;
    }

    public void ShowRewardedVideo(int placement)
    {
        History.Add($"rewarded {placement}");
        if (_rewardedLoadLeft != 0f || Showing != HouseAdKind.None) return;
        _rewardedLoadLeft = -1f; // watched videos must be loaded again
        Showing = HouseAdKind.RewardedVideo;
        ShowingPlacement = placement;
        ShowingCreative = _adCounter++;
        ShownFor = 0f;
    }

    public IBannerView CreateBanner(string unitId, int width, int height, int x, int y)
    {
        _banners.RemoveAll(b => b.Destroyed);
        var view = new HouseBannerView(width, height, x, y);
        _banners.Add(view);
        return view;
    }

    public void Update(float realDelta)
    {
        RunSeconds += realDelta;
        if (_initPending)
        {
            _initPending = false;
            IsInitialized = true;
            Initialized?.Invoke();
        }
        if (_rewardedLoadLeft > 0f) _rewardedLoadLeft = MathF.Max(0f, _rewardedLoadLeft - realDelta);
        if (Showing == HouseAdKind.None) return;
        ShownFor += realDelta;
        if (Showing == HouseAdKind.RewardedVideo && ShownFor >= RewardedLength)
        {
            End();
            History.Add("rewarded completed");
            RewardedVideoCompleted?.Invoke();
        }
    }

    /// <summary>The player closes the advert: an interstitial once its delay has passed; a video early, without reward.</summary>
    public bool Close()
    {
        if (!CanClose) return false;
        History.Add(Showing == HouseAdKind.RewardedVideo ? "rewarded skipped" : "interstitial closed");
        End();
        return true;
    }

    private void End()
    {
        Showing = HouseAdKind.None;
        ShowingPlacement = -1;
        ShownFor = 0f;
    }
}

public sealed class HouseBannerView : IBannerView
{
    public HouseBannerView(int width, int height, int x, int y) { Width = width; Height = height; X = x; Y = y; }
    public int Width { get; }
    public int Height { get; }
    public int X { get; }
    public int Y { get; }
    public AdRequest? LoadedRequest { get; private set; }
    public bool Visible { get; private set; }
    public bool Destroyed { get; private set; }
    public event Action<string>? FailedToLoad;

    public void Load(AdRequest request)
    {
        if (Destroyed) { FailedToLoad?.Invoke("the banner was destroyed"); return; }
        LoadedRequest = request;
        Visible = true;
    }

    public void Hide() => Visible = false;
    public void Destroy() { Destroyed = true; Visible = false; }
}

namespace Vaultbreak.Platform.Ads;

/// <summary>The advert mediation service: interstitials by placement, the small banner and rewarded videos.</summary>
public interface IAdMediation
{
    void Initialize(bool userConsent);
    event Action? Initialized;

    void ShowInterstitial(int placement);
    void ShowBanner(int placement);
    void HideBanner();

    bool IsRewardedVideoAvailable(int placement);
    void LoadRewardedVideo(int placement);
    void ShowRewardedVideo(int placement);
    /// <summary>Raised only when a rewarded video was watched to the end.</summary>
    event Action? RewardedVideoCompleted;

    /// <summary>The banner unit the mediation configuration holds for the big-banner network.</summary>
    string BigBannerUnitId { get; }
}

/// <summary>A request loaded into a big banner; extras such as "npa" ride along.</summary>
public sealed class AdRequest
{
    private readonly Dictionary<string, string> _extras = new(StringComparer.Ordinal);
    public IReadOnlyDictionary<string, string> Extras => _extras;
    public AdRequest AddExtra(string key, string value) { _extras[key] = value; return this; }
}

/// <summary>The big-banner network: banner views at a size and place in density-independent units.</summary>
public interface IBannerNetwork
{
    IBannerView CreateBanner(string unitId, int width, int height, int x, int y);
}

public interface IBannerView
{
    int Width { get; }
    int Height { get; }
    int X { get; }
    int Y { get; }
    AdRequest? LoadedRequest { get; }
    bool Visible { get; }
    bool Destroyed { get; }
    event Action<string>? FailedToLoad;
    void Load(AdRequest request);
    void Hide();
    void Destroy();
}

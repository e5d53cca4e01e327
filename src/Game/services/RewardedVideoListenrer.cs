namespace Vaultbreak.Game.services;

/// <summary>Gets told when a rewarded video it asked for was watched to the end.</summary>
public interface RewardedVideoListenrer
{
    void RewardedVideoComplete();
}

public enum BigBannerPosition
{
    Left = 0,
    Right = 1,
}

/*
 * Tests HouseAdNetwork's rules for rewarded videos, interstitials and banners. The network's clock
 * moves only through Update, so tests pass in seconds to reach load times, close delays and gaps
 * without waiting. An ad must be loaded or due before it shows, and it holds input until it is
 * closed or ends.
 */
using Vaultbreak.Platform.Ads;

namespace Vaultbreak.Platform.Tests;

public class HouseAdNetworkTests
{
    [Fact]
    public void RewardedVideoRewardsOnlyWhenWatchedToTheEnd()
    {
        var net = new HouseAdNetwork();
        int rewards = 0;
        net.RewardedVideoCompleted += () => rewards++;
        Assert.False(net.IsRewardedVideoAvailable(4));
        net.LoadRewardedVideo(4);
        net.Update(HouseAdNetwork.RewardedLoadTime / 2);
        Assert.False(net.IsRewardedVideoAvailable(4));
        net.Update(HouseAdNetwork.RewardedLoadTime);
        Assert.True(net.IsRewardedVideoAvailable(4));

        net.ShowRewardedVideo(4);
        Assert.True(net.HoldsInput);
        net.Update(1f);
        Assert.True(net.Close()); // skipped early: no reward
        Assert.Equal(0, rewards);
        // Showing uses up the loaded video even when it is skipped, so the next one has to be
        // loaded again.
        Assert.False(net.IsRewardedVideoAvailable(4));

        net.LoadRewardedVideo(4);
        net.Update(1f);
        net.ShowRewardedVideo(4);
        // About 6.7 seconds in small frames lets the video end by itself, without Close. The
        // reward must come once, not on each frame after the end.
        for (int i = 0; i < 400; i++) net.Update(1f / 60f);
        Assert.Equal(1, rewards);
        Assert.False(net.HoldsInput);
    }

    [Fact]
    public void InterstitialClosesOnlyAfterItsDelayAndHoldsInputMeanwhile()
    {
        var net = new HouseAdNetwork();
        net.Update(HouseAdNetwork.FirstInterstitialAfter);
        net.ShowInterstitial(3);
        Assert.Equal(3, net.ShowingPlacement);
        Assert.True(net.HoldsInput);
        net.Update(HouseAdNetwork.CloseDelay * 0.5f);
        // Close returns false and keeps the ad up until the full delay has passed.
        Assert.False(net.Close());
        net.Update(HouseAdNetwork.CloseDelay);
        Assert.True(net.Close());
        Assert.False(net.HoldsInput);
    }

    [Fact]
    public void InterstitialsWaitForTheRunsSecondMinuteAndThenComeAtMostEveryThreeMinutes()
    {
        var net = new HouseAdNetwork();
        // Moves the clock on, asks for an interstitial and tells whether it came up. A shown one
        // is closed again, which uses up CloseDelay, so that it cannot block the next request.
        bool Shows(float after)
        {
            net.Update(after);
            net.ShowInterstitial(2);
            bool shown = net.Showing == HouseAdKind.Interstitial;
            if (shown) { net.Update(HouseAdNetwork.CloseDelay); net.Close(); }
            return shown;
        }
        Assert.False(Shows(0f));
        Assert.False(Shows(119f));
        // 119 + 1 seconds reaches the 120 second mark at which the first one is allowed.
        Assert.True(Shows(1f));
        // The close delay counts towards the gap; one second short of three minutes after it showed, still none.
        Assert.False(Shows(HouseAdNetwork.InterstitialGap - HouseAdNetwork.CloseDelay - 1f));
        Assert.True(Shows(1f));
        // The refused requests were those at 0 seconds, at 119, and one second short of the gap.
        Assert.Equal(3, net.CappedInterstitials);
        // Rewarded videos are the player's own request and are never capped.
        net.LoadRewardedVideo(4);
        net.Update(1f);
        net.ShowRewardedVideo(4);
        Assert.Equal(HouseAdKind.RewardedVideo, net.Showing);
    }

    [Fact]
    public void BigBannerKeepsItsRequestAndReportsLoadsIntoDestroyedViews()
    {
        var net = new HouseAdNetwork();
        var view = net.CreateBanner(net.BigBannerUnitId, 213, 163, 395, 114);
        string? failure = null;
        view.FailedToLoad += m => failure = m;
        view.Load(new AdRequest().AddExtra("npa", "1"));
        Assert.True(view.Visible);
        Assert.Equal("1", view.LoadedRequest!.Extras["npa"]);
        view.Destroy();
        // Loading into a destroyed view must not throw; it reports through FailedToLoad instead.
        view.Load(new AdRequest());
        Assert.NotNull(failure);
    }
}

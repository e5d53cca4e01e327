/*
 * Plays through the weapon shop as a player would: browsing, buying, selecting a gun and earning
 * coins from a video. Each test walks a MenuWorld from the main menu to the shop, presses the
 * shop's methods directly and compares its widgets with the stored profile, which is the lasting
 * record of coins and owned guns. Guns are numbered from 1 in the shop and the profile, while the
 * price list and the arrays here start at 0. The last two tests check the prices against the
 * campaign's rewards and the shown models against the guns built for play.
 */
using Vaultbreak.Content.Templates;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Rendering;
using Vaultbreak.Engine.Storage;
using Vaultbreak.Engine.UI;
using Vaultbreak.Game.frontend;
using Vaultbreak.Game.services;
using Vaultbreak.Game.state;
using Vaultbreak.Game.weapons;
using Vaultbreak.Platform.Ads;

namespace Vaultbreak.Game.Tests.frontend;

[Collection("static game state")]
public sealed class ShopManagerTests
{
    /// <summary>
    /// The profile callback runs before the menu is built, so coins and guns set there are in place
    /// when the shop first reads them. The caller owns the returned world and must dispose it.
    /// </summary>
    static MenuWorld OpenShop(Action<ProfileStore>? profile = null)
    {
        var w = new MenuWorld(profile);
        w.Parts.Menu.playButtonClicked();
        w.Step();
        w.Parts.LevelButtons[0].startIt();
        w.Step();
        // Let the level button's interstitial be closed so a video can show.
        w.Ads.Update(HouseAdNetwork.CloseDelay);
        // The advert is closed only after its close delay has been passed on the network's clock
        // by the update before.
        w.Ads.Close();
        return w;
    }

    /// <summary>
    /// Gives the number of the gun on show, from 1 to 4, or 0 if there is none. It also fails if a
    /// model and its data sheet disagree or if two guns are visible together.
    /// </summary>
    static int Shown(ShopManager s)
    {
        var models = new[] { s.m1911, s.shotGun, s.mp5, s.ak47 };
        var data = new[] { s.m1911_Data, s.shotGun_Data, s.mp5_Data, s.ak47_Data };
        int shown = 0;
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(models[i].ActiveSelf, data[i].ActiveSelf);
            // A count that is no longer 0 means an earlier gun was visible as well.
            if (models[i].ActiveSelf) { Assert.Equal(0, shown); shown = i + 1; }
        }
        return shown;
    }

    // Steps: '>' next, '<' previous. Fresh profile with gun 3 owned.
    [Theory]
    [InlineData("", 1, true, false, true)]
    [InlineData(">", 2, false, true, true)]
    [InlineData(">>", 3, true, true, true)]
    [InlineData(">>>", 4, false, true, false)]
    [InlineData(">>>>", 4, false, true, false)]
    [InlineData(">>><", 3, true, true, true)]
    [InlineData("<", 1, true, false, true)]
    [InlineData(">><<", 1, true, false, true)]
    public void BrowsingShowsOneGunWithItsPriceAndTheRightButtons(string steps, int gun, bool owned, bool previous, bool next)
    {
        // Only gun 3 is written, yet the rows expect gun 1 to be owned too: the pistol needs no
        // entry in the profile.
        using var w = OpenShop(p => p.SetInt("Gun3", 1));
        var s = w.Parts.Shop;
        // Browsing stops at both ends and does not wrap: a fourth '>' stays at gun 4 and '<' at
        // the start stays at gun 1.
        foreach (char c in steps) { if (c == '>') s.NextClicked(); else s.PreviousClicked(); }
        Assert.Equal(gun, Shown(s));
        Assert.Equal(gun, s.Gun);
        Assert.Equal(gun, s.Select);
        Assert.Equal(s.gunCostCoins[gun - 1].ToString(), s.Cost.Text);
        Assert.Equal(owned, s.SelectButton.ActiveSelf);
        Assert.Equal(!owned, s.Buy.Object.ActiveSelf);
        Assert.Equal(!owned, s.costObj.ActiveSelf);
        Assert.Equal(previous, s.PreviousButton.ActiveSelf);
        Assert.Equal(next, s.NextButton.ActiveSelf);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    [InlineData(250, true)]
    public void BuyingNeedsAtLeastThePrice(int coinsOverPrice, bool bought)
    {
        // The price is read from the shop itself, so the rows are offsets from it and stay right
        // when a price changes.
        int price = new ShopManager().gunCostCoins[2];
        using var w = OpenShop(p => p.SetInt("Coins", price + coinsOverPrice));
        var s = w.Parts.Shop;
        s.NextClicked();
        s.NextClicked();
        s.BuyClicked();
        Assert.True(s.BuyDialogue.ActiveSelf);
        Assert.True(w.Clicks(s.BuyYesClicked));
        // With 250 coins over the price 250 are left, with the exact price 0, and one coin short
        // the whole sum is untouched.
        int left = bought ? coinsOverPrice : price + coinsOverPrice;
        // The default of -1 tells a stored 0, as after paying the exact price, from a missing
        // entry.
        Assert.Equal(left, Profile.GetInt("Coins", -1));
        Assert.Equal(left.ToString(), s.Coins.Text);
        Assert.Equal(bought ? 1 : 0, Profile.GetInt("Gun3", 0));
        Assert.Equal(bought, s.SelectButton.ActiveSelf);
        Assert.Equal(bought, s.GunPurchasedDialogue.ActiveSelf);
        Assert.Equal(!bought, s.notEnoughCoinsDialogue.ActiveSelf);
        // The dialogue need not vanish in the frame of the answer, but must be gone after 1.1
        // seconds of frames.
        w.Seconds(1.1f);
        Assert.False(s.BuyDialogue.ActiveSelf);
    }

    [Fact]
    public void BoughtGunIsStillOwnedAfterLeavingAndComingBackAndTheShopStartsAtThePistol()
    {
        using var w = OpenShop(p => p.SetInt("Coins", 5000));
        var s = w.Parts.Shop;
        s.NextClicked(); s.NextClicked();
        s.BuyClicked(); s.BuyYesClicked();
        // Moving on to gun 4 before leaving makes the later check count: the shop must go back to
        // gun 1 by itself.
        s.NextClicked();
        s.backButtonClicked();
        Assert.False(s.Object.ActiveSelf);
        Assert.True(w.Parts.LevelSelection.Object.ActiveSelf);
        w.Parts.LevelButtons[0].startIt();
        Assert.Equal(1, Shown(s));
        Assert.True(s.NextButton.ActiveSelf);
        s.NextClicked(); s.NextClicked();
        Assert.True(s.SelectButton.ActiveSelf);

        // The visit builds a new scene, so the shop has to be fetched from Parts again. Ownership
        // can reach it only through the profile.
        w.Revisit();
        var again = w.Parts.Shop;
        w.Parts.Menu.playButtonClicked();
        w.Step();
        w.Parts.LevelButtons[0].startIt();
        again.NextClicked(); again.NextClicked();
        Assert.True(again.Gun3);
        Assert.True(again.SelectButton.ActiveSelf);
    }

    [Fact]
    public void SelectWritesTheGunAndLoadsTheGameplayScene()
    {
        using var w = OpenShop(p => p.SetInt("Gun2", 1));
        var s = w.Parts.Shop;
        s.NextClicked();
        Assert.True(w.Clicks(s.SelectClicked));
        Assert.Equal(2, Profile.GetInt("Gun", 1));
        // 2 is the build index under which MenuWorld registers the gameplay scene; that it equals
        // the gun number here is chance.
        Assert.Equal(2, MyGameConstants.sceneToLoad);
        Assert.True(w.Loading.ActiveSelf);
        Assert.False(w.Sound.SelectionScreenMusic!.IsPlaying);
        // Loading takes a number of frames, so the loop runs until the scene changes and gives up
        // after 1200.
        Assert.True(w.Loop.StepUntil(() => w.Scene.Name == "GamePlay", 60 * 20));
    }

    [Fact]
    public void RewardedVideoAddsCoinsAtOnceAndStillPaysAfterTheShopIsGone()
    {
        using var w = OpenShop(p => p.SetInt("Coins", 40));
        var s = w.Parts.Shop;
        w.Ads.LoadRewardedVideo(4);
        w.Ads.Update(1f);
        s.watchVideoButtonClicked();
        // Just past the end of the video, so that the reward is due: 40 coins become 140.
        w.Ads.Update(HouseAdNetwork.RewardedLength + 0.1f);
        Assert.Equal(140, Profile.GetInt("Coins", 0));
        Assert.Equal("140", s.Coins.Text);

        // A second video ends after the menu scene has been replaced.
        w.Ads.Update(1f);
        s.watchVideoButtonClicked();
        // The scene goes while the video is still running, so the reward must not depend on the
        // shop being alive.
        w.Runtime.Scenes.Load("GamePlay");
        w.Step(2);
        Assert.False(s.IsAlive);
        w.Ads.Update(HouseAdNetwork.RewardedLength + 0.1f);
        Assert.Equal(240, Profile.GetInt("Coins", 0));
        // The profile got the second 100 coins, but the text of the dead shop keeps its last
        // figure because nothing may write to it any more.
        Assert.Equal("140", s.Coins.Text);
    }

    [Fact]
    public void CoinsEarnedElsewhereShowInTheNextFrame()
    {
        using var w = OpenShop();
        Profile.SetInt("Coins", 321);
        w.Step();
        Assert.Equal("321", w.Parts.Shop.Coins.Text);
    }

    [Fact]
    public void EveryGunIsAffordableWithTheCampaignsLevelRewards()
    {
        // 150 coins for each of the 18 levels, before any video or health pack.
        var prices = new ShopManager().gunCostCoins;
        // The pistol is skipped, as it is owned from the start and needs no price.
        Assert.All(prices.Skip(1), p => Assert.True(p > 0));
        // All guns together may cost at most 2700 coins.
        Assert.True(prices.Sum() <= 18 * 150);
    }

    [Fact]
    public void The_turntable_shows_the_held_guns_own_model_and_a_fact_sheet_that_agrees_with_it()
    {
        using var w = OpenShop();
        var s = w.Parts.Shop;
        // A second world builds the guns as they are held in play, apart from the menu. The two
        // can share mesh objects only if both take them from one common source.
        using var held = new GameWorld();
        var holder = held.Scene.CreateObject("Holder");
        var guns = GunBuilder.Build(holder, held.Scene.CreateObject("Camera"));
        // The order must be that of GunBuilder's list, because index i pairs a turntable, a sheet
        // and a held gun.
        var turntables = new[] { s.m1911, s.shotGun, s.mp5, s.ak47 };
        var sheets = new[] { s.m1911_Data, s.shotGun_Data, s.mp5_Data, s.ak47_Data };
        for (int i = 0; i < 4; i++)
        {
            // The same mesh objects, not look-alikes: the model is built once for both.
            var shown = Meshes(turntables[i]);
            var heldMeshes = Meshes(guns[i].weaponMesh!);
            // Without this an empty turntable would pass the next check, which holds for any empty
            // list.
            Assert.True(shown.Count >= 2, $"gun {i + 1}: {shown.Count} meshes on the turntable");
            Assert.All(shown, m => Assert.Contains(m, heldMeshes, ReferenceEqualityComparer.Instance));
            // The texts are joined with line breaks and one is added at the end, so the figure
            // must fill its whole line: 3 would not pass for 30.
            var sheet = sheets[i].GetComponentsInChildren<UiText>(includeInactive: true).Select(t => t.Text).ToList();
            // The magazine row's figure follows its caption.
            Assert.Contains($"MAGAZINE\n{guns[i].bulletsPerClip}\n", string.Join("\n", sheet) + "\n");
        }
    }

    // The meshes drawn under an object, by reference, in a stable order.
    static List<Mesh> Meshes(SceneObject root) =>
        root.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Select(r => r.Mesh!).OrderBy(m => m.Name).ToList();
}

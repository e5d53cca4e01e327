/*
 * Shows one gun at a time and keeps the buy, select and price widgets in step with whether that
 * gun is owned. Next and Previous move Select by one and call DisplayGun, which sets Gun and
 * refreshes the widgets through CheckBuyStatus. The profile holds the coins and ownership;
 * TotalCoins is a copy reread every frame, and a purchase or a reward writes the new balance back.
 * Dialogs close in two steps, a clip and then a delayed hide. SelectClicked stores the gun and
 * activates the loading overlay, while backButtonClicked resets the shop and returns to level
 * selection.
 */
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Storage;
using Vaultbreak.Engine.UI;
using Vaultbreak.Game.audio;
using Vaultbreak.Game.services;
using Vaultbreak.Game.state;
using Vaultbreak.Game.weapons;

namespace Vaultbreak.Game.frontend;

/// <summary>
/// The gun shop of the weapon selection: browse the four guns, buy the ones not owned, earn coins by
/// watching a video, and carry an owned gun into the level.
/// </summary>
public class ShopManager : Component, RewardedVideoListenrer
{
    public const int RewardedVideoCoins = 100;

    public SceneObject gunSelection = null!;
    public SceneObject overlayCanvas = null!;
    public SceneObject levelSelection = null!;
    public SceneObject m1911 = null!;
    public SceneObject shotGun = null!;
    public SceneObject mp5 = null!;
    public SceneObject ak47 = null!;
    public SceneObject m1911_Data = null!;
    public SceneObject shotGun_Data = null!;
    public SceneObject mp5_Data = null!;
    public SceneObject ak47_Data = null!;
    public UiButton Buy = null!;
    public SceneObject BuyDialogue = null!;
    public SceneObject notEnoughCoinsDialogue = null!;
    public SceneObject GunPurchasedDialogue = null!;
    public SceneObject NextButton = null!;
    public SceneObject PreviousButton = null!;
    public SceneObject SelectButton = null!;
    public int TotalCoins;
    public UiText Coins = null!;
    /// <summary>
    /// Price last looked up. CheckBuyStatus leaves it unchanged for an owned gun, whose cost
    /// display is hidden.
    /// </summary>
    public int TotalCost;
    public SceneObject costObj = null!;
    public UiText Cost = null!;
    public SceneObject loading = null!;
    public int[] gunCostCoins = GunTable.All.Select(g => g.Price).ToArray();
    public int Gun;
    public bool Gun1;
    public bool Gun2;
    public bool Gun3;
    public bool Gun4;
    /// <summary>
    /// Browsing position, 1 to GunTable.Count. DisplayGun sets Gun but not this, so whoever calls
    /// it must set Select to the same number.
    /// </summary>
    public int Select;
    public soundManagerGamePlay soundManager = null!;

    protected override void OnEnabled()
    {
        NextButton.SetActive(true);
        ReadCoins();
        Cost.Text = Price(1).ToString();
        RefreshOwnership();
        m1911Selected();
        Select = 1;
        PreviousButton.SetActive(false);
    }

    protected override void EveryFrame() => ReadCoins();

    /// <summary>
    /// Rewrites the text only when the balance changes. The length test covers the first call,
    /// where a balance of 0 equals the field's default and would otherwise leave an empty label
    /// empty.
    /// </summary>
    void ReadCoins()
    {
        int coins = ProfileKeys.Coins.ReadInt();
        if (coins == TotalCoins && Coins.Text.Length > 0) return;
        TotalCoins = coins;
        Coins.Text = TotalCoins.ToString();
    }

    /// <summary>
    /// Gun numbers start at 1 and the price array at 0, so gun 1 reads index 0. A number outside
    /// the array gives 0 instead of throwing.
    /// </summary>
    int Price(int gun) => gun >= 1 && gun <= gunCostCoins.Length ? gunCostCoins[gun - 1] : 0;

    // The four flags mirror the profile, which the gun table reads; a gun once owned stays owned.
    void RefreshOwnership()
    {
        Gun1 |= GunTable.Of(1).Owned;
        Gun2 |= GunTable.Of(2).Owned;
        Gun3 |= GunTable.Of(3).Owned;
        Gun4 |= GunTable.Of(4).Owned;
    }

    bool Owned(int gun) => GunTable.IsGun(gun) && GunTable.Of(gun).Owned;

    // The turntable models and fact sheets, by gun number - 1.
    SceneObject[] Models => [m1911, shotGun, mp5, ak47];
    /// <summary>
    /// Builds a new array on each access, which is why DisplayGun keeps both in locals for its
    /// loop.
    /// </summary>
    SceneObject[] Sheets => [m1911_Data, shotGun_Data, mp5_Data, ak47_Data];

    /// <summary>
    /// Reads Gun for the price, so Gun must already be the displayed gun when this runs; DisplayGun
    /// assigns it first for that reason.
    /// </summary>
    public void CheckBuyStatus(bool owned)
    {
        Buy.Object.SetActive(!owned);
        SelectButton.SetActive(owned);
        costObj.SetActive(!owned);
        if (!owned) TotalCost = Price(Gun);
        Cost.Text = TotalCost.ToString();
    }

    public void m1911Selected() => DisplayGun(1);
    public void shotGunSelected() => DisplayGun(2);
    public void mp5Selected() => DisplayGun(3);
    public void ak47Selected() => DisplayGun(4);

    // Browsing moves one step at a time, so hiding the two neighbours leaves exactly one gun shown.
    void DisplayGun(int gun)
    {
        if (!GunTable.IsGun(gun)) return;
        Gun = gun;
        CheckBuyStatus(Owned(gun));
        var models = Models;
        var sheets = Sheets;
        for (int i = 0; i < GunTable.Count; i++)
        {
            bool shown = i == gun - 1;
            // For gun 2, index 1 is shown, 0 and 2 are hidden, and 3 is left as it was. A jump of
            // more than one step would leave the earlier gun visible.
            if (!shown && Math.Abs(i - (gun - 1)) != 1) continue;
            models[i].SetActive(shown);
            sheets[i].SetActive(shown);
        }
    }

    public void NextClicked()
    {
        Click();
        if (Select < GunTable.Count)
        {
            int next = Select + 1;
            DisplayGun(next);
            Select = next;
            // Leaving gun 1 is the one step forward that makes Previous usable, and reaching the
            // last gun is the one that ends Next.
            if (next == 2) PreviousButton.SetActive(true);
            if (next == GunTable.Count) NextButton.SetActive(false);
            TotalCost = Price(next);
        }
        Cost.Text = TotalCost.ToString();
    }

    public void PreviousClicked()
    {
        Click();
        if (Select > 1)
        {
            int previous = Select - 1;
            DisplayGun(previous);
            Select = previous;
            if (previous == 1) PreviousButton.SetActive(false);
            if (previous == GunTable.Count - 1) NextButton.SetActive(true);
            TotalCost = Price(previous);
        }
        Cost.Text = TotalCost.ToString();
    }

    public void BuyClicked()
    {
        Click();
        DialogSound();
        BuyDialogue.SetActive(true);
    }

    public void BuyYesClicked()
    {
        Click();
        DialogSound();
        int price = Price(Gun);
        SceneObject toOpen;
        // A balance equal to the price is enough and leaves 0 coins.
        if (TotalCoins < price)
        {
            toOpen = notEnoughCoinsDialogue;
        }
        else
        {
            // Ownership must be in the profile before RefreshOwnership, which reads it back
            // through the gun table.
            Profile.SetInt(GunTable.Of(Gun).OwnedKey.Name, 1);
            RefreshOwnership();
            CheckBuyStatus(true);
            TotalCoins -= price;
            toOpen = GunPurchasedDialogue;
        }
        MenuDialogs.PlayClip(BuyDialogue, "buyGoneDialogue");
        CallLater(goBuyDialogue, 1f);
        toOpen.SetActive(true);
        Coins.Text = TotalCoins.ToString();
        // TotalCoins is only a copy, so the lowered balance has to be stored or ReadCoins would
        // bring the old one back on the next frame. After a refusal this writes the unchanged
        // amount.
        Profile.SetInt(MyPlayerPrefs.coins, TotalCoins);
    }

    public void BuyNoClicked()
    {
        Click();
        DialogSound();
        // Serves both the buy question and the not-enough-coins notice; whether BuyDialogue is
        // active decides which one closes.
        if (BuyDialogue.ActiveSelf)
        {
            MenuDialogs.PlayClip(BuyDialogue, "buyGoneDialogue");
            CallLater(goBuyDialogue, 1f);
        }
        else
        {
            MenuDialogs.PlayClip(notEnoughCoinsDialogue, "notEnoughCoinsGone");
            CallLater(byeNotMuchDialogue, 1f);
        }
    }

    public void OkPurchasedClicked()
    {
        Click();
        DialogSound();
        MenuDialogs.PlayClip(GunPurchasedDialogue, "purchasedDialogueGone");
        CallLater(byePurchaseSuccessfullDialogue, 1f);
    }

    public void goBuyDialogue() => BuyDialogue.SetActive(false);
    public void byeNotMuchDialogue() => notEnoughCoinsDialogue.SetActive(false);
    public void byePurchaseSuccessfullDialogue() => GunPurchasedDialogue.SetActive(false);

    public void SelectClicked()
    {
        Click();
        soundManager?.StopSelectionScreenMusic();
        Profile.SetInt(MyPlayerPrefs.gun, Gun);
        // Set before the overlay is activated, so whatever starts with the overlay already finds 2
        // here.
        MyGameConstants.sceneToLoad = 2;
        loading.SetActive(true);
    }

    public void backButtonClicked()
    {
        Click();
        m1911Selected();
        Select = 1;
        PreviousButton.SetActive(false);
        // DisplayGun hides only the neighbours of gun 1, so guns 3 and 4 need this full sweep.
        // Without it, a gun left showing would still be there beside gun 1 on the next visit.
        foreach (var sheet in Sheets) sheet.SetActive(false);
        foreach (var model in Models) model.SetActive(false);
        gunSelection.SetActive(false);
        overlayCanvas.SetActive(false);
        levelSelection.SetActive(true);
        Object.SetActive(false);
    }

    public void watchVideoButtonClicked()
    {
        Click();
        AdsUtility.showRewardedVideo(this);
    }

    /// <summary>
    /// Adds to the stored balance, not to TotalCoins, which may be out of date by then. The limit
    /// is compared before adding because the sum itself could overflow: 2147483600 stored coins
    /// become 2147483647.
    /// </summary>
    public void RewardedVideoComplete()
    {
        // The video can end after this shop's scene is gone: the coins are banked first either way.
        int stored = ProfileKeys.Coins.ReadInt();
        // No cap on coins, but a balance must never wrap round to a negative one.
        int coins = stored > int.MaxValue - RewardedVideoCoins ? int.MaxValue : stored + RewardedVideoCoins;
        Profile.SetInt(MyPlayerPrefs.coins, coins);
        // The coins are already saved at this point; only the label needs a living shop.
        if (!IsAlive || Coins == null || !Coins.IsAlive) return;
        TotalCoins = coins;
        Coins.Text = TotalCoins.ToString();
    }

    void Click() => soundManager?.playButtonClickedSound();
    void DialogSound() => soundManager?.dialogueBoxSound();
}

using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Storage;
using Vaultbreak.Engine.UI;
using Vaultbreak.Game.audio;
using Vaultbreak.Game.services;
using Vaultbreak.Game.state;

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
    public int TotalCost;
    public SceneObject costObj = null!;
    public UiText Cost = null!;
    public SceneObject loading = null!;
    // Pistol free; the rest priced so a campaign of level rewards buys all three, a few videos sooner.
    public int[] gunCostCoins = { 0, 300, 700, 1200 };
    public int Gun;
    public bool Gun1;
    public bool Gun2;
    public bool Gun3;
    public bool Gun4;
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

    void ReadCoins()
    {
        int coins = ProfileKeys.Coins.ReadInt();
        if (coins == TotalCoins && Coins.Text.Length > 0) return;
        TotalCoins = coins;
        Coins.Text = TotalCoins.ToString();
    }

    int Price(int gun) => gun >= 1 && gun <= gunCostCoins.Length ? gunCostCoins[gun - 1] : 0;

    void RefreshOwnership()
    {
        if (ProfileKeys.Gun1.ReadInt() == 1) Gun1 = true;
        if (ProfileKeys.Gun2.ReadInt() == 1) Gun2 = true;
        if (ProfileKeys.Gun3.ReadInt() == 1) Gun3 = true;
        if (ProfileKeys.Gun4.ReadInt() == 1) Gun4 = true;
    }

    bool Owned(int gun) => gun switch { 1 => Gun1, 2 => Gun2, 3 => Gun3, 4 => Gun4, _ => false };

    void SetOwned(int gun)
    {
        switch (gun)
        {
            case 1: Gun1 = true; break;
            case 2: Gun2 = true; break;
            case 3: Gun3 = true; break;
            case 4: Gun4 = true; break;
        }
    }

    public void CheckBuyStatus(bool owned)
    {
        Buy.Object.SetActive(!owned);
        SelectButton.SetActive(owned);
        costObj.SetActive(!owned);
        if (!owned) TotalCost = Price(Gun);
        Cost.Text = TotalCost.ToString();
    }

    public void m1911Selected() => Display(1, m1911, m1911_Data, null, null, shotGun, shotGun_Data);
    public void shotGunSelected() => Display(2, shotGun, shotGun_Data, m1911, m1911_Data, mp5, mp5_Data);
    public void mp5Selected() => Display(3, mp5, mp5_Data, shotGun, shotGun_Data, ak47, ak47_Data);
    public void ak47Selected() => Display(4, ak47, ak47_Data, mp5, mp5_Data, null, null);

    // Browsing moves one step at a time, so hiding the two neighbours leaves exactly one gun shown.
    void Display(int gun, SceneObject model, SceneObject data, SceneObject? prevModel, SceneObject? prevData, SceneObject? nextModel, SceneObject? nextData)
    {
        Gun = gun;
        CheckBuyStatus(Owned(gun));
        model.SetActive(true);
        data.SetActive(true);
        prevModel?.SetActive(false);
        prevData?.SetActive(false);
        nextModel?.SetActive(false);
        nextData?.SetActive(false);
    }

    void DisplayGun(int gun)
    {
        switch (gun)
        {
            case 1: m1911Selected(); break;
            case 2: shotGunSelected(); break;
            case 3: mp5Selected(); break;
            case 4: ak47Selected(); break;
        }
    }

    public void NextClicked()
    {
        Click();
        if (Select < 4)
        {
            int next = Select + 1;
            DisplayGun(next);
            Select = next;
            if (next == 2) PreviousButton.SetActive(true);
            if (next == 4) NextButton.SetActive(false);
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
            if (previous == 3) NextButton.SetActive(true);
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
        if (TotalCoins < price)
        {
            toOpen = notEnoughCoinsDialogue;
        }
        else
        {
            SetOwned(Gun);
            CheckBuyStatus(true);
            Profile.SetInt(MyPlayerPrefs.gun + Gun, 1);
            TotalCoins -= price;
            toOpen = GunPurchasedDialogue;
        }
        MenuDialogs.PlayClip(BuyDialogue, "buyGoneDialogue");
        CallLater(goBuyDialogue, 1f);
        toOpen.SetActive(true);
        Coins.Text = TotalCoins.ToString();
        Profile.SetInt(MyPlayerPrefs.coins, TotalCoins);
    }

    public void BuyNoClicked()
    {
        Click();
        DialogSound();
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
        MyGameConstants.sceneToLoad = 2;
        loading.SetActive(true);
    }

    public void backButtonClicked()
    {
        Click();
        m1911Selected();
        Select = 1;
        PreviousButton.SetActive(false);
        m1911_Data.SetActive(false);
        shotGun_Data.SetActive(false);
        mp5_Data.SetActive(false);
        ak47_Data.SetActive(false);
        m1911.SetActive(false);
        shotGun.SetActive(false);
        mp5.SetActive(false);
        ak47.SetActive(false);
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

    public void RewardedVideoComplete()
    {
        // The video can end after this shop's scene is gone: the coins are banked first either way.
        int stored = ProfileKeys.Coins.ReadInt();
        // No cap on coins, but a balance must never wrap round to a negative one.
        int coins = stored > int.MaxValue - RewardedVideoCoins ? int.MaxValue : stored + RewardedVideoCoins;
        Profile.SetInt(MyPlayerPrefs.coins, coins);
        if (!IsAlive || Coins == null || !Coins.IsAlive) return;
        TotalCoins = coins;
        Coins.Text = TotalCoins.ToString();
    }

    void Click() => soundManager?.playButtonClickedSound();
    void DialogSound() => soundManager?.dialogueBoxSound();
}

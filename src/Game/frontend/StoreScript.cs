/*
 * Sells health packs for coins and keeps the two counts on screen in step with the profile. The
 * coin count is read into TotalCoins when the component is enabled and before its first frame, and
 * a purchase checks and spends that held value, then writes both new counts back. Closing a dialog
 * takes two steps: a closing clip starts at once, and a delayed call deactivates the object.
 */
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Storage;
using Vaultbreak.Engine.UI;
using Vaultbreak.Game.audio;
using Vaultbreak.Game.state;

namespace Vaultbreak.Game.frontend;

/// <summary>The store dialog of both scenes: shows coins and health packs and sells packs for coins.</summary>
public class StoreScript : Component
{
    /// <summary>No offer is sold while the stored count is at or above this.</summary>
    public const int StockLimit = 1000;

    /// <summary>The four offers, tested in this order against the last character of the buy button's name.</summary>
    public static readonly (char last, int price, int packs)[] Offers =
    {
        ('1', 300, 1),
        ('2', 800, 3),
        ('3', 2200, 8),
        ('4', 3000, 12),
    };

    public soundManagerGamePlay soundManager = null!;
    public SceneObject healthPacksDialog = null!;
    public SceneObject notEnoughCoinsDialog = null!;
    public UiText coinsText = null!;
    public UiText healthPacksText = null!;
    public int TotalCoins;
    public int noOfHealthPacks;
    public string name = "";

    protected override void BeforeFirstFrame()
    {
        ShowCoins();
        noOfHealthPacks = ProfileKeys.HealthPacks.ReadInt();
        if (healthPacksText != null) healthPacksText.Text = noOfHealthPacks.ToString();
    }

    /// <summary>
    /// Rereads the coins at each enabling, so a balance changed while the store was off shows up;
    /// the pack text is not refreshed here.
    /// </summary>
    protected override void OnEnabled() => ShowCoins();

    void ShowCoins()
    {
        TotalCoins = ProfileKeys.Coins.ReadInt();
        if (coinsText != null) coinsText.Text = TotalCoins.ToString();
    }

    public void HealthPacksButtonUp()
    {
        Click();
        DialogSound();
        healthPacksDialog.SetActive(true);
        MenuDialogs.PlayClip(healthPacksDialog, "settingsAnim");
    }

    public void CloseButtonUpHealthPacksDialog()
    {
        Click();
        DialogSound();
        MenuDialogs.PlayClip(healthPacksDialog, "storeDialogueGone");
        // The dialog has to stay active while its closing clip plays, so it is hidden 1.5 seconds
        // later.
        CallLater(HideHealthPacksDialogue, 1.5f);
    }

    public void HideHealthPacksDialogue() => healthPacksDialog.SetActive(false);

    public void BuyHealthPackButtonUp(SceneObject obj)
    {
        Click();
        name = obj.Name;
        // An empty name has no last character, and the index below would throw.
        if (name.Length == 0) return;
        char last = name[^1];
        int offer = -1;
        for (int i = 0; i < Offers.Length; i++)
            if (Offers[i].last == last) { offer = i; break; }
        if (offer < 0) return;
        // The HUD's store consumes packs too; sell on top of the count stored right now, so none is lost.
        int stored = ProfileKeys.HealthPacks.ReadInt();
        // The limit is tested before the packs are added, so a sale can pass it: 999 stored plus
        // 12 gives 1011.
        if (stored >= StockLimit) return;
        var (_, price, packs) = Offers[offer];
        // A balance equal to the price is enough. With 2500 coins and 5 packs stored, a button
        // name ending in 3 costs 2200 and leaves 300 coins and 13 packs.
        if (TotalCoins < price)
        {
            DialogSound();
            notEnoughCoinsDialog.SetActive(true);
            MenuDialogs.PlayClip(notEnoughCoinsDialog, "notEnoughCoins");
            return;
        }
        TotalCoins -= price;
        if (coinsText != null) coinsText.Text = TotalCoins.ToString();
        noOfHealthPacks = stored + packs;
        Profile.SetInt(MyPlayerPrefs.coins, TotalCoins);
        Profile.SetInt(MyPlayerPrefs.healthPacks, noOfHealthPacks);
        if (healthPacksText != null) healthPacksText.Text = noOfHealthPacks.ToString();
    }

    public void OkButtonDownNoCoinsDialogUp()
    {
        Click();
        DialogSound();
        MenuDialogs.PlayClip(notEnoughCoinsDialog, "notEnoughCoinsGone");
        CallLater(HideNotEnoiughCoinsDialogue, 1.5f);
    }

    public void HideNotEnoiughCoinsDialogue() => notEnoughCoinsDialog.SetActive(false);

    void Click() => soundManager?.playButtonClickedSound();
    void DialogSound() => soundManager?.dialogueBoxSound();
}

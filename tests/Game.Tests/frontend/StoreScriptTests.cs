/*
 * Checks the health pack store: which offer a button stands for, what it costs and adds, and when
 * a sale is refused. A small world holds the store with just the child objects it writes to, and
 * the tests set coins and packs in a fresh in-memory profile before the first frame. A purchase is
 * made by renaming the one offer object and passing it to the store, which reads the offer from
 * that name. Results are read back from the profile and from the store's texts.
 */
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Storage;
using Vaultbreak.Engine.UI;
using Vaultbreak.Game.frontend;

namespace Vaultbreak.Game.Tests.frontend;

[Collection("static game state")]
public sealed class StoreScriptTests : IDisposable
{
    readonly GameWorld _world;
    StoreScript _store = null!;
    SceneObject _offer = null!;

    public StoreScriptTests()
    {
        // The profile is replaced before the world is built, so the store cannot meet an old or
        // missing one when it starts.
        Profile.Current = ProfileStore.CreateInMemory();
        _world = new GameWorld(s =>
        {
            var dialog = s.CreateObject("storeDialogue");
            _store = dialog.AddComponent<StoreScript>();
            _store.healthPacksDialog = s.CreateObject("packs", dialog.Transform);
            _store.notEnoughCoinsDialog = s.CreateObject("notEnough", dialog.Transform);
            _store.notEnoughCoinsDialog.SetActive(false);
            _store.coinsText = s.CreateObject("coins", dialog.Transform).AddComponent<UiText>();
            _store.healthPacksText = s.CreateObject("packsText", dialog.Transform).AddComponent<UiText>();
            _offer = s.CreateObject("offer", dialog.Transform);
        }, seed: 1);
    }

    public void Dispose()
    {
        _world.Dispose();
        Profile.Current = null!;
    }

    /// <summary>
    /// Writes the profile first and then runs a frame, so the store starts with these numbers. With
    /// null the pack count is not stored at all, and a missing count is taken as one pack.
    /// </summary>
    void Start(int coins, int? packs)
    {
        Profile.SetInt("Coins", coins);
        if (packs is int p) Profile.SetInt("HealthPacks", p);
        _world.Step();
    }

    /// <summary>
    /// The rows give 300 coins for 1 pack, 800 for 3, 2200 for 8 and 3000 for 12. A stock of 999
    /// may still buy and go over, to 1011, but from 1000 on the sale is refused without the coin
    /// notice. Offer12 counts as offer 2, and an unknown last character changes nothing.
    /// </summary>
    [Theory]
    [InlineData("Offer1", 300, null, 0, 2, false)]
    [InlineData("Offer1", 799, 1, 499, 2, false)]
    [InlineData("Offer2", 799, 1, 799, 1, true)]
    [InlineData("Offer2", 800, 1, 0, 4, false)]
    [InlineData("Offer3", 5000, 0, 2800, 8, false)]
    [InlineData("Offer4", 3000, 999, 0, 1011, false)]
    [InlineData("Offer4", 9000, 1011, 9000, 1011, false)]
    [InlineData("Offer1", 9000, 1000, 9000, 1000, false)]
    [InlineData("Offer12", 1000, 1, 200, 4, false)]
    [InlineData("Offer5", 9000, 1, 9000, 1, false)]
    [InlineData("OfferX", 9000, 1, 9000, 1, false)]
    public void OfferIsChosenByTheLastCharacterAndSoldWithinCoinsAndStock(string button, int coins, int? packs, int coinsAfter, int packsAfter, bool notice)
    {
        Start(coins, packs);
        _offer.Name = button;
        _store.BuyHealthPackButtonUp(_offer);
        Assert.Equal(coinsAfter, Profile.GetInt("Coins", -1));
        Assert.Equal(packsAfter, Profile.GetInt("HealthPacks", 1));
        Assert.Equal(coinsAfter.ToString(), _store.coinsText.Text);
        Assert.Equal(notice, _store.notEnoughCoinsDialog.ActiveSelf);
        // The name is taken over even when nothing is sold.
        Assert.Equal(button, _store.name);
    }

    [Fact]
    public void FreshProfileShowsNoCoinsAndOnePack()
    {
        _world.Step();
        Assert.Equal("0", _store.coinsText.Text);
        Assert.Equal("1", _store.healthPacksText.Text);
    }

    [Fact]
    public void CoinsAreReadAgainEachTimeTheStoreOpens()
    {
        Start(100, null);
        // Switching the object off and on is how the store is closed and opened, and no frame runs
        // before the checks, so the coins must be read while it is being enabled.
        _store.Object.SetActive(false);
        Profile.SetInt("Coins", 250);
        _store.Object.SetActive(true);
        Assert.Equal(250, _store.TotalCoins);
        Assert.Equal("250", _store.coinsText.Text);
    }

    [Fact]
    public void SaleAddsToTheCountStoredAtThatMoment()
    {
        Start(1000, 5);
        // The HUD used two packs while the store stayed open.
        Profile.SetInt("HealthPacks", 3);
        _offer.Name = "Offer1";
        _store.BuyHealthPackButtonUp(_offer);
        // 3 stored plus 1 bought. A count remembered from the opening would give 6 and hand back
        // the packs already used.
        Assert.Equal(4, Profile.GetInt("HealthPacks", 1));
        Assert.Equal("4", _store.healthPacksText.Text);
    }
}

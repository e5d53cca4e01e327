/*
 * Checks the level selection panel as reached from the main menu: which levels show a lock, what
 * pressing a locked or an open level does, and what the back button reloads. Tests seed the
 * profile through MenuWorld, press play, step a frame and then call the panel's handlers directly.
 */
using Vaultbreak.Game.state;

namespace Vaultbreak.Game.Tests.frontend;

[Collection("static game state")]
public sealed class LevelSelectionTests
{
    /// <summary>
    /// The lock overlay is the first child of the level's own entry, and levels count from 0.
    /// </summary>
    static bool Locked(MenuWorld w, int level) => w.Parts.LevelSelection.levels.Transform.GetChild(level).GetChild(0).Object.ActiveSelf;

    [Theory]
    [InlineData(null, 1)]
    [InlineData(-1, 0)]
    [InlineData(0, 1)]
    [InlineData(5, 6)]
    [InlineData(17, 18)]
    [InlineData(18, 18)]
    public void LockOverlaysFollowTheUnlockedLevel(int? unlocked, int open)
    {
        // A stored n opens levels 0 to n, so 5 opens six. A missing key counts as 0, -1 opens
        // none, and 18 still means the 18 levels there are.
        using var w = new MenuWorld(p => { if (unlocked is int v) p.SetInt("LevelsUnlocked", v); });
        w.Parts.Menu.playButtonClicked();
        w.Step();
        for (int i = 0; i < 18; i++) Assert.Equal(i >= open, Locked(w, i));
    }

    [Fact]
    public void LockedLevelOnlyClicksWithoutAnAdvert()
    {
        using var w = new MenuWorld();
        w.Parts.Menu.playButtonClicked();
        w.Step();
        // This static can carry a value over from another test, so it is set before checking that
        // a locked level leaves it alone.
        MyGameConstants.currentLevel = 0;
        Assert.True(w.Clicks(w.Parts.LevelButtons[3].startIt));
        Assert.Empty(w.Interstitials());
        Assert.False(w.Parts.Shop.Object.ActiveSelf);
        Assert.True(w.Parts.LevelSelection.Object.ActiveSelf);
        Assert.Equal(0, MyGameConstants.currentLevel);
    }

    [Fact]
    public void OpenLevelRecordsItAfterTheShopRefreshedAndOpensTheWeaponSelection()
    {
        using var w = new MenuWorld(p => { p.SetInt("LevelsUnlocked", 5); p.SetInt("Coins", 70); });
        w.Parts.Menu.playButtonClicked();
        w.Step();
        // Level 5 is the last one open when 5 is stored.
        w.Parts.LevelButtons[5].startIt();
        Assert.Equal(5, MyGameConstants.currentLevel);
        Assert.Equal("70", w.Parts.Shop.Coins.Text);
        Assert.True(w.Parts.Shop.gunSelection.ActiveSelf && w.Parts.Shop.overlayCanvas.ActiveSelf);
        Assert.False(w.Parts.LevelSelection.Object.ActiveSelf);
    }

    [Fact]
    public void BackReloadsTheMenuWithItsStartUp()
    {
        using var w = new MenuWorld();
        w.Parts.Menu.playButtonClicked();
        w.Step();
        var before = w.Scene;
        w.Parts.LevelSelection.backButtonPressed();
        w.Step(2);
        Assert.NotSame(before, w.Scene);
        Assert.Equal(new[] { "interstitial 1" }, w.Interstitials());
        Assert.True(w.Parts.Menu.mainMenu.ActiveSelf);
        // The counter starts at 1 and goes up with each menu start: 2 after the first, 3 after the
        // reload.
        Assert.Equal(3, Vaultbreak.Engine.Storage.Profile.GetInt("RateIt", 1));
    }
}

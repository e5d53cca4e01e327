/*
 * Checks the in-game display through a LevelWorld: controls, kill counter, result dialogs, pause
 * and resume, menu buttons and health packs. Tests call the same handler methods that the buttons
 * use, let time pass, and read labels, active flags, the time scale, the stored profile and the
 * static values for the next scene. The static profile and constants are shared, so both classes
 * join the static-state collection. The second class measures laid-out rectangles to prove that
 * parts of the display do not overlap.
 */
using Vaultbreak.Engine.Storage;
using Vaultbreak.Engine.UI;
using Vaultbreak.Game.state;
using Vaultbreak.Game.ui;

namespace Vaultbreak.Game.Tests.ui;

[Collection("static game state")]
public class HudTests
{
    /// <summary>
    /// Gives the indexes of the active controls in rising order, so that they can be compared with
    /// the tables below.
    /// </summary>
    static int[] ShownControls(uiHandler ui) =>
        Enumerable.Range(0, ui.controls.Length).Where(i => ui.controls[i].ActiveSelf).ToArray();

    /// <summary>
    /// Control 0 shows with the joystick, 9 and 10 with the buttons instead. No reload removes 2,
    /// and owning no second gun removes 7; the rest show in each row.
    /// </summary>
    public static TheoryData<bool, bool, bool, int[]> Schemes => new()
    {
        // joystick, no reload, owns a second gun -> controls shown
        { true, false, true, new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 11, 12 } },
        { false, false, true, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12 } },
        { true, true, true, new[] { 0, 1, 3, 4, 5, 6, 7, 8, 11, 12 } },
        { false, false, false, new[] { 1, 2, 3, 4, 5, 6, 8, 9, 10, 11, 12 } },
    };

    [Theory, MemberData(nameof(Schemes))]
    public void ShowControlsFollowsTheSchemeAndModifiers(bool joystick, bool noReload, bool secondGun, int[] shown)
    {
        using var w = new LevelWorld(3, profile: p => p.SetInt(MyPlayerPrefs.gun3, secondGun ? 1 : 0), joystick: joystick);
        uiHandler.noReloadModifier = noReload;
        w.Step();
        w.Ui.showControls();
        Assert.Equal(shown, ShownControls(w.Ui));
        // Puts the joystick and trigger in the held state, so the checks below prove that hiding
        // the controls lets go of both. Otherwise a finger lifted after they vanish would leave
        // the player firing.
        w.Hud.Joystick.released = false;
        w.Input.fireHold = true;
        w.Ui.hideControls();
        Assert.Empty(ShownControls(w.Ui));
        Assert.True(w.Hud.Joystick.released);
        Assert.False(w.Input.fireHold);
    }

    [Theory]
    [InlineData(0, 12, "0/12")]
    [InlineData(3, 12, "3/12")]
    [InlineData(14, 14, "14/14")]
    [InlineData(5, 2000, "5/2000")]
    public void KillCounterShowsKillsOverTheLevelTotal(int kills, int total, string text)
    {
        using var w = new LevelWorld(5, total);
        w.Step();
        Assert.Equal("0/" + total, w.Ui.criminalCount.Text);
        w.Game.killCount = kills;
        w.Step();
        Assert.Equal(text, w.Ui.criminalCount.Text);
        // Written over by something else, it takes its own text back on its next turn.
        w.Ui.criminalCount.Text = "";
        // Comparing only the kill count would miss this overwrite, as the count has not changed;
        // the label's text has to be checked too.
        w.Ui.criminalUpdate();
        Assert.Equal(text, w.Ui.criminalCount.Text);
        // While nothing changes it makes no string, however large the total.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The counter's text is already right, so ten updates must allocate no bytes at all on
        // this thread.
        for (int i = 0; i < 10; i++) w.Ui.criminalUpdate();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// The reward of 150 is still paid at 10000 coins but not at 10001. The count-up covers the
    /// last 150 either way, so 10001 starts at 9851. Finishing level 4 raises the unlocked level
    /// from 4 to 5, but never lowers a 6.
    /// </summary>
    [Theory]
    // stored coins, unlocked, level played -> stored coins, unlocked, count-up from
    [InlineData(10000, 4, 4, 10150, 5, 10000)]
    [InlineData(10001, 4, 4, 10001, 5, 9851)]
    [InlineData(0, 6, 4, 150, 6, 0)]
    public void LevelCompleteUnlocksRewardsAndCountsUpTheLast150(int coins, int unlocked, int level, int storedCoins, int storedUnlocked, int from)
    {
        using var w = new LevelWorld(level, profile: p =>
        {
            p.SetInt(MyPlayerPrefs.coins, coins);
            p.SetInt(MyPlayerPrefs.levelsUnlocked, unlocked);
        });
        w.Step();
        // The profile is already updated when this call returns; the count-up that follows only
        // changes the label.
        w.Ui.showLevelCompleteDialogue();
        Assert.Equal(storedCoins, Profile.GetInt(MyPlayerPrefs.coins, 0));
        Assert.Equal(storedUnlocked, Profile.GetInt(MyPlayerPrefs.levelsUnlocked, 0));
        Assert.True(w.Ui.levelCompleteDialogue.ActiveSelf);
        Assert.Contains(w.Ui.levelCompleteText.Text, w.Ui.levelCompleteTexts);
        Assert.Equal(from.ToString(), w.Ui.coinsTextLevelComplete.Text);
        var seen = new List<int>();
        // Samples the label until the routine ends, keeping a number only when it differs from the
        // last.
        Assert.True(w.Until(() =>
        {
            int n = int.Parse(w.Ui.coinsTextLevelComplete.Text);
            if (seen.Count == 0 || seen[^1] != n) seen.Add(n);
            return !w.Ui.IsRoutineRunning(nameof(uiHandler.DisplayIncrementingCoins));
        }));
        // From the start to start + 150 is 151 numbers, each seen in order, so the count may not
        // move by more than one between two samples.
        Assert.Equal(Enumerable.Range(from, 151), seen);
    }

    /// <summary>
    /// The freeze falls about two seconds after the dialog: normal speed at 1.9 s, paused at 2.1 s.
    /// An earlier button press cancels it.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void ResultFreezeStopsPlayUnlessAButtonWasPressed(bool pressedBefore, bool frozen)
    {
        using var w = new LevelWorld(2);
        w.Step();
        w.Ui.buttonPressed = pressedBefore;
        w.Ui.showLevelFailDialogue();
        Assert.Contains(w.Ui.levelFailText.Text, w.Ui.levelFailTexts);
        w.Seconds(1.9f);
        Assert.Equal(1f, w.Clock.TimeScale);
        w.Seconds(0.2f);
        Assert.Equal(frozen ? uiHandler.PausedTimeScale : 1f, w.Clock.TimeScale);
        // The flag is cleared in both cases, so one press cancels one freeze and not the later
        // ones.
        Assert.False(w.Ui.buttonPressed);
    }

    [Fact]
    public void ConfirmingTheObjectiveCancelsTheNextResultFreeze()
    {
        using var w = new LevelWorld(2);
        w.ConfirmObjective();
        Assert.Equal(1f, w.Clock.TimeScale);
        Assert.True(w.Ui.controls[1].ActiveSelf);
        // Confirming the objective counted as a button press, so this first result does not freeze
        // the game. That uses the press up, and the failure dialog below freezes as usual.
        w.Ui.showLevelCompleteDialogue();
        w.Seconds(2.5f);
        Assert.Equal(1f, w.Clock.TimeScale);
        w.Ui.showLevelFailDialogue();
        w.Seconds(2.5f);
        Assert.Equal(uiHandler.PausedTimeScale, w.Clock.TimeScale);
    }

    /// <summary>
    /// Times are taken from the real clock, because pausing has changed the scale of game time.
    /// </summary>
    [Fact]
    public void ResumeShowsTheThreeCountdownLabelsForAboutARealSecondEach()
    {
        using var w = new LevelWorld(2);
        w.ConfirmObjective();
        w.Ui.showPauseDialogue();
        Assert.Equal(uiHandler.PausedTimeScale, w.Clock.TimeScale);
        Assert.DoesNotContain(w.Ui.controls, c => c.ActiveSelf);
        w.Step();
        w.Ui.resumeButtonClicked();
        Assert.False(w.Ui.PauseDialogue.ActiveSelf);
        var shownAt = new List<(int label, float time)>();
        float start = w.RealTime;
        Assert.True(w.Until(() =>
        {
            // Notes a label when it first becomes enabled, with the real seconds since the resume
            // click. The loop ends once the countdown sheet is gone.
            for (int i = 0; i < 3; i++)
                if (w.Ui.afterpausetext[i].GetComponent<UiText>()!.Enabled && (shownAt.Count == 0 || shownAt[^1].label != i))
                    shownAt.Add((i, w.RealTime - start));
            return !w.Ui.afterResumeSheet.ActiveSelf;
        }, 600));
        Assert.Equal(new[] { 0, 1, 2 }, shownAt.Select(s => s.label));
        Assert.InRange(shownAt[1].time, 0.9f, 1.1f);
        Assert.InRange(shownAt[2].time, 1.9f, 2.1f);
        Assert.InRange(w.RealTime - start, 2.9f, 3.1f);
        // Normal speed and the controls return only with the end of the countdown, about three
        // seconds after the click.
        Assert.Equal(1f, w.Clock.TimeScale);
        Assert.True(w.Ui.controls[1].ActiveSelf);
    }

    /// <summary>
    /// Level 17 is the last one, so next keeps it instead of moving to 18.
    /// </summary>
    [Theory]
    [InlineData(4, 5)]
    [InlineData(17, 17)]
    public void NextGoesBackToTheMenuWithTheFollowingLevel(int level, int next)
    {
        using var w = new LevelWorld(level);
        w.Step();
        // Cleared first, so that the 1 checked below must come from the click.
        MyGameConstants.takeToWeaponSelection = 0;
        w.Ui.nextButtonClicked();
        Assert.Equal(next, MyGameConstants.currentLevel);
        Assert.Equal(1, MyGameConstants.sceneToLoad);
        Assert.Equal(1, MyGameConstants.takeToWeaponSelection);
        Assert.True(w.Ui.loading.ActiveSelf);
    }

    [Fact]
    public void HomeAndRestartResetTheTimeScaleAndPickTheirScene()
    {
        using var w = new LevelWorld(6);
        w.Step();
        // Both buttons can be pressed from a paused game. The scale is set to paused before each,
        // because the static scene choice and the clock would otherwise carry a slow game into the
        // next scene.
        w.Clock.TimeScale = uiHandler.PausedTimeScale;
        w.Ui.homeButtonClicked();
        // Scene 1 is the menu and scene 2 the game; home also switches off the level that was
        // being played.
        Assert.Equal((1, 1f), (MyGameConstants.sceneToLoad, w.Clock.TimeScale));
        Assert.False(w.Game.levelObject.Transform.GetChild(6).Object.ActiveSelf);
        w.Clock.TimeScale = uiHandler.PausedTimeScale;
        w.Ui.restartButtonClicked();
        Assert.Equal((2, 1f), (MyGameConstants.sceneToLoad, w.Clock.TimeScale));
    }

    /// <summary>
    /// A pack adds 50 points: 20 becomes 70 and the button stays usable, while 50.5 becomes 100.5
    /// and locks it. With no packs stored the count stays at 0 and does not go negative.
    /// </summary>
    [Theory]
    // hit points before, packs stored -> packs after, button usable after
    [InlineData(120f, 2, 1, false)]
    [InlineData(20f, 2, 1, true)]
    [InlineData(20f, 0, 0, true)]
    // Healed to exactly 100 the button stays; just above, it locks.
    [InlineData(50f, 2, 1, true)]
    [InlineData(50.5f, 2, 1, false)]
    public void HealthPackSpendsOneAndLocksTheButtonAbove100(float hitPoints, int packs, int left, bool usable)
    {
        using var w = new LevelWorld(3, profile: p => p.SetInt(MyPlayerPrefs.healthPacks, packs));
        w.Step();
        w.FPS.hitPoints = hitPoints;
        // The wounds that brought the player this low made the button usable.
        w.Ui.HealthPackButton(true);
        w.Ui.ConsumeHealthPack();
        Assert.Equal(left, Profile.GetInt(MyPlayerPrefs.healthPacks, 1));
        Assert.Equal(left.ToString(), w.Ui.healthPacksText.Text);
        Assert.Equal(usable, w.Hud.HealthPack.Interactable);
    }

    /// <summary>
    /// The player is hurt and the button usable, but its controls are not shown yet, so the first
    /// tap spends nothing. After showControls the same key takes the count from 3 to 2.
    /// </summary>
    [Fact]
    public void TheHKeyUsesAPackOnlyWhileTheButtonIsShown()
    {
        using var w = new LevelWorld(3, profile: p => p.SetInt(MyPlayerPrefs.healthPacks, 3));
        w.Step();
        w.FPS.hitPoints = 20f;
        w.Ui.HealthPackButton(true);
        w.Keys.TapKey(Vaultbreak.Engine.Input.Key.H);
        w.Step(2);
        Assert.Equal(3, Profile.GetInt(MyPlayerPrefs.healthPacks, 1));
        w.Ui.showControls();
        w.Keys.TapKey(Vaultbreak.Engine.Input.Key.H);
        w.Step(2);
        Assert.Equal(2, Profile.GetInt(MyPlayerPrefs.healthPacks, 1));
    }

    /// <summary>
    /// The profile holds the true number of packs. A count remembered from the start of the level
    /// would be 1 here, and spending from it would wipe out the purchase.
    /// </summary>
    [Fact]
    public void PacksBoughtInTheStoreAreNeitherLostNorCountedTwice()
    {
        using var w = new LevelWorld(3, profile: p => p.SetInt(MyPlayerPrefs.healthPacks, 1));
        w.Step();
        w.Ui.storeButtonUp();
        // The store writes the stored count directly.
        Profile.SetInt(MyPlayerPrefs.healthPacks, 4);
        // Closing refreshes the label at once, though the dialog itself is only required to be
        // gone 1.6 s later.
        w.Ui.crossClicked2();
        Assert.Equal("4", w.Ui.healthPacksText.Text);
        w.Seconds(1.6f);
        Assert.False(w.Ui.storeDialogue.ActiveSelf);
        w.FPS.hitPoints = 20f;
        w.Ui.ConsumeHealthPack();
        Assert.Equal(3, Profile.GetInt(MyPlayerPrefs.healthPacks, 1));
        // A purchase while the dialog is somehow still open is picked up by the next use too.
        Profile.SetInt(MyPlayerPrefs.healthPacks, 5);
        // No refresh comes between the purchase and this use, so the 4 shows that the count is
        // read from the profile at the moment of use: 5 - 1.
        w.Ui.ConsumeHealthPack();
        Assert.Equal(4, Profile.GetInt(MyPlayerPrefs.healthPacks, 1));
    }
}

/// <summary>
/// Lays the display out with BuildFrame and compares screen rectangles. They are read only after
/// that call, since it works out the positions for the current screen size and active objects.
/// </summary>
[Collection("static game state")]
public class HudLayoutTests
{
    [Fact]
    public void TheCoinCaptionAndFigureOfTheResultDialogDoNotOverlap()
    {
        using var w = new LevelWorld(3);
        w.Step();
        w.Ui.showLevelCompleteDialogue();
        w.Step();
        Vaultbreak.Engine.UI.UiSystem.Of(w.World.Runtime).BuildFrame(w.World.Scene);
        var panel = w.Ui.levelCompleteDialogue.Transform;
        var caption = panel.FindDeep("Coins Caption")!.Object.GetComponent<Vaultbreak.Engine.UI.UiRect>()!.ScreenRect;
        var figure = w.Ui.coinsTextLevelComplete.GetComponent<Vaultbreak.Engine.UI.UiRect>()!.ScreenRect;
        // A rectangle with no width would pass the comparison below without proving anything.
        Assert.True(caption.Width > 0 && figure.Width > 0);
        Assert.True(caption.Right <= figure.X, $"caption ends at {caption.Right}, figure starts at {figure.X}");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void TheAmmunitionFigureStaysClearOfEveryOnScreenControl(int width, int height)
    {
        using var w = new LevelWorld(3);
        // The size is changed before the first step, so the display starts up at the tested width
        // and height. The cases cover 16:9, 4:3 and a very wide screen.
        var screen = Vaultbreak.Engine.UI.Screen.Of(w.World.Runtime);
        screen.Width = width;
        screen.Height = height;
        w.Step();
        // Turns on more controls than any one scheme shows, so a single pass covers joystick and
        // buttons together.
        foreach (var c in w.Ui.controls) c.SetActive(true);
        w.Hud.AmmoText.Text = "30/30";
        // The status boxes step out of the touch controls' way on the frame after those show.
        w.Step();
        // Switched on again in case the step changed which controls are shown; the layout must
        // include them all.
        foreach (var c in w.Ui.controls) c.SetActive(true);
        Vaultbreak.Engine.UI.UiSystem.Of(w.World.Runtime).BuildFrame(w.World.Scene);
        var canvas = w.Hud.HudCanvas.Transform;
        var boxes = new[] { ("ammunition figure", w.Hud.AmmoText.Object), ("health box", canvas.Find("Health")!.Object) };
        foreach (var (what, box) in boxes)
        {
            var rect = box.GetComponent<Vaultbreak.Engine.UI.UiRect>()!.ScreenRect;
            Assert.True(rect.Width > 0);
            foreach (var c in w.Ui.controls)
            {
                var r = c.GetComponent<Vaultbreak.Engine.UI.UiRect>()!.ScreenRect;
                // Two boxes are apart when one ends at or before the start of the other, across or
                // down. Edges that just touch are allowed: a control ending at 200 clears a box
                // starting at 200.
                bool apart = r.Right <= rect.X || rect.Right <= r.X || r.Bottom <= rect.Y || rect.Bottom <= r.Y;
                Assert.True(apart, $"the {what} {rect} runs into '{c.Name}' {r} at {width}x{height}");
            }
        }
    }
}

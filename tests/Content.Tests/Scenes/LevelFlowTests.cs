/*
 * Plays levels through PlayedLevel and checks how they begin and end: the references components
 * need, the failed dialog after a death, its Restart and Home buttons, the tutorial's end and the
 * room left beside a banner. A death is caused by one huge ApplyDamage call; the dialog follows
 * some steps later, so the tests wait for it with Until and a step limit. The dialog buttons are
 * clicked directly and judged by the static sceneToLoad and the loading panel. Each run is
 * disposed at the end of its test, and the collection keeps tests sharing static state apart.
 */
using System.Reflection;
using Vaultbreak.Content.Scenes;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.UI;
using Vaultbreak.Game.audio;
using Vaultbreak.Game.services;
using Vaultbreak.Game.state;
using Vaultbreak.Game.ui;

namespace Vaultbreak.Content.Tests.Scenes;

/// <summary>How a level starts, fails and ends in the gameplay scene the game really builds.</summary>
[Collection("static game state")]
public class LevelFlowTests
{
    // The scene references a level's components are handed by the designers; none may be left for a test rig to fill.
    static readonly Type[] SceneReferences = { typeof(GameHandler), typeof(uiHandler), typeof(soundManagerGamePlay) };

    /// <summary>
    /// Reflection walks the components of the built scene and reports a null public field as
    /// "object: component.field". The field type must be exactly one of SceneReferences, so private
    /// fields and fields declared with a base type are not looked at. A new reference type is
    /// covered once it is added to that array.
    /// </summary>
    [Fact]
    public void EveryComponentOfTheBuiltSceneHasItsLevelHudAndSoundReferences()
    {
        using var run = new PlayedLevel(1);
        var missing = new List<string>();
        foreach (var obj in run.Scene.AllObjects)
            foreach (var c in obj.Components)
                foreach (var f in c.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
                    if (Array.IndexOf(SceneReferences, f.FieldType) >= 0 && f.GetValue(c) == null)
                        missing.Add($"{obj.Name}: {c.GetType().Name}.{f.Name}");
        // Distinct folds objects of the same name and component into one entry, which keeps the
        // failure message readable.
        Assert.Empty(missing.Distinct());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void ThePlayersDeathFailsTheLevelAndRetryReloadsIt(int level)
    {
        using var run = new PlayedLevel(level);
        run.Step(10);
        run.Player.ApplyDamage(1e6f);
        // No step runs between the damage and these two checks, so both flags must be set within
        // the ApplyDamage call itself. Only the dialog may come later, within 600 steps.
        Assert.True(run.Game.isLevelFailed);
        Assert.True(run.Game.playerDie);
        Assert.True(run.Until(() => run.Ui.levelFailDialogue.ActiveSelf, 600), "no level-failed dialog");
        // Any entry of levelFailTexts is accepted, so the test does not depend on which one was
        // picked.
        Assert.Contains(run.Ui.levelFailText.Text, run.Ui.levelFailTexts);

        var retry = run.Ui.levelFailDialogue.GetComponentsInChildren<UiButton>()
            .Single(b => b.Object.Name == "Restart");
        retry.Click();
        // The click is not followed by a step: it must itself record the scene to load and bring
        // up the loading panel.
        Assert.Equal(ContentScenes.GamePlay, MyGameConstants.sceneToLoad);
        Assert.True(run.Ui.loading.ActiveSelf);
    }

    [Fact]
    public void ATutorialFinishingAfterTheDeathBringsNoControlBackBehindTheFailedDialog()
    {
        // The preference is written through the callback given to PlayedLevel, not set on a level
        // already in play.
        using var run = new PlayedLevel(0, p => p.SetInt(MyPlayerPrefs.controlsSelected, 0));
        run.ConfirmObjective();
        run.Step(30);
        run.Player.ApplyDamage(1e6f);
        Assert.True(run.Until(() => run.Ui.levelFailDialogue.ActiveSelf, 600));
        var tutorial = run.Ui.tutorialObj.GetComponent<Tutorial>()!;
        // ActiveInHierarchy is also false when a parent is switched off, so the wait ends
        // whichever object hides the bar.
        Assert.True(run.Until(() => !tutorial.tutorialBar.ActiveInHierarchy, 5000), "the tutorial never ended");
        // The extra 600 steps give anything that runs after the tutorial's end time to bring the
        // controls back, which is what must not happen.
        run.Step(600);
        Assert.False(run.Ui.ControlsShown);
        Assert.All(run.Ui.controls, c => Assert.False(c.ActiveSelf));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AResultDialogEndsARunningTutorialAtOnce(bool won)
    {
        using var run = new PlayedLevel(0);
        run.ConfirmObjective();
        run.Step(60);
        var tutorial = run.Ui.tutorialObj.GetComponent<Tutorial>()!;
        // Makes sure that the tutorial is on screen first; otherwise the two checks at the end
        // would pass without anything having been ended.
        Assert.True(tutorial.tutorialBar.ActiveInHierarchy, "the tutorial is not running");
        // A win opens its dialog by a direct call, a loss goes through the player's death. Both
        // must take the tutorial's bar and skip button away by the time the dialog is up.
        if (won) run.Ui.showLevelCompleteDialogue();
        else run.Player.ApplyDamage(1e6f);
        var dialog = won ? run.Ui.levelCompleteDialogue : run.Ui.levelFailDialogue;
        Assert.True(run.Until(() => dialog.ActiveSelf, 600));
        Assert.False(tutorial.tutorialBar.ActiveInHierarchy);
        Assert.False(tutorial.tutorialSkipButton.ActiveInHierarchy);
    }

    [Fact]
    public void MenuFromTheFailedDialogGoesBackToTheMainMenu()
    {
        using var run = new PlayedLevel(2);
        run.Player.ApplyDamage(1e6f);
        Assert.True(run.Until(() => run.Ui.levelFailDialogue.ActiveSelf, 600));
        // Single throws if there is no button named Home or more than one, so a renamed button
        // fails here.
        run.Ui.levelFailDialogue.GetComponentsInChildren<UiButton>().Single(b => b.Object.Name == "Home").Click();
        Assert.Equal(ContentScenes.MainMenu, MyGameConstants.sceneToLoad);
        Assert.True(run.Ui.loading.ActiveSelf);
    }

    [Theory]
    [InlineData(1280, 720, 96f)]
    [InlineData(1920, 1080, 96f)]
    [InlineData(2560, 1440, 144f)]
    public void TheBigBannerBesideAResultLeavesItsButtonsFree(int width, int height, float dpi)
    {
        using var run = new PlayedLevel(1);
        var screen = Screen.Of(run.Runtime);
        (screen.Width, screen.Height, screen.Dpi) = (width, height, dpi);
        AdsUtility.adsHidden = false;
        // The adverts get their window size from this delegate and the interface from Screen. Both
        // must be given the same numbers, or banner and buttons would be placed for different
        // windows.
        AdsUtility.ScreenInfo = () => (width, height, dpi);
        AdsUtility.showBigBanner(BigBannerPosition.Right);
        var view = AdsUtility.BigbannerView!;
        // The banner's place in window pixels, as the advert presenter draws it.
        float k = dpi / 160f;
        var banner = new ScreenRect(view.X * k, view.Y * k, view.Width * k, view.Height * k);

        foreach (var dialog in new[] { run.Ui.levelCompleteDialogue, run.Ui.levelFailDialogue })
        {
            dialog.SetActive(true);
            // No step runs inside this loop, so the layout is asked for by hand once the dialog is
            // on; the button rectangles read below depend on it.
            UiSystem.Of(run.Runtime).LayOut(run.Scene);
            foreach (var b in dialog.GetComponentsInChildren<UiButton>())
            {
                // The dialog's own object can carry a button too; as the background of the whole
                // dialog it is left out.
                if (b.Object == dialog) continue;
                var r = b.GetComponent<UiRect>()!.ScreenRect;
                // The comparisons are strict, so rectangles that only touch do not overlap: a
                // button ending at x = 900 is clear of a banner starting at 900.
                bool overlaps = r.X < banner.Right && banner.X < r.Right && r.Y < banner.Bottom && banner.Y < r.Bottom;
                Assert.False(overlaps, $"{dialog.Name}/{b.Object.Name} {r} lies under the banner {banner}");
            }
            dialog.SetActive(false);
        }
        AdsUtility.ScreenInfo = () => (1280, 720, 96f);
    }
}

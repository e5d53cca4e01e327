/*
 * Finishes a level by killing its one guard and follows the staged scene that ends it. The test
 * waits for the scene to come on, checks that its camera covers the player's, optionally skips it
 * by key or mouse, then times how long the dialog takes to open. Last it checks the coins and the
 * unlocked level in the profile.
 */
using System.Numerics;
using Vaultbreak.Engine.Input;
using Vaultbreak.Engine.Rendering;
using Vaultbreak.Engine.Storage;
using Vaultbreak.Game.npc;
using Vaultbreak.Game.state;

namespace Vaultbreak.Content.Tests.Scenes;

[Collection("static game state")]
public class CutSceneTests
{
    // Level index, its staged scene, the controller's wait before the dialog, and how the player skips (if at all).
    [Theory]
    [InlineData(7, 0, 0.55f, "")]
    [InlineData(11, 1, 0.5f, "")]
    [InlineData(13, 2, 0.55f, "")]
    [InlineData(17, 3, 1f, "")]
    [InlineData(7, 0, 0.55f, "esc")]
    [InlineData(17, 3, 1f, "click")]
    public void EachEndOfLevelCutScenePlaysOnItsOwnCameraAndOpensItsDialogWithTheRewards(int level, int stage, float wait, string skip)
    {
        var keys = new ScriptedInputSource();
        var (rt, loop) = TestLayout.Start(TestLayout.Room(1, "guard kind=guard pos=12,0,12 yaw=0 faction=1\n", level), level, keys: keys);
        var game = GameHandler.gsh!;
        var ui = game.uiHandlerScript;
        // Known starting values make the rewards readable at the end: coins must equal exactly one
        // LevelReward, and the unlocked level must go up by one.
        Profile.SetInt(MyPlayerPrefs.coins, 0);
        Profile.SetInt(MyPlayerPrefs.levelsUnlocked, level);
        rt.Scene!.FindComponent<CharacterDamage>()!.ApplyDamage(1000f, Vector3.Zero, Vector3.Zero, null, true);

        var staged = game.endCutScenes[stage]!;
        Assert.True(loop.StepUntil(() => staged.Object.ActiveSelf, 50 * 10), "the staged scene never came on");
        float started = rt.Clock.GameTime;
        var camera = staged.GetComponentInChildren<Camera>()!;
        Assert.True(camera.IsActiveAndEnabled);
        // The camera with the greater depth is drawn later, over the other.
        Assert.True(camera.Depth > rt.Scene.Service<RenderWorld>().MainCamera!.Depth, "the player's own view would cover it");

        if (skip == "esc") keys.TapKey(Key.Escape);
        if (skip == "click") keys.TapMouseButton(MouseButton.Left);
        var dialog = level == 17 ? ui.toBeContinuedDialogue : ui.levelCompleteDialogue;
        Assert.True(loop.StepUntil(() => dialog.ActiveSelf, 50 * 5), "its dialog never opened");
        float took = rt.Clock.GameTime - started;
        // The clock moves in whole steps, so the wait gets some slack: 0.55 passes from 0.52 to
        // 0.60.
        if (skip == "") Assert.InRange(took, wait - 0.03f, wait + 0.05f);
        else
        {
            Assert.True(took < wait, $"skipping still took {took:0.00} s");
            // Skipped to its last picture, not stopped where it was.
            var state = staged.animation![staged.animation.DefaultClip!.Name]!;
            // Time equal to the clip's length, to three decimals, means the animation was moved to
            // its end.
            Assert.Equal(state.Length, state.Time, 3);
        }
        // Esc also opens the pause in play, so the press that skips must not reach it as well.
        Assert.False(ui.PauseDialogue.ActiveSelf);
        Assert.Equal(Game.ui.uiHandler.LevelReward, Profile.GetInt(MyPlayerPrefs.coins, 0));
        Assert.Equal(level + 1, Profile.GetInt(MyPlayerPrefs.levelsUnlocked, 0));
    }
}

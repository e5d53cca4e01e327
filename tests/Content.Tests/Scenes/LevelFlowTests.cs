using System.Reflection;
using Vaultbreak.Content.Scenes;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.UI;
using Vaultbreak.Game.audio;
using Vaultbreak.Game.state;
using Vaultbreak.Game.ui;

namespace Vaultbreak.Content.Tests.Scenes;

/// <summary>How a level starts, fails and ends in the gameplay scene the game really builds.</summary>
[Collection("static game state")]
public class LevelFlowTests
{
    // The scene references a level's components are handed by the designers; none may be left for a test rig to fill.
    static readonly Type[] SceneReferences = { typeof(GameHandler), typeof(uiHandler), typeof(soundManagerGamePlay) };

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
        Assert.True(run.Game.isLevelFailed);
        Assert.True(run.Game.playerDie);
        Assert.True(run.Until(() => run.Ui.levelFailDialogue.ActiveSelf, 600), "no level-failed dialog");
        Assert.Contains(run.Ui.levelFailText.Text, run.Ui.levelFailTexts);

        var retry = run.Ui.levelFailDialogue.GetComponentsInChildren<UiButton>()
            .Single(b => b.Object.Name == "Restart");
        retry.Click();
        Assert.Equal(ContentScenes.GamePlay, MyGameConstants.sceneToLoad);
        Assert.True(run.Ui.loading.ActiveSelf);
    }

    [Fact]
    public void MenuFromTheFailedDialogGoesBackToTheMainMenu()
    {
        using var run = new PlayedLevel(2);
        run.Player.ApplyDamage(1e6f);
        Assert.True(run.Until(() => run.Ui.levelFailDialogue.ActiveSelf, 600));
        run.Ui.levelFailDialogue.GetComponentsInChildren<UiButton>().Single(b => b.Object.Name == "Home").Click();
        Assert.Equal(ContentScenes.MainMenu, MyGameConstants.sceneToLoad);
        Assert.True(run.Ui.loading.ActiveSelf);
    }
}


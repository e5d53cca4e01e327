/*
 * Starts the gameplay scene from a set of prepared levels and checks the result: which layout is
 * on and what it holds, the first level's intro flight, civilians reacting to a shot, and a level
 * whose file fails to parse. The tests go through Start, which puts the level number into a
 * static, registers the builder as scene 2, starts it and runs three steps. Because the chosen
 * level and GameHandler.gsh are static, the class belongs to the "static game state" collection,
 * whose tests xUnit does not run in parallel with each other.
 */
using Vaultbreak.Content.Levels;
using Vaultbreak.Content.Scenes;
using Vaultbreak.Engine.Core;
using Vaultbreak.Game.npc;
using Vaultbreak.Game.state;

namespace Vaultbreak.Content.Tests.Scenes;

[Collection("static game state")]
public class GamePlaySceneTests
{
    /// <summary>
    /// Prepared once and shared by the tests of this class, so they may only read it; the test that
    /// needs a damaged level prepares a set of its own.
    /// </summary>
    private static readonly PreparedLevels Shipped = PreparedLevels.Prepare();

    private static Runtime Start(int level, PreparedLevels prepared)
    {
        // Build is handed the scene and the levels but no level number, so the static has to be
        // set before StartWith.
        MyGameConstants.currentLevel = level;
        var rt = new Runtime(seed: 1, deterministic: true);
        rt.Scenes.Register(2, "GamePlay", new DelegateSceneBuilder(s => new GamePlaySceneBuilder().Build(s, prepared)));
        rt.Scenes.StartWith(2);
        new HeadlessLoop(rt).Step(3);
        return rt;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void OnlyTheChosenLayoutIsOnWithItsGuardsAndPoints(int level)
    {
        var rt = Start(level, Shipped);
        var root = rt.Scene!.Find("Levels")!.Transform;
        Assert.Equal(LevelLibrary.Count, root.ChildCount);
        for (int i = 0; i < root.ChildCount; i++)
        {
            var layout = root.GetChild(i);
            Assert.Equal(i == level, layout.Object.ActiveSelf);
            // Points are found by child position, not by name: 0 is the start, 7 the door, and
            // child 3 holds the guards counted below. Moving a child in the layout breaks these
            // lookups.
            Assert.Equal("StartPoint", layout.GetChild(0).Object.Name);
            Assert.Equal("DoorPoint", layout.GetChild(7).Object.Name);
        }
        var chosen = root.GetChild(level);
        var data = Shipped.Levels[level];
        // Counting inactive objects too makes the kill goal match the guards placed, even those
        // that are switched off after three steps.
        Assert.Equal(data.Kills, chosen.GetChild(3).Object.GetComponentsInChildren<AI>(includeInactive: true).Count);
        // Same asks for the very instance prepared for this level; an equal mesh built a second
        // time would fail.
        Assert.Same(Shipped.Geometry[level].NavMesh, rt.Scene.Service<Vaultbreak.Engine.Navigation.Navigation>().Mesh);
        // Every guard and Zorelle can be heard: shots, steps and a death cry.
        foreach (var ai in chosen.Object.GetComponentsInChildren<AI>(includeInactive: true))
        {
            Assert.NotNull(ai.GetComponent<NPCAttack>()!.firesnd);
            Assert.NotNull(ai.GetComponent<CharacterDamage>()!.dieSound);
            Assert.NotEmpty(ai.footSteps);
        }
        foreach (var zorelle in chosen.Object.GetComponentsInChildren<Vaultbreak.Game.partner.friendsNPCAttack>(includeInactive: true))
            Assert.NotNull(zorelle.firesnd);
        Assert.Empty(rt.Log.Errors);
    }

    [Fact]
    public void TheFirstLevelsIntroFliesOverTheHallThenTheObjectiveOpensAndTheExtraCameraStaysOnDrawingNothing()
    {
        var rt = Start(0, Shipped);
        var game = GameHandler.gsh!;
        var ui = game.uiHandlerScript;
        var extra = game.extraCam!.GetComponent<Vaultbreak.Engine.Rendering.Camera>()!;
        Assert.False(game.level1!.ActiveSelf);
        Assert.True(extra.IsActiveAndEnabled);
        var loop = new HeadlessLoop(rt);
        var start = game.extraCam.Transform.Position;
        // Stops 0.3 seconds short of the intro's length, so the camera has moved but the objective
        // must still be closed. The wait that follows covers the rest.
        loop.StepSeconds(Shipped.Levels[0].Intro!.Seconds - 0.3f);
        Assert.NotEqual(start, game.extraCam.Transform.Position);
        Assert.False(ui.ObjectiveDialogue.ActiveSelf);
        Assert.True(loop.StepUntil(() => ui.ObjectiveDialogue.ActiveSelf, 60 * 5));
        Assert.True(game.extraCam.ActiveSelf);
        // The object stays active while its camera component is disabled, which is why ActiveSelf
        // and Enabled are checked separately.
        Assert.False(extra.Enabled);
        // The hall's guards stand beyond reach of the start: nobody fired while the camera flew.
        var player = rt.Scene!.FindComponent<Vaultbreak.Game.player.FPSPlayer>()!;
        Assert.Equal(player.totalHitPoints, player.hitPoints);
    }

    [Fact]
    public void CiviliansCowerOnceThePlayerFiresAmongThem()
    {
        var rt = Start(2, Shipped);
        var civilians = new List<Vaultbreak.Engine.Animation.StateAnimator>();
        rt.Scene!.FindComponents(civilians);
        Assert.Equal(Shipped.Levels[2].Civilians.Count, civilians.Count);
        var loop = new HeadlessLoop(rt);
        loop.Step(30);
        // Checked before the shot as well, so that civilians who cower from the start cannot pass
        // the test.
        Assert.All(civilians, c => Assert.Equal("Stand", c.CurrentStateName));
        rt.Scene.FindComponent<Vaultbreak.Game.player.InputControl>()!.fireNow();
        loop.Step(30);
        Assert.All(civilians, c => Assert.Equal("Cower", c.CurrentStateName));
    }

    [Fact]
    public void ABrokenLevelFileIsReportedAndStandsInAsAnEmptyRoomWithoutCrashing()
    {
        // Only index 2, the file level03.lvl, is spoiled; the other indexes load normally. Replace
        // changes nothing if the text has no "kills=9", and then the single error expected below
        // would be missing.
        var prepared = PreparedLevels.Prepare(load: i => i == 2
            ? LevelFile.Parse(LevelLibrary.FileNameOf(2), LevelLibrary.ReadText(2).Replace("kills=9", "kills=nine"))
            : LevelLibrary.Load(i));
        var rt = Start(2, prepared);
        var error = Assert.Single(rt.Log.Errors);
        Assert.Contains("level03.lvl, line 3, field 'kills'", error);
        Assert.NotNull(prepared.Levels[2].LoadError);
        // The failed level still has a layout at its own index, switched on like any chosen level.
        Assert.True(rt.Scene!.Find("Levels")!.Transform.GetChild(2).Object.ActiveSelf);
    }
}

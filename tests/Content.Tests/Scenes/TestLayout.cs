using Vaultbreak.Content.Levels;
using Vaultbreak.Content.Scenes;
using Vaultbreak.Engine.Audio;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Input;
using Vaultbreak.Game.state;
using Vaultbreak.Game.ui;

namespace Vaultbreak.Content.Tests.Scenes;

/// <summary>
/// A small level written for one test, run as a layout of the real gameplay scene: an open marble room
/// with the start at the south end, and the test's own lines. The other layouts are empty rooms.
/// </summary>
internal static class TestLayout
{
    public const int Index = 1;

    public static string Room(int kills, string body, int index = Index) =>
        $"level index={index} title=\"Test\" objective=\"Test.\" kills={kills}\n" +
        "start pos=0,0,-10 yaw=0\ndoor pos=0,0,12 yaw=180\n" +
        "floor min=-15,-0.3,-15 max=15,0,15 material=marble\n" +
        "light pos=0,3,0 color=1,1,1 range=30 intensity=1\n" + body;

    private static string Empty(int index) =>
        $"level index={index} title=\"Empty\" objective=\"-\" status=planned\n" +
        "start pos=0,0,-6 yaw=0\ndoor pos=0,0,6 yaw=180\nfloor min=-8,-0.3,-8 max=8,0,8 material=concrete\n";

    public static PreparedLevels Prepare(string text, int index = Index) =>
        PreparedLevels.Prepare(load: i => LevelFile.Parse(LevelLibrary.FileNameOf(i), i == index ? text : Empty(i)));

    /// <summary>Starts the gameplay scene on the layout and, unless told not to, plays on past the objective; a mixer hears it, keys play it.</summary>
    public static (Runtime rt, HeadlessLoop loop) Start(string text, int index = Index, OfflineMixer? mixer = null, bool playOn = true,
        ScriptedInputSource? keys = null)
    {
        MyGameConstants.currentLevel = index;
        var prepared = Prepare(text, index);
        var rt = new Runtime(seed: 1, deterministic: true);
        if (mixer != null) AudioSystem.Install(rt, mixer);
        if (keys != null) InputState.Install(rt, keys);
        rt.Scenes.Register(2, "GamePlay", new DelegateSceneBuilder(s => new GamePlaySceneBuilder().Build(s, prepared)));
        rt.Scenes.StartWith(2);
        var loop = new HeadlessLoop(rt, 1f / 50f);
        loop.Step(3);
        if (playOn)
        {
            // The objective holds the level until its OK is pressed, as a player would.
            var ui = rt.Scene!.FindComponent<uiHandler>()!;
            Assert.True(loop.StepUntil(() => ui.ObjectiveDialogue.ActiveSelf, 50 * 5));
            ui.okButtonClicked();
        }
        return (rt, loop);
    }

    /// <summary>The chosen layout's object.</summary>
    public static Transform Layout(Runtime rt, int index = Index) => rt.Scene!.Find("Levels")!.Transform.GetChild(index);
}

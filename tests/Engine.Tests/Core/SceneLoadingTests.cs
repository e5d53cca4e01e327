/*
 * Runs scene changes through a Runtime and a HeadlessLoop, using three small scenes that each
 * create one named object. One test holds back a background load and releases it, with the
 * deterministic setting both on and off. The other loads by name and checks when the switch
 * happens and what becomes of the old scene.
 */
using Vaultbreak.Engine.Core;

namespace Vaultbreak.Engine.Tests.Core;

public class SceneLoadingTests
{
    private static Runtime Make(bool deterministic, List<string> built)
    {
        var rt = new Runtime(1, deterministic);
        rt.Scenes.Register(0, "Splash", new DelegateSceneBuilder(s => { built.Add("Splash"); s.CreateObject("Logo"); }));
        rt.Scenes.Register(1, "MainMenu", new DelegateSceneBuilder(s => { built.Add("MainMenu"); s.CreateObject("Menu"); }));
        // This builder has two parts: the second delegate prepares and reports progress, the first
        // creates the objects. The short sleep gives preparation a real duration.
        rt.Scenes.Register(2, "GamePlay", new DelegateSceneBuilder(
            s => { built.Add("GamePlay"); s.CreateObject("Player"); },
            progress => { progress(0.5f); Thread.Sleep(20); return "level data"; }));
        rt.Scenes.StartWith(0);
        return rt;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void HeldBackgroundLoadWaitsForRelease(bool deterministic)
    {
        var built = new List<string>();
        using var rt = Make(deterministic, built);
        var loop = new HeadlessLoop(rt);
        var op = rt.Scenes.LoadInBackground(2);
        // Set before the first step, so the load cannot activate before the hold is in place.
        op.AllowActivation = false;
        // A worker thread prepares in the windowed case, so give it real time.
        Assert.True(loop.StepUntil(() => { if (!op.IsPrepared) Thread.Sleep(1); return op.IsPrepared; }, 5000));
        // Thirty further frames show that a prepared load stays held: the old scene remains and
        // progress rests at 0.9. Only activation takes it to 1.
        loop.Step(30);
        Assert.Equal("Splash", rt.Scene!.Name);
        Assert.Equal(0.9f, op.Progress, 3);
        Assert.False(op.IsDone);

        op.AllowActivation = true;
        loop.Step();
        Assert.Equal("GamePlay", rt.Scene!.Name);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.NotNull(rt.Scene.Find("Player"));
        Assert.Null(rt.Scene.Find("Logo"));
    }

    [Fact]
    public void LoadByNameHappensAtTheEndOfTheFrameAndTheOldSceneIsTornDown()
    {
        var built = new List<string>();
        using var rt = Make(true, built);
        var first = rt.Scene!;
        var logo = first.Find("Logo")!;
        rt.Scenes.Load("MainMenu");
        // Load only asks for the change, so the current scene stays usable until the frame is
        // stepped.
        Assert.Same(first, rt.Scene);
        new HeadlessLoop(rt).Step();
        Assert.Equal("MainMenu", rt.Scene!.Name);
        Assert.Equal(1, rt.Scene.BuildIndex);
        Assert.True(logo.IsDestroyed);
        // An unknown name leads to a logged error and no exception, so the log is where to look
        // for it.
        rt.Scenes.Load("Nowhere");
        Assert.Contains(rt.Log.Errors, e => e.Contains("Nowhere"));
    }
}

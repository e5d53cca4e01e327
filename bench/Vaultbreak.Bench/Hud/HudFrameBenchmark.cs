/*
 * Builds a level scene with an in-memory profile, a game handler and the HUD tied to it, then
 * steps it headlessly and prints mean microseconds and managed bytes per frame. The profile and
 * the static game constants are set before the scene starts. The scene callback fills two captured
 * locals, which the stepping code uses afterwards to show the controls and raise the kill count.
 */
using Vaultbreak.Content.Interface;
using System.Diagnostics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Rendering;
using Vaultbreak.Engine.Storage;
using Vaultbreak.Engine.UI;
using Vaultbreak.Game.player;
using Vaultbreak.Game.state;
using Vaultbreak.Game.ui;
using Vaultbreak.Kit.Weapons;

namespace Vaultbreak.Bench.Hud;

/// <summary>The HUD during play: level controller, kill counter, frame-time read-out and laid-out canvases; ms and bytes per frame.</summary>
public sealed class HudFrameBenchmark : IBenchmark
{
    public string Name => "hud-frame";
    public string Description => "HUD and level controller during play, controls shown and kills rising: ms and bytes per frame";

    public int Run(string[] args)
    {
        Profile.Current = ProfileStore.CreateInMemory();
        MyGameConstants.currentLevel = 3;
        MyGameConstants.isJoystick = true;
        using var rt = new Runtime(seed: 1);
        // Both are assigned inside the scene callback, so neither may be touched until the scene
        // has been built.
        uiHandler ui = null!;
        GameHandler game = null!;
        rt.Scenes.Register(2, "GamePlay", new DelegateSceneBuilder(s =>
        {
            var levels = s.CreateObject("Levels");
            for (int i = 0; i < 18; i++)
            {
                var l = levels.AddChild("Level " + i);
                for (int c = 0; c < 8; c++) l.AddChild("Point " + c);
            }
            var player = s.CreateObject("Player");
            var input = player.AddComponent<InputControl>();
            var gh = s.CreateObject("Game Handler");
            // The handler stays inactive while its references are filled in and the HUD is built
            // from it, so its activation comes last.
            gh.SetActive(false);
            game = gh.AddComponent<GameHandler>();
            game.totalLevels = 18;
            // One entry per level, set high enough that the few hundred kills added below cannot
            // reach it from zero.
            game.totalCriminals = Enumerable.Repeat(1000, 18).ToArray();
            game.levelObject = levels;
            game.playerObject = player;
            game.fpsCamera = s.CreateObject("Camera");
            game.gunHandler = s.CreateObject("Weapons").AddComponent<WeaponSwitcher>();
            game.inputControlsHandler = input;
            ui = HudBuilder.Build(s, game).Ui;
            gh.SetActive(true);
        }));
        rt.Scenes.StartWith(2);
        var uiSystem = UiSystem.Install(rt);
        rt.Renderer = new UiFrameRenderer(uiSystem);
        var loop = new HeadlessLoop(rt);
        loop.Step(2);
        ui.showControls();
        // These steps run before the counters are read, which keeps start-up and the first showing
        // of the controls out of the averages.
        loop.Step(120);

        const int frames = 20_000;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            // A kill every second changes the counter text, as in a busy level.
            if (i % 60 == 0) game.killCount++;
            loop.Step();
        }
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        // Total milliseconds times 1000 over the frame count: 500 ms would print as 25.0 us/frame.
        Console.WriteLine($"hud-frame: {frames} frames, {sw.Elapsed.TotalMilliseconds * 1000.0 / frames:0.0} us/frame, " +
            $"{(double)bytes / frames:0.0} bytes/frame ({bytes} bytes; kill counter rebuilt {frames / 60} times)");
        return 0;
    }
}

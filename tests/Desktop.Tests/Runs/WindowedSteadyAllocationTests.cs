using Vaultbreak.Content.Levels;
using Vaultbreak.Content.Scenes;
using Vaultbreak.Desktop.Backends;
using Vaultbreak.Desktop.CommandLine;
using Vaultbreak.Engine.Audio;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Input;
using Vaultbreak.Engine.Storage;
using Vaultbreak.Game.npc;

namespace Vaultbreak.Desktop.Tests;

/// <summary>
/// The same fight drawn in a real window: once the level has been drawn for a while (every program
/// made, every texture and mesh uploaded), drawing the world, the figures, the effects and the
/// interface allocates nothing, frame after frame. Something done every frame would show in nearly
/// all of them; what may be left is a list growing the first time a crowd is that large.
/// </summary>
[Collection("Host statics")]
public class WindowedSteadyAllocationTests
{
    private const float Frame = 1f / 60f;
    private const string Drawing = "engine: interface and drawing (interface callbacks included)";

    [SkippableFact]
    public void Once_warmed_up_drawing_the_fight_allocates_nothing_frame_after_frame()
    {
        Skip.IfNot(GameProcess.HasDisplay, "No DISPLAY: run under xvfb-run to open a window.");
        using var run = new CommandLineRun("alloc-windowed");
        var window = RaylibWindow.Open(1280, 720, vsync: false, out var error);
        Assert.True(window != null, $"no window: {error}");
        using (window)
        {
            const int level = 16;
            var rt = new Runtime(1, deterministic: true);
            var options = new Options { Autoplay = true, Level = level, Seed = 1, Modifiers = GameModifiers.UnlimitedHealth, ProfileDir = run.ProfileDir };
            rt.SetService(options);
            rt.SetService(new RunValues());
            var services = RuntimeServices.Install(rt, options, DataPaths.ForCurrentUser().WithDataDir(run.ProfileDir), new ScriptedInputSource(), new NullAudioOutput(), windowed: false);
            using var fonts = FontCache.Shipped(_ => { });
            using var renderer = new RaylibRenderer(fonts, services.ComposeFrame) { RenderScale = 1f };
            services.Ui.TextMeasurer = renderer.TextMeasurer;
            rt.Renderer = renderer;
            ContentScenes.Register(rt, new ContentStart(level, Autoplay: true));
            rt.RunFrame(Frame);
            var ais = new List<AI>();
            rt.Scene!.FindComponents(ais);
            foreach (var ai in ais) ai.huntPlayer = true;
            for (int i = 0; i < 600; i++) rt.RunFrame(Frame);

            const int measured = 600;
            int allocated = 0;
            long bytes = 0;
            var offenders = new List<string>();
            for (int i = 0; i < measured; i++)
            {
                var probe = new AllocationProbe();
                AllocationProbe.Active = probe;
                rt.RunFrame(Frame);
                AllocationProbe.Active = null;
                foreach (var (what, used, _) in probe.Top(20))
                {
                    if (what != Drawing) continue;
                    allocated++;
                    bytes += used;
                    if (offenders.Count < 10) offenders.Add($"frame {600 + i}: {used} B");
                }
            }
            Assert.True(allocated * 50 <= measured,
                $"drawing allocated in {allocated} of {measured} frames ({bytes} B): {string.Join(", ", offenders)}");
            rt.Dispose();
        }
    }
}

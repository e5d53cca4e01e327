using Vaultbreak.Content.Levels;
using Vaultbreak.Content.Scenes;
using Vaultbreak.Desktop.CommandLine;
using Vaultbreak.Engine.Audio;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Input;
using Vaultbreak.Engine.Storage;
using Vaultbreak.Game.npc;
using Vaultbreak.Game.state;

namespace Vaultbreak.Desktop.Tests;

/// <summary>
/// A fight played headless frame by frame, counting the managed bytes the main thread allocates:
/// once the level has warmed up, shooting, being shot, footsteps and the interface allocate nothing,
/// so allocating is left to the frames where someone dies or something is made or removed, and to rare
/// first uses. The probe only allocates in a frame that allocated already, so it cannot hide one. Counts
/// of bytes, not timings: the simulation is deterministic, so the counts are too.
/// </summary>
[Collection("Host statics")]
public class SteadyAllocationTests
{
    private const float Frame = 1f / 60f;

    // The stairwell: twenty guards, every one of them sent after the bot, which cannot die; played past
    // a warm-up in which the first shots fill the case pool and first sounds and paths are made.
    private static Runtime StartFight(CommandLineRun run)
    {
        const int level = 16;
        var rt = new Runtime(1, deterministic: true);
        var options = new Options { Headless = true, Autoplay = true, Level = level, Seed = 1, Modifiers = GameModifiers.UnlimitedHealth, ProfileDir = run.ProfileDir };
        rt.SetService(options);
        rt.SetService(new RunValues());
        var services = RuntimeServices.Install(rt, options, DataPaths.ForCurrentUser().WithDataDir(run.ProfileDir), new ScriptedInputSource(), new NullAudioOutput(), windowed: false);
        rt.Renderer = new HeadlessRenderer(services);
        ContentScenes.Register(rt, new ContentStart(level, Autoplay: true));
        rt.RunFrame(Frame);
        var scene = rt.Scene!;
        // Every group woken at once (a wake copies nothing but binds the figures' animation on their first frame).
        var wakes = new List<ActivateEnemy>();
        scene.FindComponents(wakes);
        foreach (var w in wakes) { w.once = true; w.enemies?.SetActive(true); }
        var ais = new List<AI>();
        scene.FindComponents(ais);
        foreach (var ai in ais) ai.huntPlayer = true;
        for (int i = 0; i < 600; i++) rt.RunFrame(Frame);
        return rt;
    }

    // One frame with the probe on: the bytes it allocated, read before the probe's own keys are made.
    private static long PlayFrame(Runtime rt, AllocationProbe probe)
    {
        AllocationProbe.Active = probe;
        long before = GC.GetAllocatedBytesForCurrentThread();
        rt.RunFrame(Frame);
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        AllocationProbe.Active = null;
        return used;
    }

    [Fact]
    public void In_a_running_fight_frames_allocate_only_where_someone_dies_or_objects_come_and_go()
    {
        using var run = new CommandLineRun("alloc");
        var rt = StartFight(run);
        var scene = rt.Scene!;
        int kills0 = GameHandler.gsh!.killCount;
        int quiet = 0, quietThatAllocated = 0;
        long quietBytes = 0;
        var offenders = new List<string>();
        // The probe names what allocated in a quiet frame; its own keys allocate, so its bytes are read first.
        var probe = new AllocationProbe();
        for (int i = 0; i < 1200; i++)
        {
            int objects = scene.AllObjects.Count, kills = GameHandler.gsh!.killCount;
            var frameProbe = new AllocationProbe();
            long used = PlayFrame(rt, frameProbe);
            if (scene.AllObjects.Count != objects || GameHandler.gsh.killCount != kills) continue;
            quiet++;
            if (used == 0) continue;
            quietThatAllocated++;
            quietBytes += used;
            if (offenders.Count < 10) offenders.Add($"frame {600 + i}: {used} B ({string.Join("; ", frameProbe.Top(3).Select(t => $"{t.what} {t.bytes} B"))})");
        }

        // The fight went on through the window: guards fell and most frames were plain play.
        Assert.True(GameHandler.gsh!.killCount > kills0, "nobody died in the measured window: the fight had ended");
        Assert.True(quiet > 1000, $"only {quiet} of 1200 frames went by without a death or an object made or removed");
        // A thing done every frame, every shot or every step would show in most quiet frames; what is left
        // are rare first uses (a partner's first routine of a kind, the physics solver's lists growing).
        Assert.True(quietThatAllocated * 10 <= quiet,
            $"{quietThatAllocated} of {quiet} quiet frames allocated ({quietBytes} B, the probe's own keys included): {string.Join(", ", offenders)}");
        rt.Dispose();
    }

    [Fact]
    public void A_death_and_the_removal_of_the_body_allocate_nothing()
    {
        using var run = new CommandLineRun("alloc-death");
        var rt = StartFight(run);
        var scene = rt.Scene!;
        var guards = new List<AI>();
        scene.FindComponents(guards);
        int deaths = 0, removals = 0;
        var offenders = new List<string>();
        for (int i = 0; i < 2400 && !GameHandler.gsh!.isLevelComplete; i++)
        {
            int kills = GameHandler.gsh.killCount, bodies = Standing(guards);
            var frameProbe = new AllocationProbe();
            long used = PlayFrame(rt, frameProbe);
            // The last kill ends the level: its result screen is made then, and is not a death's cost.
            if (GameHandler.gsh.isLevelComplete) break;
            bool died = GameHandler.gsh.killCount != kills, removed = Standing(guards) != bodies;
            if (!died && !removed) continue;
            if (died) deaths++;
            if (removed) removals++;
            if (used > 0 && offenders.Count < 10)
                offenders.Add($"frame {600 + i} ({(died ? "death" : "")}{(removed ? " body removed" : "")}): {used} B ({string.Join("; ", frameProbe.Top(3).Select(t => $"{t.what} {t.bytes} B"))})");
        }

        Assert.True(deaths >= 3 && removals >= 3, $"only {deaths} deaths and {removals} bodies removed in the window");
        Assert.True(offenders.Count == 0, $"frames with a death or a body removed allocated: {string.Join(", ", offenders)}");
        rt.Dispose();
    }

    // Guards whose object is still in the scene, dead or alive: a body removed leaves it.
    private static int Standing(List<AI> guards)
    {
        int n = 0;
        foreach (var g in guards) if (!g.Object.IsDestroyed) n++;
        return n;
    }
}

using Vaultbreak.Content.Levels;
using Vaultbreak.Content.Scenes;
using Vaultbreak.Desktop;
using Vaultbreak.Desktop.CommandLine;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Audio;
using Vaultbreak.Engine.Input;
using Vaultbreak.Engine.Storage;
using Vaultbreak.Game.npc;

namespace Vaultbreak.Bench.Frame;

/// <summary>
/// The game as the headless host runs it (same services, scenes and report hook), started straight
/// in a level with the autoplay bot holding the controls.
/// </summary>
public static class GameSession
{
    public const float FrameTime = 1f / 60f;

    private static readonly Lazy<bool> WarmUp = new(Vaultbreak.Engine.Physics.PhysicsWarmUp.Run);

    /// <summary>The designed level with the most guards: the busiest one to simulate.</summary>
    public static int BusiestLevel()
    {
        int best = 0, most = -1;
        for (int i = 0; i < LevelLibrary.Count; i++)
        {
            var level = LevelLibrary.Load(i);
            if (level.IsDesigned && level.Guards.Count > most) { most = level.Guards.Count; best = i; }
        }
        return best;
    }

    /// <summary>
    /// A runtime in <paramref name="level"/> with the bot. The player cannot die, so a long run
    /// keeps fighting instead of sitting on the failure screen.
    /// </summary>
    public static Runtime Start(int level, int seed, bool autoplay = true) => Start(level, seed, out _, autoplay);

    /// <summary>A runtime in <paramref name="layout"/>, played in place of the shipped level with its index.</summary>
    public static Runtime Start(LevelData layout, int seed) => Start(layout.Index, seed, out _, autoplay: true, layout);

    public static Runtime Start(int level, int seed, out RuntimeServices services, bool autoplay = true, LevelData? layout = null)
    {
        // The game does this on a worker as it starts.
        WarmUp.Value.ToString();
        // The host applies the run's modifiers while it installs its services, so unlimited health goes in through them.
        var rt = NewRuntime(seed, new Options { Headless = true, Autoplay = autoplay, Level = level, Seed = seed, Modifiers = GameModifiers.UnlimitedHealth }, out services);
        rt.AddHook(new GameReportHook());
        rt.Renderer = new HeadlessRenderer(services);
        ContentScenes.Register(rt, new ContentStart(level, autoplay, LevelFile: layout));
        rt.RunFrame(FrameTime);
        return rt;
    }

    /// <summary>A runtime with the services the headless host installs: silent sound, scripted input, in-window adverts.</summary>
    public static Runtime NewRuntime(int seed, Options options, out RuntimeServices services)
    {
        var rt = new Runtime(seed, deterministic: true);
        rt.SetService(options);
        rt.SetService(new RunValues());
        var paths = DataPaths.ForCurrentUser().WithDataDir(Path.Combine(Path.GetTempPath(), "vaultbreak-bench"));
        services = RuntimeServices.Install(rt, options, paths, new ScriptedInputSource(), new NullAudioOutput(), windowed: false);
        return rt;
    }

    /// <summary>Wakes every group of the level and sends every NPC after the player.</summary>
    public static int EngageAll(Scene scene)
    {
        var wakes = new List<ActivateEnemy>();
        scene.FindComponents(wakes);
        foreach (var w in wakes)
        {
            if (!w.Object.ActiveInHierarchy || w.once) continue;
            w.once = true;
            w.enemies?.SetActive(true);
        }
        var ais = new List<AI>();
        scene.FindComponents(ais);
        int engaged = 0;
        foreach (var ai in ais)
        {
            if (!ai.Object.ActiveInHierarchy) continue;
            ai.huntPlayer = true;
            engaged++;
        }
        return engaged;
    }

    public static int Alive(Scene scene)
    {
        var ais = new List<AI>();
        scene.FindComponents(ais);
        int alive = 0;
        foreach (var ai in ais)
            if (ai.Object.ActiveInHierarchy && ai.GetComponent<CharacterDamage>() is not { hitPoints: < 1f }) alive++;
        return alive;
    }
}

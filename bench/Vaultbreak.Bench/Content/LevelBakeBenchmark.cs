/*
 * Times the stages of loading in turn: painting textures, parsing and baking layouts, making
 * sounds, building the scene, then running frames. The PreparedLevels from the bake is handed to
 * the scene builder, so the build time leaves parsing out. Run restarts one stopwatch for each
 * stage after the bake, so setup placed before a restart goes unmeasured.
 */
using System.Diagnostics;
using Vaultbreak.Content.Levels;
using Vaultbreak.Content.Scenes;
using Vaultbreak.Engine.Core;
using Vaultbreak.Game.state;

namespace Vaultbreak.Bench.Content;

/// <summary>
/// What loading the gameplay scene costs: parsing and baking all 18 layouts (the background part),
/// building the scene's objects (the main-thread part), and a frame of the first level once it runs.
/// </summary>
public sealed class LevelBakeBenchmark : IBenchmark
{
    public string Name => "levels";
    public string Description => "Parse and bake all 18 level layouts; build the gameplay scene; frame time and bytes in level 1";

    public int Run(string[] args)
    {
        // Comes first so that painting, done once per process, is not charged to a later stage.
        ProceduralTextureWarmup();
        const int rounds = 5;
        var sw = Stopwatch.StartNew();
        PreparedLevels? prepared = null;
        // The mean covers all five rounds, the cold first one included; only the last result is
        // kept.
        for (int i = 0; i < rounds; i++) prepared = PreparedLevels.Prepare();
        double bakeMs = sw.Elapsed.TotalMilliseconds / rounds;
        int triangles = 0;
        foreach (var g in prepared!.Geometry) triangles += g.NavMesh!.TriangleCount;
        Console.WriteLine($"parse + bake 18 layouts: {bakeMs:0.0} ms ({triangles} navigation triangles)");

        sw.Restart();
        GameSounds.Library.PreloadAsync().Wait();
        Console.WriteLine($"make every sound on all cores: {sw.Elapsed.TotalMilliseconds:0} ms (a window makes them on first need and in the background; a headless run never)");

        // Index 0 is the level the output calls level 1.
        MyGameConstants.currentLevel = 0;
        var rt = new Runtime(seed: 1, deterministic: true);
        rt.Scenes.Register(2, "GamePlay", new DelegateSceneBuilder(s => new GamePlaySceneBuilder().Build(s, prepared)));
        sw.Restart();
        rt.Scenes.StartWith(2);
        Console.WriteLine($"build the gameplay scene from prepared layouts: {sw.Elapsed.TotalMilliseconds:0.0} ms, {rt.Scene!.AllObjects.Count} objects");

        var loop = new HeadlessLoop(rt);
        // Keeps the first 120 frames, with their one-off costs, out of the figures below.
        loop.Step(120);
        const int frames = 600;
        long before = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        loop.Step(frames);
        double frameMs = sw.Elapsed.TotalMilliseconds / frames;
        // Integer division drops the fraction: 900 bytes over 600 frames prints as 1.
        long bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / frames;
        Console.WriteLine($"level 1 running headless: {frameMs:0.000} ms and {bytes} bytes per frame");
        return 0;
    }

    private static void ProceduralTextureWarmup()
    {
        var sw = Stopwatch.StartNew();
        foreach (var n in Vaultbreak.Content.Textures.ProceduralTextures.Names) Vaultbreak.Content.Textures.ProceduralTextures.Get(n);
        Console.WriteLine($"paint {Vaultbreak.Content.Textures.ProceduralTextures.Names.Length} textures of 256 x 256: {sw.Elapsed.TotalMilliseconds:0.0} ms (once per process)");
    }
}

using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Vaultbreak.Desktop.Backends;
using Vaultbreak.Desktop.Scripting;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Rendering;

namespace Vaultbreak.Bench.Frame;

/// <summary>
/// The busiest level in a 1280 x 720 window (run it under Xvfb: software GL), the bot playing and
/// every NPC engaged, beside bare raylib loops that draw the same meshes with their textures from
/// the view the game just drew, at the size the game just drew it. The game's frames and the bare
/// ones take turns frame by frame, so whatever else loads the machine weighs on both alike. Two
/// rounds: the view at full size, then at the automatic scale.
/// </summary>
public sealed class WindowedFrameBenchmark : IBenchmark
{
    public string Name => "frame-windowed";
    public string Description => "busiest level rendered at 1280x720 (needs a display: xvfb-run), frame by frame against bare raylib loops of the same meshes at the same size [--frames N --warmup N --level L --render-scale S (first round's fixed scale, default 1) --depth-prepass --hand-over N --allocations-by-component --breakdown (instead of the rounds: what each part of the game frame costs)]";

    // One mesh as a bare program would draw it; with the per-pixel lit shader, lit by the lamps whose range reaches it.
    private sealed record Drawn(Raylib_cs.Mesh[] Chunks, Matrix4x4 World, Raylib_cs.Color Color, Raylib_cs.Texture2D Texture, Vaultbreak.Engine.Rendering.Material Material)
    {
        public int Lights;
        public Vector3[] LightPos = new Vector3[SceneShader.MaxLights];
        public Vector3[] LightColor = new Vector3[SceneShader.MaxLights];
        public float[] LightRange = new float[SceneShader.MaxLights];
    }

    // What one loop's frames cost: wall times, and processor time over all threads and of the drawing thread.
    private sealed class Loop(string name, int frames)
    {
        public readonly string Name = name;
        public readonly double[] Wall = new double[frames];
        public double Cpu, Main;
        public int Draws;

        public void Time(int f, Action frame)
        {
            double c0 = CpuTime.ProcessMs(), m0 = CpuTime.ThreadMs();
            long t0 = Stopwatch.GetTimestamp();
            frame();
            Wall[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            Cpu += CpuTime.ProcessMs() - c0;
            Main += CpuTime.ThreadMs() - m0;
        }
    }

    public int Run(string[] args)
    {
        int frames = BenchArgs.Int(args, "--frames", 600);
        int warmup = BenchArgs.Int(args, "--warmup", 120);
        int level = BenchArgs.Int(args, "--level", -1);
        if (level < 0) level = GameSession.BusiestLevel();
        double firstScale = BenchArgs.Double(args, "--render-scale", 1);

        var window = RaylibWindow.Open(1280, 720, vsync: false, out var error);
        if (window == null) { Console.Error.WriteLine($"frame-windowed: {error}"); return 1; }
        using (window)
        {
            var rt = GameSession.Start(level, seed: 1, out var services);
            int engaged = GameSession.EngageAll(rt.Scene!);
            var fight = new StandingFight(rt.Scene!);
            using var fonts = FontCache.Shipped(_ => { });
            using var renderer = new RaylibRenderer(fonts, services.ComposeFrame);
            services.Ui.TextMeasurer = renderer.TextMeasurer;
            rt.Renderer = renderer;
            renderer.FrameTimesFromCaller = true;
            renderer.DepthPrepass = Array.IndexOf(args, "--depth-prepass") >= 0;
            renderer.HandOverEvery = BenchArgs.Int(args, "--hand-over", renderer.HandOverEvery);
            var probe = Array.IndexOf(args, "--allocations-by-component") >= 0 ? new AllocationProbe() : null;

            void GameFrame()
            {
                long t0 = Stopwatch.GetTimestamp();
                window.Update(services);
                rt.RunFrame(GameSession.FrameTime);
                fight.Tend();
                renderer.FrameTook(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }

            Action gameFrame = GameFrame;
            // The game warms up (level load, bake, first programs) before the bare meshes are gathered.
            renderer.RenderScale = (float)firstScale;
            for (int f = 0; f < warmup; f++) gameFrame();
            // The fight is measured, not the objective read over a dimmed view: its dialog is closed as a player would.
            try { RunScript.Find(rt.Scene!, "OK").GetComponent<Vaultbreak.Engine.UI.UiButton>()?.Click(); }
            catch (InvalidOperationException) { }
            for (int f = 0; f < 30; f++) gameFrame();
            var world = rt.Scene!.Service<RenderWorld>();
            var gpu = new GpuResources();
            var drawn = Gather(world, gpu, out int meshDraws);
            var mat = Raylib.LoadMaterialDefault();
            PlainShader = mat.Shader;
            var lit = new SceneShader();
            RenderTexture2D target = default;

            var o = Console.Out;
            o.WriteLine($"frame-windowed: level index {level}, 1280x720, {engaged} NPCs engaged, bot playing, {frames} frames per round after {warmup} warm-up, vsync off, {(RaylibWindow.Multisampled ? "4x multisampled" : "no multisampling (software GL)")}, {Environment.ProcessorCount} cores; game and bare frames interleaved");
            o.WriteLine($"  static batches built (merge and light bake) in {renderer.StaticBuildMs:0} ms; baked batches from the cache: {renderer.BakeCache?.Hits ?? 0}, baked now: {renderer.BakeCache?.Misses ?? 0}; static vertices {renderer.StaticVertices.Merged:N0} merged, {renderer.StaticVertices.Baked:N0} once split for the light; {renderer.DimBatches} batches never reach the roll-off");

            bool breakdown = Array.IndexOf(args, "--breakdown") >= 0;
            if (breakdown) Breakdown(renderer, rt.Scene!, gameFrame, frames, (float)firstScale);

            foreach (float? scale in breakdown ? [] : new float?[] { (float)firstScale, null })
            {
                renderer.RenderScale = scale;
                // The automatic round starts from full size and settles before it is measured.
                for (int f = 0; f < (scale == null ? warmup * 2 : 10); f++) gameFrame();
                var game = new Loop("game frame (sim + render)", frames);
                var plain = new Loop("bare loop, plain, textured", frames);
                var perPixel = new Loop("bare loop, every lamp per pixel", frames);
                var empty = new Loop("bare loop, clear and present", frames);
                double scaleSum = 0, bytes = 0;
                int allocating = 0;
                int gen0 = GC.CollectionCount(0);
                if (probe != null) AllocationProbe.Active = probe;
                for (int f = 0; f < frames; f++)
                {
                    long a0 = GC.GetAllocatedBytesForCurrentThread();
                    game.Time(f, gameFrame);
                    long used = GC.GetAllocatedBytesForCurrentThread() - a0;
                    bytes += used;
                    if (used > 0) allocating++;
                    float drawnAt = renderer.CurrentRenderScale;
                    scaleSum += drawnAt;
                    var cam = world.MainCamera!;
                    var view = cam.ViewMatrix;
                    var proj = cam.ProjectionMatrix(1280f / 720f);
                    plain.Time(f, () => BareFrame(drawn, mat, view, proj, drawnAt, ref target, null));
                    perPixel.Time(f, () => BareFrame(drawn, mat, view, proj, drawnAt, ref target, lit, cam.Transform.Position, rt.Scene.TryService<SceneLighting>()));
                    empty.Time(f, () => BareFrame([], mat, view, proj, drawnAt, ref target, null));
                }
                AllocationProbe.Active = null;
                game.Draws = renderer.DrawCalls; plain.Draws = perPixel.Draws = meshDraws;
                float mean = (float)(scaleSum / frames);
                o.WriteLine();
                o.WriteLine($"  3-D view {(scale is { } s ? $"fixed at {s:0.00}" : $"automatic, mean {mean:0.00}")}; bare loops at the game's size frame by frame; {fight.Standing} NPCs standing at the end");
                o.WriteLine($"  {"loop",-34} {"median ms",10} {"p95 ms",9} {"p99 ms",9} {"draws",7} {"cpu ms",7} {"main ms",8}");
                foreach (var l in new[] { game, plain, perPixel, empty })
                    o.WriteLine($"  {l.Name,-34} {Pct(l.Wall, 0.5),10:0.00} {Pct(l.Wall, 0.95),9:0.00} {Pct(l.Wall, 0.99),9:0.00} {l.Draws,7} {l.Cpu / frames,7:0.0} {l.Main / frames,8:0.00}");
                o.WriteLine($"  game / bare plain: processor time {game.Cpu / plain.Cpu:0.00}x (target <= 1.3x), median {Pct(game.Wall, 0.5) / Pct(plain.Wall, 0.5):0.00}x, p95 {Pct(game.Wall, 0.95) / Pct(plain.Wall, 0.95):0.00}x; game p95 {Pct(game.Wall, 0.95):0.0} ms (target <= 16.7 ms)");
                o.WriteLine($"  game frame, managed bytes allocated per frame (window, input, simulation, drawing): {bytes / frames:0.0}, in {allocating} of {frames} frames; gen0 collections: {GC.CollectionCount(0) - gen0}");
                o.WriteLine($"  static batch rebuilds so far (level load included): {renderer.StaticRebuilds}");
                o.WriteLine($"  game's last frame: lit draws by lamps reaching them (0..{SceneShader.MaxLights}) {string.Join(" ", renderer.LitDrawsByLightCount)}; baked static draws by passing lights (0..{SceneShader.MaxPassingLights}) {string.Join(" ", renderer.BakedDrawsByLightCount)}");
                if (probe != null)
                    foreach (var (what, b, calls) in probe.Top(15))
                        o.WriteLine($"    {b,10:N0} B in {calls,5} calls  {what}");
            }
            if (target.Id != 0) Raylib.UnloadRenderTexture(target);
            lit.Dispose();
            gpu.Dispose();
            rt.Dispose();
            return 0;
        }
    }

    // Each game frame is followed by the same frame drawn again, whole and then without one part at a
    // time: what a part costs is what leaving it out saves, and the simulation is what the game frame
    // costs over drawing it.
    private static void Breakdown(RaylibRenderer renderer, Scene scene, Action gameFrame, int frames, float scale)
    {
        (string Name, FrameParts Parts)[] variants =
        [
            ("drawn again, every part", FrameParts.All),
            ("  without the static world", FrameParts.All & ~FrameParts.World),
            ("  static world in raylib's plain program", FrameParts.All & ~FrameParts.BakedShading),
            ("  without figures and moving props", FrameParts.All & ~FrameParts.Figures),
            ("  without lamps on lit surfaces", FrameParts.All & ~FrameParts.Lamps),
            // Without the passing lights every baked surface may draw with its plain program: this against
            // the row above is what the world's own programs cost over raylib's, and nothing else.
            ("    and raylib's program on the world", FrameParts.All & ~FrameParts.Lamps & ~FrameParts.BakedShading),
            ("  without marks, see-through, particles", FrameParts.All & ~FrameParts.Effects),
            ("  without the first-person layer", FrameParts.All & ~FrameParts.FirstPerson),
            ("  without the interface", FrameParts.All & ~FrameParts.Interface),
            ("  without the interface's texts", FrameParts.All & ~FrameParts.InterfaceText),
            ("  without the interface's boxes and images", FrameParts.All & ~FrameParts.InterfaceShapes),
            ("  nothing but clear and present", FrameParts.None),
        ];
        renderer.RenderScale = scale;
        for (int f = 0; f < 10; f++) gameFrame();
        var game = new Loop("game frame (sim + render)", frames);
        var loops = new Loop[variants.Length];
        for (int v = 0; v < loops.Length; v++) loops[v] = new Loop(variants[v].Name, frames);
        for (int f = 0; f < frames; f++)
        {
            game.Time(f, gameFrame);
            // Each frame starts the round at another variant, so none always draws first, just after the game frame.
            for (int k = 0; k < loops.Length; k++)
            {
                int v = (k + f) % loops.Length;
                renderer.Parts = variants[v].Parts;
                loops[v].Time(f, () => renderer.RenderAgain(scene));
            }
            renderer.Parts = FrameParts.All;
        }
        var o = Console.Out;
        o.WriteLine();
        if (renderer.LastInterface is { } ui)
        {
            // What the interface paints: a software rasteriser pays by the pixel.
            var items = new int[3]; var area = new double[3];
            for (int i = 0; i < ui.Count; i++)
            {
                ref var d = ref ui[i];
                if (d.Color.A <= 0f) continue;
                items[(int)d.Kind]++; area[(int)d.Kind] += d.Kind == Draw2DKind.Text ? 0 : d.Size.X * d.Size.Y;
            }
            o.WriteLine($"  interface: {items[(int)Draw2DKind.Rect]} rectangles over {area[(int)Draw2DKind.Rect] / (1280.0 * 720):0.00} windows, {items[(int)Draw2DKind.Image]} images over {area[(int)Draw2DKind.Image] / (1280.0 * 720):0.00} windows, {items[(int)Draw2DKind.Text]} texts");
        }
        o.WriteLine($"  breakdown at {scale:0.00}: each game frame drawn again without one part; saved = what the part costs (an indented row: over the row above it)");
        o.WriteLine($"  {"frame",-42} {"median ms",10} {"p95 ms",9} {"cpu ms",7} {"main ms",8} {"saved cpu",10} {"saved main",11}");
        var all = loops[0];
        Loop? above = null;
        foreach (var l in loops.Prepend(game))
        {
            // A row indented under another is priced against that row, not the whole frame.
            var against = l.Name.StartsWith("    ") && above != null ? above : all;
            string saved = l == game || l == all ? "" : $"{(against.Cpu - l.Cpu) / frames,10:0.0} {(against.Main - l.Main) / frames,11:0.00}";
            above = l;
            if (l == game) saved = $"{(l.Cpu - all.Cpu) / frames,10:0.0} {(l.Main - all.Main) / frames,11:0.00}  (simulation and window)";
            o.WriteLine($"  {l.Name,-42} {Pct(l.Wall, 0.5),10:0.00} {Pct(l.Wall, 0.95),9:0.00} {l.Cpu / frames,7:0.0} {l.Main / frames,8:0.00} {saved}");
        }
    }

    private static List<Drawn> Gather(RenderWorld world, GpuResources gpu, out int meshDraws)
    {
        var white = new Raylib_cs.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1 };
        var drawn = new List<Drawn>();
        meshDraws = 0;
        for (int i = 0; i < world.Renderers.Count; i++)
        {
            var r = world.Renderers[i];
            if (r.Mesh == null || r.Material == null) continue;
            var chunks = gpu.Mesh(r.Mesh);
            // Each mesh with its own texture, filtered as the game filters it: a bare program drawing this level would.
            var texture = r.Material.Texture != null ? gpu.Texture(r.Material.Texture) : white;
            var d = new Drawn(chunks, Matrix4x4.Transpose(r.Transform.WorldMatrix), RaylibColors.ToRaylib(r.FinalColor), texture, r.Material);
            var box = r.WorldBounds;
            for (int k = 0; k < world.Lights.Count && d.Lights < SceneShader.MaxLights; k++)
            {
                var l = world.Lights[k];
                var at = l.Transform.Position;
                if (l.Intensity <= 0f || Vector3.DistanceSquared(at, Vector3.Clamp(at, box.Min, box.Max)) >= l.Range * l.Range) continue;
                d.LightPos[d.Lights] = at;
                d.LightColor[d.Lights] = new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity;
                d.LightRange[d.Lights++] = l.Range;
            }
            drawn.Add(d);
            meshDraws += chunks.Length;
        }
        return drawn;
    }

    // One bare frame at the game's size: into a smaller target stretched over the window, as the game does.
    private static void BareFrame(List<Drawn> drawn, Raylib_cs.Material mat, Matrix4x4 view, Matrix4x4 proj, float scale, ref RenderTexture2D target,
        SceneShader? lit, Vector3 eye = default, SceneLighting? sky = null)
    {
        if (lit == null) mat.Shader = PlainShader;
        Raylib.BeginDrawing();
        bool scaled = scale < 0.999f;
        int tw = Math.Max(1, (int)(1280 * scale)), th = Math.Max(1, (int)(720 * scale));
        if (scaled)
        {
            if (target.Id == 0 || target.Texture.Width != tw || target.Texture.Height != th)
            {
                if (target.Id != 0) Raylib.UnloadRenderTexture(target);
                target = Raylib.LoadRenderTexture(tw, th);
                Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            }
            Raylib.BeginTextureMode(target);
        }
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Rlgl.DrawRenderBatchActive();
        // Our matrices are row-vector and left-handed: hand them over transposed, cull the other face.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
        if (lit != null)
        {
            var sl = sky ?? new SceneLighting();
            lit.SetFrame(eye, new Vector3(sl.Ambient.R, sl.Ambient.G, sl.Ambient.B), Vector3.Normalize(sl.MoonDirection),
                new Vector3(sl.MoonColor.R, sl.MoonColor.G, sl.MoonColor.B) * sl.MoonIntensity, new Vector3(sl.FogColor.R, sl.FogColor.G, sl.FogColor.B), sl.FogDensity);
        }
        foreach (var d in drawn)
        {
            if (lit != null)
            {
                // What any program lighting every mesh per pixel must do per mesh: its lamps and its surface.
                var m = d.Material;
                lit.Use(m.Unlit ? ShadeProgram.Unlit(m.Blend == Vaultbreak.Engine.Rendering.BlendMode.Additive)
                    : new ShadeProgram(ShadeKind.Lit, d.Lights, m.Specular > 0f, m.DoubleSided));
                lit.SetLights(d.Lights, d.LightPos, d.LightColor, d.LightRange);
                lit.SetSurface(new Vector3(m.Emission.R, m.Emission.G, m.Emission.B), new Vector4(m.TextureScale, m.TextureOffset.X, m.TextureOffset.Y), m.Specular);
                mat.Shader = lit.Shader;
            }
            unsafe { mat.Maps[0].Color = d.Color; mat.Maps[0].Texture = d.Texture; }
            foreach (var c in d.Chunks) Raylib.DrawMesh(c, mat, d.World);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        if (scaled)
        {
            Raylib.EndTextureMode();
            Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, tw, -th), new Rectangle(0, 0, 1280, 720), Vector2.Zero, 0f, Raylib_cs.Color.White);
        }
        Raylib.EndDrawing();
    }

    // Raylib's own default program, which the plain loop draws with.
    private static Shader PlainShader;

    private static double Pct(double[] v, double p) => PhaseSamples.Percentile(v, v.Length, p);
}

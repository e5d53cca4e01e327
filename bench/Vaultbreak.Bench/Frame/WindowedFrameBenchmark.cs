using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Vaultbreak.Desktop.Backends;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Rendering;

namespace Vaultbreak.Bench.Frame;

/// <summary>
/// The busiest level in a 1280 x 720 window (run it under Xvfb: software GL), the bot playing and
/// every NPC engaged: whole rendered frame times; then, in the same run, a bare raylib loop that
/// draws the same meshes with their textures along the same camera path, once with raylib's plain
/// material and once with our lit shader, so renderer overhead shows apart from shading cost.
/// </summary>
public sealed class WindowedFrameBenchmark : IBenchmark
{
    public string Name => "frame-windowed";
    public string Description => "busiest level rendered at 1280x720 (needs a display: xvfb-run) vs a bare raylib loop of the same meshes [--frames N --warmup N --level L --render-scale S (0 = automatic) --depth-prepass --hand-over N (draws between hand-overs to the driver, 0 = once a frame) --allocations-by-component]";

    // One mesh as a bare program would draw it; with our shader, lit by the lamps whose range reaches it.
    private sealed record Drawn(Raylib_cs.Mesh[] Chunks, Matrix4x4 World, Raylib_cs.Color Color, Raylib_cs.Texture2D Texture, Vaultbreak.Engine.Rendering.Material Material)
    {
        public int Lights;
        public Vector3[] LightPos = new Vector3[SceneShader.MaxLights];
        public Vector3[] LightColor = new Vector3[SceneShader.MaxLights];
        public float[] LightRange = new float[SceneShader.MaxLights];
    }

    public int Run(string[] args)
    {
        int frames = BenchArgs.Int(args, "--frames", 600);
        int warmup = BenchArgs.Int(args, "--warmup", 120);
        int level = BenchArgs.Int(args, "--level", -1);
        if (level < 0) level = GameSession.BusiestLevel();
        double renderScale = BenchArgs.Double(args, "--render-scale", 0);

        var window = RaylibWindow.Open(1280, 720, vsync: false, out var error);
        if (window == null) { Console.Error.WriteLine($"frame-windowed: {error}"); return 1; }
        using (window)
        {
            var rt = GameSession.Start(level, seed: 1, out var services);
            int engaged = GameSession.EngageAll(rt.Scene!);
            using var fonts = FontCache.FromSystem(_ => { });
            using var renderer = new RaylibRenderer(fonts, services.ComposeFrame);
            services.Ui.TextMeasurer = renderer.TextMeasurer;
            rt.Renderer = renderer;
            if (renderScale > 0) renderer.RenderScale = (float)renderScale;
            renderer.DepthPrepass = Array.IndexOf(args, "--depth-prepass") >= 0;
            renderer.HandOverEvery = BenchArgs.Int(args, "--hand-over", renderer.HandOverEvery);

            // Names what the game frames allocate; the probe's own work then shows in the times.
            var probe = Array.IndexOf(args, "--allocations-by-component") >= 0 ? new AllocationProbe() : null;
            var ours = new double[frames];
            var views = new Matrix4x4[frames];
            long allocStart = 0;
            double cpuStart = 0, mainStart = 0;
            int gen0Start = 0;
            for (int f = -warmup; f < frames; f++)
            {
                if (f == 0 && probe != null) AllocationProbe.Active = probe;
                // The processor-time reads allocate: taken before the byte count starts and after it ends.
                if (f == 0) { cpuStart = ProcessCpuMs(); mainStart = MainThreadCpuMs(); allocStart = GC.GetAllocatedBytesForCurrentThread(); gen0Start = GC.CollectionCount(0); }
                long t0 = Stopwatch.GetTimestamp();
                window.Update(services);
                rt.RunFrame(GameSession.FrameTime);
                if (f >= 0) ours[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                // The bare loops replay the views the game drew, frame by frame.
                var main = rt.Scene!.Service<RenderWorld>().MainCamera;
                if (f >= 0 && main != null) views[f] = main.ViewMatrix;
            }
            double bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - allocStart) / (double)frames;
            AllocationProbe.Active = null;
            double oursCpu = (ProcessCpuMs() - cpuStart) / frames;
            double oursMain = (MainThreadCpuMs() - mainStart) / frames;
            int gen0 = GC.CollectionCount(0) - gen0Start;
            int draws = renderer.DrawCalls, batches = renderer.StaticBatchCount;
            string byLights = string.Join(" ", renderer.LitDrawsByLightCount), bakedByLights = string.Join(" ", renderer.BakedDrawsByLightCount);
            float scale = renderer.CurrentRenderScale;

            var world = rt.Scene!.Service<RenderWorld>();
            var cam = world.MainCamera!;
            for (int f = 0; f < frames; f++) if (views[f] == default) views[f] = cam.ViewMatrix;
            var proj = cam.ProjectionMatrix(1280f / 720f);
            var gpu = new GpuResources();
            var drawn = new List<Drawn>();
            var white = new Raylib_cs.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1 };
            int meshDraws = 0;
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
            var mat = Raylib.LoadMaterialDefault();
            var (empty, emptyCpu, emptyMain) = BareLoop(new List<Drawn>(), mat, views, proj, frames, warmup);
            var (plain, plainCpu, plainMain) = BareLoop(drawn, mat, views, proj, frames, warmup);
            var lit = new SceneShader();
            var sl = rt.Scene.TryService<SceneLighting>() ?? new SceneLighting();
            lit.SetFrame(cam.Transform.Position, new Vector3(sl.Ambient.R, sl.Ambient.G, sl.Ambient.B), Vector3.Normalize(sl.MoonDirection),
                new Vector3(sl.MoonColor.R, sl.MoonColor.G, sl.MoonColor.B) * sl.MoonIntensity, new Vector3(sl.FogColor.R, sl.FogColor.G, sl.FogColor.B),
                sl.FogDensity);
            var (shaded, shadedCpu, shadedMain) = BareLoop(drawn, mat, views, proj, frames, warmup, lit, pointLights: true);
            var (moonOnly, moonOnlyCpu, moonOnlyMain) = BareLoop(drawn, mat, views, proj, frames, warmup, lit, pointLights: false);
            int reached = 0;
            foreach (var d in drawn) reached += d.Lights;
            lit.Dispose();
            gpu.Dispose();
            rt.Dispose();

            var o = Console.Out;
            double om = Pct(ours, 0.5), o95 = Pct(ours, 0.95), o99 = Pct(ours, 0.99);
            double pm = Pct(plain, 0.5), p95 = Pct(plain, 0.95), p99 = Pct(plain, 0.99);
            double em = Pct(empty, 0.5), e95 = Pct(empty, 0.95), e99 = Pct(empty, 0.99);
            double sm = Pct(shaded, 0.5), s95 = Pct(shaded, 0.95), s99 = Pct(shaded, 0.99);
            double mm = Pct(moonOnly, 0.5), m95 = Pct(moonOnly, 0.95), m99 = Pct(moonOnly, 0.99);
            o.WriteLine($"frame-windowed: level index {level}, 1280x720, {engaged} NPCs engaged, 3-D view at {scale:0.00} scale ({(renderScale > 0 ? "fixed" : "automatic")}), bot playing, {frames} frames after {warmup} warm-up, vsync off, {(RaylibWindow.Multisampled ? "4x multisampled" : "no multisampling (software GL)")}, {Environment.ProcessorCount} cores");
            o.WriteLine($"  {"loop",-30} {"median ms",10} {"p95 ms",9} {"p99 ms",9} {"draws",7} {"cpu ms",7} {"main ms",8}");
            o.WriteLine($"  {"game frame (sim + render)",-30} {om,10:0.00} {o95,9:0.00} {o99,9:0.00} {draws,7} {oursCpu,7:0.0} {oursMain,8:0.00}  ({batches} static batches)");
            o.WriteLine($"  {"bare loop, clear and present",-30} {em,10:0.00} {e95,9:0.00} {e99,9:0.00} {0,7} {emptyCpu,7:0.0} {emptyMain,8:0.00}");
            o.WriteLine($"  {"bare loop, plain, textured",-30} {pm,10:0.00} {p95,9:0.00} {p99,9:0.00} {meshDraws,7} {plainCpu,7:0.0} {plainMain,8:0.00}");
            o.WriteLine($"  {"bare loop, our lit shader",-30} {sm,10:0.00} {s95,9:0.00} {s99,9:0.00} {meshDraws,7} {shadedCpu,7:0.0} {shadedMain,8:0.00}  ({reached / (double)Math.Max(1, drawn.Count):0.0} lamps per mesh)");
            o.WriteLine($"  {"bare loop, lit, no point light",-30} {mm,10:0.00} {m95,9:0.00} {m99,9:0.00} {meshDraws,7} {moonOnlyCpu,7:0.0} {moonOnlyMain,8:0.00}");
            o.WriteLine($"  game frame, managed bytes allocated per frame (window, input, simulation, drawing): {bytesPerFrame:0.0}; gen0 collections: {gen0}");
            if (probe != null)
                foreach (var (what, bytes, calls) in probe.Top(15))
                    o.WriteLine($"    {bytes,10:N0} B in {calls,5} calls  {what}");
            o.WriteLine($"  static batches built (merge and light bake) in {renderer.StaticBuildMs:0} ms; baked batches from the cache: {renderer.BakeCache?.Hits ?? 0}, baked now: {renderer.BakeCache?.Misses ?? 0}; static vertices {renderer.StaticVertices.Merged:N0} merged, {renderer.StaticVertices.Baked:N0} once split for the light");
            o.WriteLine($"  game's lit draws by point lights reaching them (0..{SceneShader.MaxLights}): {byLights}; baked static draws by passing lights (0..{SceneShader.MaxPassingLights}): {bakedByLights}");
            o.WriteLine($"  game / bare plain: {om / pm:0.00}x median, {o95 / p95:0.00}x p95; game / bare lit: {om / sm:0.00}x median, {o95 / s95:0.00}x p95 (target <= 1.3x, p95 <= 16.7 ms); processor time, all threads: {oursCpu / plainCpu:0.00}x bare plain, {oursCpu / shadedCpu:0.00}x bare lit");
            return 0;
        }
    }

    // Frame times, and the processor time of every thread (the rasteriser's included) per frame:
    // the work a frame costs, which other load on the machine moves much less than the wall clock.
    private static (double[] Times, double Cpu, double Main) BareLoop(List<Drawn> drawn, Raylib_cs.Material mat, Matrix4x4[] views, Matrix4x4 proj, int frames, int warmup,
        SceneShader? lit = null, bool pointLights = false)
    {
        var times = new double[frames];
        double cpuStart = 0, mainStart = 0;
        for (int f = -warmup; f < frames; f++)
        {
            if (f == 0) { cpuStart = ProcessCpuMs(); mainStart = MainThreadCpuMs(); }
            long t0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Rlgl.DrawRenderBatchActive();
            // Our matrices are row-vector and left-handed: hand them over transposed, cull the other face.
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(views[((f % frames) + frames) % frames]));
            Rlgl.EnableDepthTest();
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(0);
            foreach (var d in drawn)
            {
                if (lit != null)
                {
                    // What any program drawing with our shader must do per mesh: its lamps and its surface.
                    var m = d.Material;
                    int n = pointLights ? d.Lights : 0;
                    lit.Use(m.Unlit ? ShadeProgram.Unlit(m.Blend == Vaultbreak.Engine.Rendering.BlendMode.Additive)
                        : new ShadeProgram(ShadeKind.Lit, n, m.Specular > 0f, m.DoubleSided));
                    lit.SetLights(n, d.LightPos, d.LightColor, d.LightRange);
                    lit.SetSurface(new Vector3(m.Emission.R, m.Emission.G, m.Emission.B), new Vector4(m.TextureScale, m.TextureOffset.X, m.TextureOffset.Y), m.Specular);
                    mat.Shader = lit.Shader;
                }
                unsafe { mat.Maps[0].Color = d.Color; mat.Maps[0].Texture = d.Texture; }
                foreach (var c in d.Chunks) Raylib.DrawMesh(c, mat, d.World);
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetCullFace(1);
            Rlgl.DisableDepthTest();
            Raylib.EndDrawing();
            if (f >= 0) times[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        return (times, (ProcessCpuMs() - cpuStart) / frames, (MainThreadCpuMs() - mainStart) / frames);
    }

    // The drawing thread's own processor time, so a frame's wall time splits into its work and its waits
    // for the rasteriser and the display (NaN where the kernel does not report it).
    private static double MainThreadCpuMs()
    {
        try
        {
            var fields = File.ReadAllText("/proc/thread-self/schedstat").Split(' ');
            return long.Parse(fields[0], System.Globalization.CultureInfo.InvariantCulture) / 1e6;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { return double.NaN; }
    }

    private static double ProcessCpuMs()
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        return self.TotalProcessorTime.TotalMilliseconds;
    }

    private static double Pct(double[] v, double p) => PhaseSamples.Percentile(v, v.Length, p);
}

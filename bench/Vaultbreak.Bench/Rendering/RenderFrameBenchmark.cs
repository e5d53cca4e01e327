/*
 * Compares the engine renderer's frame time with two plain raylib loops that draw the same boxes
 * and moving capsules, one unlit and one using the engine's lit shader. The engine scene is built
 * first and records each box's world matrix, which BareLoop later replays. The three runs happen
 * one after another in the same window, each with its own warm-up, and each yields an array of
 * frame times that Stats reduces to median and 99th percentile. The final ratio is taken against
 * the lit loop, so it reflects renderer overhead more than shading cost.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Vaultbreak.Desktop.Backends;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Rendering;
using Camera = Vaultbreak.Engine.Rendering.Camera;
using Color = Vaultbreak.Engine.Core.Color;
using Material = Vaultbreak.Engine.Rendering.Material;

namespace Vaultbreak.Bench.Rendering;

/// <summary>
/// Frame time of our renderer for 2,000 static boxes and 30 moving lit characters at 1280 x 720,
/// beside a bare raylib loop that draws the same meshes one by one. Needs a display (xvfb-run).
/// </summary>
public sealed class RenderFrameBenchmark : IBenchmark
{
    /// <summary>
    /// Warmup and Frames apply to the engine loop and to BareLoop alike, which keeps the samples
    /// comparable.
    /// </summary>
    private const int Boxes = 2000, Characters = 30, Warmup = 30, Frames = 300;

    public string Name => "render-frame";
    public string Description => "rendered frame time: 2,000 boxes + 30 lit characters vs a bare raylib loop (needs a display)";

    public int Run(string[] args)
    {
        // Vertical sync is off because waiting for the display would hide the real frame cost.
        // When no window can be opened, the run ends with exit code 1.
        var window = RaylibWindow.Open(1280, 720, vsync: false, out var error);
        if (window == null) { Console.Error.WriteLine($"render-frame: {error}"); return 1; }
        using (window)
        {
            var rt = new Runtime(seed: 5);
            var materials = new[] { Material.Lit(new Color(0.7f, 0.3f, 0.2f)), Material.Lit(new Color(0.3f, 0.5f, 0.7f)), Material.Lit(new Color(0.6f, 0.6f, 0.55f)), Material.Lit(new Color(0.3f, 0.6f, 0.3f)) };
            var boxMesh = MeshFactory.Box(Vector3.One);
            var capsule = MeshFactory.Capsule(0.35f, 1.8f);
            var placed = new List<Matrix4x4>();
            var charObjects = new List<SceneObject>();
            rt.Scenes.Register(0, "Bench", new DelegateSceneBuilder(s =>
            {
                var rnd = new GameRandom(11);
                var cam = s.CreateObject("cam");
                cam.Transform.Position = new Vector3(0, 1.7f, -42f);
                cam.Transform.EulerAngles = new Vector3(8, 0, 0);
                cam.AddComponent<Camera>().FarClip = 200f;
                for (int i = 0; i < Boxes; i++)
                {
                    var o = s.CreateObject("box");
                    o.Transform.Position = new Vector3(rnd.Range(-40f, 40f), rnd.Range(0f, 2f), rnd.Range(-38f, 40f));
                    o.Transform.LocalScale = new Vector3(rnd.Range(0.4f, 2f), rnd.Range(0.4f, 2.5f), rnd.Range(0.4f, 2f));
                    o.Transform.EulerAngles = new Vector3(0, rnd.Range(0f, 90f), 0);
                    var r = o.AddComponent<MeshRenderer>();
                    // The boxes share one mesh and cycle through four materials. Being marked
                    // static, they are candidates for the renderer's static batches, whose number
                    // is reported at the end.
                    r.Mesh = boxMesh; r.Material = materials[i % materials.Length]; r.Static = true;
                    // Must follow the position, scale and rotation assignments above, since the
                    // bare loops draw from this recorded matrix.
                    placed.Add(o.Transform.WorldMatrix);
                }
                for (int i = 0; i < Characters; i++)
                {
                    var o = s.CreateObject("npc");
                    // Only a starting place: the frame loop moves each character onto its own
                    // orbit before the first frame is run.
                    o.Transform.Position = new Vector3(rnd.Range(-20f, 20f), 0.9f, rnd.Range(-30f, 10f));
                    var r = o.AddComponent<MeshRenderer>();
                    r.Mesh = capsule; r.Material = materials[1];
                    charObjects.Add(o);
                }
                for (int i = 0; i < 8; i++)
                {
                    var l = s.CreateObject("light");
                    l.Transform.Position = new Vector3(-30 + i * 8, 3f, -30 + i * 7);
                    var pl = l.AddComponent<PointLight>();
                    pl.Range = 14f; pl.Intensity = 1.5f;
                }
            }));
            rt.Scenes.StartWith(0);
            using var fonts = new FontCache(null);
            var list = new DrawList2D();
            // The callback runs the interface pass for the scene and then returns the one list
            // created above, so no new list is made per frame.
            using var renderer = new RaylibRenderer(fonts, scene => { rt.RunInterfacePass(scene); return list; });
            rt.Renderer = renderer;

            var ours = new double[Frames];
            // Counting from -30 makes the first 30 frames warm-up, which run in full but are not
            // stored. The orbit angle also depends on f, so movement carries on smoothly into
            // frame 0.
            for (int f = -Warmup; f < Frames; f++)
            {
                long t0 = Stopwatch.GetTimestamp();
                for (int i = 0; i < charObjects.Count; i++)
                {
                    float a = f * 0.02f + i;
                    // Each character follows its own ellipse around z = -20. Number 10 has radii
                    // of 5 + 10 = 15 m along x and 5 + 5 = 10 m along z. BareLoop repeats this
                    // formula, and the two must stay equal for the comparison to hold.
                    charObjects[i].Transform.Position = new Vector3(MathF.Cos(a) * (5 + i), 0.9f, -20 + MathF.Sin(a) * (5 + i * 0.5f));
                }
                rt.RunFrame(1f / 60f);
                if (f >= 0) ours[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            // Both counters are read after the last engine frame, so they describe that state and
            // not a total over the run.
            int draws = renderer.DrawCalls, batches = renderer.StaticBatchCount;

            // The bare loop: the same meshes, one DrawMesh each, raylib's own unlit material.
            var gpu = new GpuResources();
            var box = gpu.Mesh(boxMesh)[0];
            var cap = gpu.Mesh(capsule)[0];
            var mat = Raylib.LoadMaterialDefault();
            var cam3 = new Camera3D(new Vector3(0, 1.7f, -42f), new Vector3(0, -1.7f, 0), Vector3.UnitY, 60f, CameraProjection.Perspective);
            // The material is a struct passed by value, so BareLoop uses the shader it holds at
            // the moment of the call. This first run has to come before the lit shader is
            // assigned.
            var bare = BareLoop(placed, box, cap, mat, cam3);
            // The same again through our lit shader, to separate shading cost from renderer overhead.
            var lit = new SceneShader();
            mat.Shader = lit.Shader;
            var lightPos = new Vector3[8]; var lightColor = new Vector3[8]; var lightRange = new float[8];
            // Repeats the positions, range 14 and intensity 1.5 of the scene's eight point lights;
            // a change to either set must be made in both.
            for (int i = 0; i < 8; i++) { lightPos[i] = new Vector3(-30 + i * 8, 3f, -30 + i * 7); lightColor[i] = new Vector3(1.5f); lightRange[i] = 14f; }
            var sl = new SceneLighting();
            lit.SetFrame(cam3.Position, new Vector3(sl.Ambient.R, sl.Ambient.G, sl.Ambient.B), Vector3.Normalize(sl.MoonDirection), new Vector3(0.3f), new Vector3(0.1f), sl.FogDensity);
            lit.Use(new ShadeProgram(ShadeKind.Lit, 8, Shiny: true));
            lit.SetLights(8, lightPos, lightColor, lightRange);
            lit.SetSurface(Vector3.Zero, new Vector4(1, 1, 0, 0), 0.25f);
            // Assigned again after Use, so that the material carries the shader that is current
            // once the program has been chosen.
            mat.Shader = lit.Shader;
            var bareLit = BareLoop(placed, box, cap, mat, cam3);
            // Both bare loops draw meshes obtained from this object, so it can be released only
            // after the second has finished.
            gpu.Dispose();

            var (om, o99) = Stats(ours);
            var (bm, b99) = Stats(bare);
            var (lm, l99) = Stats(bareLit);
            Console.WriteLine($"render-frame 1280x720, {Boxes} static boxes + {Characters} characters, 8 point lights, {Frames} frames");
            Console.WriteLine($"  renderer      : median {om:0.00} ms, p99 {o99:0.00} ms ({draws} draws, {batches} static batches)");
            Console.WriteLine($"  bare, unlit   : median {bm:0.00} ms, p99 {b99:0.00} ms ({Boxes + Characters} draws)");
            Console.WriteLine($"  bare, our shader: median {lm:0.00} ms, p99 {l99:0.00} ms ({Boxes + Characters} draws)");
            // A renderer median of 5.2 ms against 4.0 ms for the lit loop prints as 1.30x, right
            // at the stated target. The target is just printed and does not affect the exit code.
            Console.WriteLine($"  ratio to bare with the same shader: {om / lm:0.00}x median, {o99 / l99:0.00}x p99 (target <= 1.3x)");
            return 0;
        }
    }

    /// <summary>
    /// Draws the recorded boxes and the orbiting capsules with one DrawMesh call each, without
    /// culling or batching, and returns the time of each frame after warm-up.
    /// </summary>
    private static double[] BareLoop(List<Matrix4x4> placed, Raylib_cs.Mesh box, Raylib_cs.Mesh cap, Raylib_cs.Material mat, Camera3D cam3)
    {
            var bare = new double[Frames];
            for (int f = -Warmup; f < Frames; f++)
            {
                long t0 = Stopwatch.GetTimestamp();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                Raylib.BeginMode3D(cam3);
                // System.Numerics keeps translation in the last row, while raylib expects it in
                // the last column, hence the transpose. Without it the boxes would not appear at
                // their places.
                foreach (var m in placed) Raylib.DrawMesh(box, mat, Matrix4x4.Transpose(m));
                for (int i = 0; i < Characters; i++)
                {
                    float a = f * 0.02f + i;
                    var m = Matrix4x4.CreateTranslation(MathF.Cos(a) * (5 + i), 0.9f, -20 + MathF.Sin(a) * (5 + i * 0.5f));
                    Raylib.DrawMesh(cap, mat, Matrix4x4.Transpose(m));
                }
                Raylib.EndMode3D();
                // Lies inside the timed span because it flushes pending drawing and swaps the
                // buffers, which belongs to the cost of a frame.
                Raylib.EndDrawing();
                if (f >= 0) bare[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            return bare;
    }

    /// <summary>
    /// Sorts a copy, leaving the caller's samples in frame order. With 300 samples the median is
    /// entry 150, the upper of the two middle values, and the 99th percentile is entry ceil(297) -
    /// 1 = 296. The input must not be empty.
    /// </summary>
    private static (double median, double p99) Stats(double[] v)
    {
        var s = (double[])v.Clone();
        Array.Sort(s);
        return (s[s.Length / 2], s[(int)Math.Min(s.Length - 1, Math.Ceiling(s.Length * 0.99) - 1)]);
    }
}

/*
 * Times whole headless frames of a synthetic HUD scene and reports mean microseconds, allocated
 * bytes, draw items and voices. A scripted touch source and a null audio output go into the
 * runtime before the scene starts, and a scene builder then creates the sources and two canvases,
 * keeping the sources in a list for the loop to trigger. The scene settles for 300 steps before
 * the clock and allocation counter start. Each timed frame changes some input, may start a
 * one-shot, and then steps the loop.
 */
using System.Diagnostics;
using System.Numerics;
using Vaultbreak.Engine.Audio;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Input;
using Vaultbreak.Engine.Rendering;
using Vaultbreak.Engine.UI;

namespace Vaultbreak.Bench.Media;

/// <summary>
/// A HUD-sized interface (two canvases, about 80 elements, a held button and a dragged slider),
/// 32 positional sources with one-shots and the input poll: time and allocations per frame.
/// </summary>
public sealed class MediaFrameBenchmark : IBenchmark
{
    public string Name => "media-frame";
    public string Description => "input poll, audio mix model and interface layout + draw list for a HUD-sized scene";

    public int Run(string[] args)
    {
        // A missing or unparsable first argument gives 20,000 frames.
        int frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 20000;
        var rt = new Runtime(seed: 1);
        var input = new ScriptedInputSource();
        InputState.Install(rt, input);
        AudioSystem.Install(rt, new NullAudioOutput());
        var clip = new AudioClip("hum", new float[48000], 1, 48000);
        var shot = new AudioClip("shot", new float[4800], 1, 48000);
        var sources = new List<AudioSource>();
        var tex = Texture2D.Solid("ui", Color.White);
        rt.Scenes.Register(0, "Bench", new DelegateSceneBuilder(s =>
        {
            s.CreateObject("Camera").AddComponent<AudioListener>();
            for (int i = 0; i < 32; i++)
            {
                var o = s.CreateObject("Source" + i);
                o.Transform.Position = new Vector3(i - 16, 0, 5 + i);
                var src = o.AddComponent<AudioSource>();
                src.Clip = clip; src.Loop = true; src.SpatialBlend = 1f; src.PlayOnEnable = true;
                sources.Add(src);
            }
            var cross = s.CreateObject("Crosshair").AddComponent<ScreenOverlay>();
            cross.Texture = tex;
            for (int c = 0; c < 2; c++)
            {
                var canvas = s.CreateObject("Canvas" + c).AddComponent<Canvas>();
                canvas.SortOrder = c;
                for (int i = 0; i < 40; i++)
                {
                    var e = canvas.Object.AddChild($"E{c}_{i}").AddComponent<UiRect>();
                    e.AnchorMin = e.AnchorMax = e.Pivot = Vector2.Zero;
                    // Lays out ten columns by four rows per canvas, with the second canvas 400
                    // units further along y. Element 13 of canvas 1 lands at x = 3 * 120 = 360 and
                    // y = 1 * 100 + 400 = 500.
                    e.AnchoredPosition = new Vector2(i % 10 * 120, i / 10 * 100 + c * 400);
                    e.SizeDelta = new Vector2(100, 80);
                    var img = e.Object.AddComponent<UiImage>();
                    img.Sprite = tex;
                    if (i % 3 == 0) { img.FillMethod = FillMethod.Horizontal; img.FillAmount = 0.5f; }
                    if (i % 4 == 0) e.Object.AddComponent<UiButton>();
                    if (i % 5 == 0) e.Object.AddChild("Label").AddComponent<UiText>().Text = "3/12";
                    if (i == 7) e.Object.AddComponent<UiSlider>();
                }
            }
        }));
        rt.Scenes.StartWith(0);
        var loop = new HeadlessLoop(rt);
        input.TouchDown(1, new Vector2(50, 680));
        // Touch 1 stays put for the whole run, while touch 2 is the one moved in every timed
        // frame.
        input.TouchDown(2, new Vector2(900, 700));
        loop.Step(300);

        for (int i = 0; i < 16; i++) sources[i].PlayOneShot(shot, 0.5f);
        // Collecting here keeps garbage from scene building and the settling steps from being
        // charged to the timed frames.
        GC.Collect();
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int f = 0; f < frames; f++)
        {
            // Sweeps x from 850 to 949 and jumps back every 100 frames, so the drag has a new
            // position each frame. The slider's element 7 spans 840 to 940.
            input.TouchMove(2, new Vector2(850 + f % 100, 700));
            // Since f is a multiple of 10 here, f % 32 reaches just the even-numbered sources: 0,
            // 10, 20, 30, 8 and so on.
            if (f % 10 == 0) sources[f % 32].PlayOneShot(shot, 0.5f);
            loop.Step();
        }
        sw.Stop();
        long alloc = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        var ui = rt.Service<UiSystem>();
        Console.WriteLine($"frames {frames}, draw items {ui.DrawList.Count}, voices {rt.Service<AudioSystem>().Voices.Count}");
        Console.WriteLine($"mean frame {sw.Elapsed.TotalMilliseconds * 1000.0 / frames:0.0} us, allocated {alloc / (double)frames:0.0} bytes/frame");
        return 0;
    }
}

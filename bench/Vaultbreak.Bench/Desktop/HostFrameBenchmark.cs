/*
 * Drives a headless runtime with scripted mouse and key input and records each frame's time and
 * allocation. Run installs the services, starts the test scene and puts up the banner and toast,
 * then a single loop handles both warm-up and measurement. Frame numbers below zero are warm-up,
 * and only frames from zero on are recorded.
 */
using System.Diagnostics;
using System.Numerics;
using Vaultbreak.Desktop;
using Vaultbreak.Desktop.CommandLine;
using Vaultbreak.Desktop.TestScene;
using Vaultbreak.Engine.Audio;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Input;
using Vaultbreak.Engine.Storage;
using Vaultbreak.Engine.UI;

namespace Vaultbreak.Bench.Desktop;

/// <summary>
/// The host's own share of a frame, headless: input through the popup gate, the interface and
/// overlay composition, a banner, a toast and a full-window advert on top. Reports time and the
/// bytes allocated per frame (steady state should allocate nothing).
/// </summary>
public sealed class HostFrameBenchmark : IBenchmark
{
    public string Name => "host-frame";
    public string Description => "Headless host frame with interface, overlays and adverts: ms and bytes per frame";

    public int Run(string[] args)
    {
        const int Warmup = 300, Frames = 3000;
        using var rt = new Runtime(seed: 1);
        var script = new ScriptedInputSource();
        var services = RuntimeServices.Install(rt, new Options { Headless = true }, DataPaths.ForCurrentUser(), script, new NullAudioOutput(), windowed: false);
        rt.Renderer = new HeadlessRenderer(services);
        rt.Scenes.Register(0, TestSceneBuilder.SceneName, new DelegateSceneBuilder(TestSceneBuilder.Build));
        rt.Scenes.StartWith(0);
        services.Network.ShowBanner(0);
        services.Dialogs.ShowToast("No Video is Availble, Please Try Later.");

        var times = new double[Frames];
        long bytes = 0;
        for (int f = -Warmup; f < Frames; f++)
        {
            // The advert opens on the first measured frame, so the cost of opening it is part of
            // the results and the warm-up runs without it.
            if (f == 0) services.Network.ShowInterstitial(1);
            script.MoveMouse(new Vector2(MathF.Sin(f * 0.1f) * 3f, 1f));
            // The remainder is 0 for -300 and -270 too, so the key is tapped every half second of
            // game time through the warm-up as well.
            if (f % 30 == 0) script.TapKey(Key.Space);
            // Read after the scripted input is queued, so queuing it is not charged to the frame.
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            rt.RunFrame(1f / 60f);
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (f >= 0) { times[f] = ms; bytes += GC.GetAllocatedBytesForCurrentThread() - before; }
        }
        // Once sorted, index 2970 of 3000 is the 99th percentile; the mean does not depend on the
        // order.
        Array.Sort(times);
        Console.WriteLine($"host-frame headless 1280x720, test scene + canvas + banner + toast + interstitial, {Frames} frames");
        Console.WriteLine($"  mean {times.Average():0.000} ms, p99 {times[(int)(Frames * 0.99)]:0.000} ms, allocated {bytes / (double)Frames:0.0} B/frame");
        Console.WriteLine($"  2-D commands in the last frame: {UiSystem.Of(rt).DrawList.Count}");
        return 0;
    }
}

/*
 * Measures the elapsed time and managed allocation that mixing costs per second of sound, as the
 * voice count rises. For each count, Run gives a new mixer one set of looping noise voices,
 * renders unmeasured buffers first, then times a fixed run of buffers and prints a row.
 */
using System.Diagnostics;
using Vaultbreak.Engine.Audio;

namespace Vaultbreak.Bench.Sounds;

/// <summary>What the device-side mixer costs on the device's thread: a second of sound for a number of voices, with the room on.</summary>
public sealed class MixerBenchmark : IBenchmark
{
    public string Name => "mixer";
    public string Description => "device-side mixing: processor time per second of sound and allocation, by number of voices";

    private const int Rate = 44100;
    /// <summary>
    /// 441 frames at 44100 Hz make 10 ms of sound per Render call.
    /// </summary>
    private const int DeviceFrames = 441;

    public int Run(string[] args)
    {
        var music = Noise("music", 20f, 2);
        var shot = Noise("shot", 0.6f, 1);
        Console.WriteLine($"{"voices",7} {"ms per s of sound",18} {"share of a core",16} {"bytes per s",12}");
        foreach (int voices in new[] { 1, 8, 32, 64, 128 })
        {
            var mixer = new StreamMixer(Rate);
            mixer.SetRoom(new RoomAcoustics(0.85f, 0.15f, 0.3f));
            var list = new VoiceState[voices];
            // Looping keeps the voice count constant: a 0.6 s shot would otherwise end during the
            // warm-up.
            for (int i = 0; i < voices; i++)
                list[i] = new VoiceState
                {
                    Id = i + 1, Clip = i == 0 ? music : shot, Gain = 0.3f, Pan = (i % 7 - 3) / 3f, Rate = 1f + i % 3 * 0.05f,
                    Pitch = 1f, Loop = true, RoomSend = i == 0 ? 0f : 0.8f, Muffle = i % 4 * 0.25f,
                };
            mixer.Submit(list);
            var buf = new float[DeviceFrames * 2];
            // Two seconds of sound, unmeasured, so JIT and first-call costs stay out of the
            // figures.
            for (int i = 0; i < 200; i++) mixer.Render(buf);
            const int seconds = 5;
            // 5 * 44100 / 441 = 500 calls, with no remainder.
            int calls = seconds * Rate / DeviceFrames;
            var sw = new Stopwatch();
            // Counts this thread's allocations only; the stopwatch already exists, so it is not
            // included.
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Start();
            for (int i = 0; i < calls; i++) mixer.Render(buf);
            sw.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            double msPerSecond = sw.Elapsed.TotalMilliseconds / seconds;
            // 1000 ms would be a whole core, so dividing by 10 gives percent: 25 ms is 2.5%.
            Console.WriteLine($"{voices,7} {msPerSecond,18:0.00} {msPerSecond / 10,15:0.0}% {bytes / seconds,12}");
        }
        return 0;
    }

    private static AudioClip Noise(string name, float seconds, int channels)
    {
        // The fixed seed repeats the same samples, keeping runs comparable.
        var rng = new Random(1);
        var s = new float[(int)(seconds * Rate) * channels];
        for (int i = 0; i < s.Length; i++) s[i] = (float)(rng.NextDouble() * 2 - 1) * 0.5f;
        return new AudioClip(name, s, channels, Rate);
    }
}

using System.Buffers.Binary;
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Vaultbreak.Desktop.Tests;

/// <summary>
/// Plays the game into a sound server's silent sink and listens to the sink. The server is our own,
/// in a private runtime folder, and stopped afterwards. They run on their own: a drop-out is a matter of
/// the device thread getting the processor in time, and the rest of the suite would take it.
/// </summary>
[Collection(SoundDeviceCollection.Name)]
public class AudioRecordingTests
{
    private const int RecordRate = 44100;

    [SkippableFact]
    public void Test_scene_hum_reaches_the_sound_device()
    {
        // Recorded until the hum has sounded for two seconds, however slow the machine is to start.
        var samples = Record(heard => SoundingSeconds(heard) >= 2f, "--test-scene");
        const int Window = 4410;
        int loud = 0, atPitch = 0;
        for (int start = 0; start + Window <= samples.Length; start += Window)
        {
            double sum = 0; int crossings = 0;
            for (int i = start; i < start + Window; i++)
            {
                sum += samples[i] * samples[i];
                if (i > start && (samples[i - 1] < 0) != (samples[i] < 0)) crossings++;
            }
            if (Math.Sqrt(sum / Window) < 0.02) continue;
            loud++;
            // A 220 Hz tone crosses zero 44 times in a tenth of a second.
            if (Math.Abs(crossings - 44) <= 4) atPitch++;
        }
        Assert.True(loud >= 2, $"only {loud} tenths of a second were not silent");
        Assert.True(atPitch * 2 >= loud, $"{atPitch} of {loud} loud tenths were at the hum's pitch");
    }

    [SkippableFact]
    public void Menu_music_has_no_gap_at_five_frames_a_second_and_over_the_scene_change()
    {
        // From the splash into the main menu: a scene load, then the menu's music, all at 5 frames a second,
        // recorded until the music has played for five seconds. A drop-out of the mixer's own making shows in
        // every recording; one machine-wide stall of a starved CI host does not fail it, a second one does.
        string? gap = null;
        for (int attempt = 0; attempt < 2; attempt++)
        {
            gap = LongestGap(Record(heard => SoundingSeconds(heard) >= 5f, "--max-fps", "5"));
            if (gap == null) return;
        }
        Assert.Fail(gap);
    }

    /// <summary>What is wrong with the recorded music (too short, or a gap over 20 ms), or null.</summary>
    private static string? LongestGap(float[] samples)
    {
        // Digital silence (below one step of 16 bits) inside the music is a drop-out; the pad never rests that long.
        int first = Array.FindIndex(samples, s => MathF.Abs(s) > Silent);
        int last = Array.FindLastIndex(samples, s => MathF.Abs(s) > Silent);
        if (first < 0 || (last - first) <= 4 * RecordRate) return $"the music sounded for {(last - first) / (float)RecordRate:0.0} s only";
        int longest = 0, run = 0, at = 0;
        for (int i = first; i <= last; i++)
        {
            run = MathF.Abs(samples[i]) <= Silent ? run + 1 : 0;
            if (run > longest) { longest = run; at = i; }
        }
        float gapMs = longest * 1000f / RecordRate;
        return gapMs <= 20f ? null : $"a {gapMs:0} ms gap at {at / (float)RecordRate:0.00} s";
    }

    private const float Silent = 1.5f / 32768f;

    /// <summary>Seconds from the first to the last sample above silence.</summary>
    private static float SoundingSeconds(float[] s)
    {
        int first = Array.FindIndex(s, v => MathF.Abs(v) > Silent);
        if (first < 0) return 0f;
        return (Array.FindLastIndex(s, v => MathF.Abs(v) > Silent) - first) / (float)RecordRate;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);
    private const int SigInt = 2, SigTerm = 15;

    /// <summary>
    /// Runs the game with these arguments into a private silent sink until the recording has what the
    /// test needs (or the game ends, or a minute passes); the mono recording.
    /// </summary>
    private static float[] Record(Func<float[], bool> enough, params string[] gameArgs)
    {
        Skip.IfNot(GameProcess.HasDisplay, "No DISPLAY: run under xvfb-run.");
        Skip.IfNot(OperatingSystem.IsLinux(), "The recording uses a Linux sound server.");
        var server = GameProcess.Find("pulseaudio");
        var record = GameProcess.Find("parecord");
        var control = GameProcess.Find("pactl");
        Skip.If(server == null || record == null || control == null, "pulseaudio and pulseaudio-utils are not installed.");

        using var dir = new TempDir();
        var runtimeDir = Path.Combine(dir.Path, "pulse");
        Directory.CreateDirectory(runtimeDir);
        var env = new Dictionary<string, string>
        {
            ["PULSE_RUNTIME_PATH"] = runtimeDir, ["PULSE_SINK"] = "game_sink", ["XDG_CACHE_HOME"] = Path.Combine(dir.Path, "cache"),
        };
        Run(server!, env, "--daemonize=yes", "--exit-idle-time=-1", "-n", "--use-pid-file=yes",
            "--load=module-null-sink sink_name=game_sink", "--load=module-native-protocol-unix");
        int daemon = int.Parse(File.ReadAllText(Path.Combine(runtimeDir, "pid")).Trim());
        try
        {
            Run(control!, env, "set-default-sink", "game_sink");
            var wav = Path.Combine(dir.Path, "out.wav");
            var psi = Start(record!, env, "-d", "game_sink.monitor", "--file-format=wav", "--channels=1", $"--rate={RecordRate}", wav);
            using var recorder = Process.Start(psi)!;
            try
            {
                using var game = GameProcess.Start(dir.Path, env, gameArgs.Append("--quit-after").Append("60").ToArray());
                var deadline = Stopwatch.StartNew();
                while (!game.HasExited && deadline.Elapsed.TotalSeconds < 90 && !(File.Exists(wav) && enough(ReadWav(ReadShared(wav)))))
                    Thread.Sleep(250);
                if (game.HasExited) Assert.True(game.ExitCode == 0, $"the game ended with {game.ExitCode}");
                else game.Kill(entireProcessTree: true);
            }
            finally
            {
                // An interrupt lets the recorder finish the file's header.
                kill(recorder.Id, SigInt);
                recorder.WaitForExit(5000);
            }
            return ReadWav(File.ReadAllBytes(wav));
        }
        finally
        {
            kill(daemon, SigTerm);
        }
    }

    // The recorder is still writing the file.
    private static byte[] ReadShared(string path)
    {
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var bytes = new byte[f.Length];
        f.ReadExactly(bytes);
        return bytes;
    }

    private static ProcessStartInfo Start(string program, Dictionary<string, string> env, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in env) psi.Environment[k] = v;
        return psi;
    }

    private static void Run(string program, Dictionary<string, string> env, params string[] args)
    {
        using var p = Process.Start(Start(program, env, args))!;
        var err = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(10_000), $"{program} did not finish");
        Assert.True(p.ExitCode == 0, $"{program} failed ({p.ExitCode}): {err.Result}");
    }

    /// <summary>16-bit mono samples in -1..1 from a WAV file.</summary>
    private static float[] ReadWav(byte[] bytes)
    {
        int pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(bytes, pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(pos + 4));
            pos += 8;
            if (id == "data")
            {
                // A header left unfinished says 0 or too much: take what is there.
                int n = (size <= 0 || pos + size > bytes.Length ? bytes.Length - pos : size) / 2;
                var samples = new float[n];
                for (int i = 0; i < n; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(pos + i * 2)) / 32768f;
                return samples;
            }
            pos += size + (size & 1);
        }
        return Array.Empty<float>();
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SoundDeviceCollection
{
    public const string Name = "sound device";
}

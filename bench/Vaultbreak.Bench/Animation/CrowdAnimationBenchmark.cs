/*
 * Steps a headless crowd scene and measures its time and allocation on the calling thread. Run
 * builds two shared clips, and its scene lambda creates the rigs and fills the players list, which
 * is read once StartWith has run. The local Frame function starts the cross-fades due that frame
 * and steps the loop, first untimed and then under the stopwatch. The clips reach bones by path,
 * so BonePath must describe the same hierarchy the lambda builds.
 */
using System.Diagnostics;
using System.Numerics;
using Vaultbreak.Engine.Animation;
using Vaultbreak.Engine.Core;

namespace Vaultbreak.Bench.Animation;

/// <summary>
/// A crowd of characters, each with a rig of bones animated by looping walk and idle clips that
/// cross-fade back and forth, plus a clip event per walk cycle. Reports ms and bytes per frame.
/// Options: characters=200 bones=20 frames=2000.
/// </summary>
public sealed class CrowdAnimationBenchmark : IBenchmark
{
    public string Name => "animation-crowd";
    public string Description => "200 characters x 20 animated bones: ms and bytes allocated per frame";

    public int Run(string[] args)
    {
        int characters = Option(args, "characters", 200);
        int bones = Option(args, "bones", 20);
        int frames = Option(args, "frames", 2000);

        var walk = Clip("Walk", bones, 1.0f, 25f, withEvent: true);
        var idle = Clip("Idle", bones, 2.5f, 4f, withEvent: false);
        var players = new List<ClipAnimation>();
        var rt = new Runtime(seed: 1);
        rt.Scenes.Register(0, "Crowd", new DelegateSceneBuilder(s =>
        {
            for (int c = 0; c < characters; c++)
            {
                var root = s.CreateObject("Guard" + c);
                root.Transform.LocalPosition = new Vector3(c % 20, 0f, c / 20);
                var parent = root.Transform;
                for (int b = 0; b < bones; b++)
                {
                    // Two chains of bones, like arms and legs hanging off a spine.
                    var bone = (b % 2 == 0 ? parent : root.Transform).Object.AddChild("Bone" + b);
                    // Only even bones extend the chain, so Bone2 hangs under Bone0 and Bone4 under
                    // Bone2, while Bone1 and Bone3 are direct children of the root.
                    if (b % 2 == 0) parent = bone.Transform;
                }
                root.AddComponent<StepCounter>();
                var player = root.AddComponent<ClipAnimation>();
                player.AddClip(walk);
                player.AddClip(idle);
                player.PlayAutomatically = false;
                players.Add(player);
            }
        }));
        rt.Scenes.StartWith(0);
        var loop = new HeadlessLoop(rt, 1f / 60f);
        for (int i = 0; i < players.Count; i++)
        {
            players[i].Play(i % 2 == 0 ? "Walk" : "Idle");
            players[i]["Walk"]!.Time = i * 0.01f;
        }

        // On frame 61 the loop visits players 1, 61, 121 and so on, so each one comes up every 60
        // frames, longer than the 18 frames a 0.3 s fade takes. A player goes to Idle only if Walk
        // is playing at full weight, and to Walk otherwise.
        void Frame(int f)
        {
            // Every character changes its mind about once a second, at staggered frames.
            for (int i = f % 60; i < players.Count; i += 60)
                players[i].CrossFade(players[i].IsPlaying("Walk") && players[i]["Walk"]!.Weight >= 1f ? "Idle" : "Walk", 0.3f);
            loop.Step();
        }

        // 300 is a multiple of 60, so when f restarts at 0 for the timed frames the stagger
        // carries on without a break.
        for (int f = 0; f < 300; f++) Frame(f);
        // Collects the warm-up's garbage before the counters are read, so that it does not bring
        // on a collection in the timed frames.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        int gc0 = GC.CollectionCount(0);
        var sw = Stopwatch.StartNew();
        for (int f = 0; f < frames; f++) Frame(f);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;

        int channels = 0;
        foreach (var p in players) channels += p.BoundChannelCount;
        // Steps are counted from the scene's start, so this total includes the warm-up frames.
        long events = 0;
        foreach (var p in players) events += p.GetComponent<StepCounter>()!.Steps;
        Console.WriteLine($"characters {characters}, bones {bones}, bound channels {channels}, frames {frames}");
        Console.WriteLine($"ms per frame        {sw.Elapsed.TotalMilliseconds / frames:0.000}");
        Console.WriteLine($"bytes per frame     {(double)bytes / frames:0.0}");
        Console.WriteLine($"gen-0 collections   {GC.CollectionCount(0) - gc0}");
        Console.WriteLine($"walk events fired   {events}");
        return 0;
    }

    private static AnimationClip Clip(string name, int bones, float length, float swing, bool withEvent)
    {
        var b = ClipBuilder.Named(name).Length(length).Wrap(WrapMode.Loop);
        for (int i = 0; i < bones; i++)
        {
            string path = BonePath(i);
            float phase = i * 0.37f;
            b.Euler(path,
                (0f, new Vector3(MathF.Sin(phase) * swing, 0f, 0f)),
                (length * 0.5f, new Vector3(-MathF.Sin(phase) * swing, swing * 0.2f, 0f)),
                (length, new Vector3(MathF.Sin(phase) * swing, 0f, 0f)));
            // Bones 0, 4, 8 and so on also move, which gives 5 position tracks for 20 bones.
            if (i % 4 == 0)
                b.Position(path, (0f, new Vector3(0f, 0.5f, 0f)), (length * 0.5f, new Vector3(0f, 0.55f, 0.02f)), (length, new Vector3(0f, 0.5f, 0f)));
        }
        // The name must match StepCounter.FootDown, which no code here calls directly.
        if (withEvent) b.Event(length * 0.5f, "FootDown");
        return b.Build();
    }

    // Mirrors the rig built above: even bones chain down one limb, odd bones hang off the root.
    private static string BonePath(int i)
    {
        // BonePath(3) gives Bone3, and BonePath(4) gives Bone0/Bone2/Bone4.
        if (i % 2 == 1) return "Bone" + i;
        var parts = new List<string>();
        for (int b = 0; b <= i; b += 2) parts.Add("Bone" + b);
        return string.Join('/', parts);
    }

    /// <summary>
    /// Takes the first name=value argument whose value parses; a malformed one is passed over and
    /// the search goes on.
    /// </summary>
    private static int Option(string[] args, string name, int fallback)
    {
        foreach (var a in args)
            if (a.StartsWith(name + "=", StringComparison.Ordinal) && int.TryParse(a.AsSpan(name.Length + 1), out int v)) return v;
        return fallback;
    }

    private sealed class StepCounter : Component
    {
        public long Steps;
        private void FootDown() => Steps++;
    }
}

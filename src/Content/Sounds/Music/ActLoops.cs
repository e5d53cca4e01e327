using Vaultbreak.Content.Sounds.Synthesis;
using Vaultbreak.Engine.Audio;

namespace Vaultbreak.Content.Sounds.Music;

/// <summary>
/// The music of the campaign's acts, each a loop of its own, and for each act a fight layer in the
/// same tempo whose length divides the act's loop, so the two stay locked when started together.
/// The escape act plays the original gameplay drive (<see cref="MusicLoops.Gameplay"/>).
/// </summary>
public static class ActLoops
{
    private const float MasterPeak = 0.85f;

    /// <summary>The first floors, sneaking in: A minor at 100 BPM, a muted pluck that creeps, side-stick and a low pulse.</summary>
    public static AudioClip Infiltration(string name, int sr, uint seed)
    {
        const double bpm = 100;
        int[][] chords = { new[] { 45, 52, 57, 60 }, new[] { 45, 52, 55, 60 }, new[] { 41, 48, 53, 57 }, new[] { 44, 52, 56, 59 } };
        int[] roots = { 33, 33, 29, 32 };
        int[] creep = { 69, 72, 71, 69, 76, 74, 72, 71 };
        using var canvas = new LoopCanvas(Band.LoopFrames(bpm, 64, sr), sr);
        var band = new Band(canvas, bpm, seed);
        for (int bar = 0; bar < 16; bar++)
        {
            double b0 = bar * 4;
            int part = bar / 4 % 4;
            if (bar % 2 == 0) band.Pad(b0, 8, chords[part], 0.42f, 900f);
            int root = roots[part];
            // A heartbeat bass: two pulses a bar, the second softer.
            band.Bass(b0, 0.5, root, 0.6f, 0.15f);
            band.Bass(b0 + 0.5, 0.4, root, 0.35f, 0.1f);
            band.Bass(b0 + 2.5, 0.5, root + 7, 0.4f, 0.15f);
            band.Kick(b0, 0.6f);
            if (bar % 2 == 1) band.Kick(b0 + 2.75, 0.4f);
            band.Rim(b0 + 1.5, 0.35f, 0.3f);
            band.Rim(b0 + 3, 0.45f);
            for (int e = 0; e < 8; e++) band.Hat(b0 + e * 0.5, e % 2 == 0 ? 0.1f : 0.06f + 0.03f * band.Chance(), false, -0.3f);
            if (bar >= 2)
                for (int s = 0; s < 4; s++)
                    band.Pluck(b0 + s + (s % 2 == 1 ? 0.5 : 0), creep[(bar * 4 + s) % creep.Length] - (part == 2 ? 4 : 0),
                        0.18f, s % 2 == 0 ? -0.4f : 0.4f, 0.55f, 0.22f);
            if (bar % 8 == 7) band.Bell(b0 + 3, 81, 0.06f, 0.5f);
        }
        return Finish(name, canvas, new Reverb(sr, 0.72f, 0.5f, 1.1f), new Echo((int)(band.FramesPerBeat * 0.75), 0.5f, 2200f, sr), 0.8f, 0.6f);
    }

    /// <summary>The vault: C# minor at 90 BPM, steel and clockwork: struck bells, a ticking hat, a slow heavy kick and a drone.</summary>
    public static AudioClip Vault(string name, int sr, uint seed)
    {
        const double bpm = 90;
        int[][] chords = { new[] { 49, 56, 61, 64 }, new[] { 49, 56, 59, 64 }, new[] { 45, 52, 57, 61 }, new[] { 47, 54, 59, 63 } };
        int[] roots = { 37, 37, 33, 35 };
        int[] bells = { 73, 76, 80, 78 };
        using var canvas = new LoopCanvas(Band.LoopFrames(bpm, 64, sr), sr);
        var band = new Band(canvas, bpm, seed);
        for (int bar = 0; bar < 16; bar++)
        {
            double b0 = bar * 4;
            int part = bar / 4 % 4;
            if (bar % 4 == 0) band.Pad(b0, 16, chords[part], 0.5f, 700f);
            int root = roots[part];
            band.Bass(b0, 2.5, root, 0.55f, 0.05f);
            band.Bass(b0 + 3, 0.75, root + 12, 0.3f, 0.2f);
            band.Kick(b0, 0.8f);
            band.Kick(b0 + 2.5, 0.45f);
            band.Snare(b0 + 2, 0.22f, -0.1f);
            // The vault's clockwork: a dry tick on every eighth, accented on the beat.
            for (int e = 0; e < 8; e++) band.Hat(b0 + e * 0.5, e % 2 == 0 ? 0.14f : 0.07f, false, 0.15f);
            if (bar % 2 == 0) band.Bell(b0 + 1, bells[part], 0.1f, -0.4f);
            if (bar % 2 == 1) band.Bell(b0 + 3.5, bells[(part + 1) % 4] - 12, 0.08f, 0.4f);
            if (bar >= 8)
                for (int s = 0; s < 8; s++)
                    band.Pluck(b0 + s * 0.5, chords[part][s % 4] + 12, 0.09f, s % 2 == 0 ? -0.2f : 0.2f, 0.4f, 0.15f);
        }
        return Finish(name, canvas, new Reverb(sr, 0.85f, 0.25f, 1.4f), new Echo((int)(band.FramesPerBeat * 1.5), 0.4f, 3000f, sr), 1.0f, 0.5f);
    }

    /// <summary>The rescue and the way out: D minor to F at 120 BPM, broad chords, a snare on two and four, a rising arpeggio.</summary>
    public static AudioClip Rescue(string name, int sr, uint seed)
    {
        const double bpm = 120;
        int[][] chords = { new[] { 50, 57, 62, 65 }, new[] { 46, 53, 58, 62 }, new[] { 48, 55, 60, 64 }, new[] { 53, 57, 60, 65 } };
        int[] roots = { 38, 34, 36, 41 };
        using var canvas = new LoopCanvas(Band.LoopFrames(bpm, 64, sr), sr);
        var band = new Band(canvas, bpm, seed);
        for (int bar = 0; bar < 16; bar++)
        {
            double b0 = bar * 4;
            int part = bar % 4;
            band.Pad(b0, 4, chords[part], 0.36f, 1600f);
            int root = roots[part];
            band.Bass(b0, 0.75, root, 0.55f, 0.5f);
            band.Bass(b0 + 0.75, 0.75, root, 0.4f, 0.45f);
            band.Bass(b0 + 1.5, 0.5, root + 12, 0.35f, 0.6f);
            band.Bass(b0 + 2, 1, root, 0.5f, 0.5f);
            band.Bass(b0 + 3, 1, root + 7, 0.4f, 0.5f);
            band.Kick(b0, 0.85f);
            band.Kick(b0 + 1.5, 0.5f);
            band.Kick(b0 + 2, 0.75f);
            band.Snare(b0 + 1, 0.45f);
            band.Snare(b0 + 3, 0.5f);
            for (int e = 0; e < 8; e++) band.Hat(b0 + e * 0.5, e % 2 == 1 ? 0.16f : 0.08f, e == 7 && part == 3, 0.3f);
            if (bar >= 4)
                for (int s = 0; s < 8; s++)
                    band.Pluck(b0 + s * 0.5, chords[part][s % 4] + 12 + (s >= 4 ? 12 : 0), 0.15f, s % 2 == 0 ? -0.35f : 0.35f, 0.3f, 0.25f);
            if (bar % 4 == 3) band.Bell(b0 + 2, chords[part][3] + 24, 0.08f, 0.2f);
        }
        return Finish(name, canvas, new Reverb(sr, 0.7f, 0.35f, 1.0f), new Echo((int)(band.FramesPerBeat * 0.5), 0.35f, 3200f, sr), 0.7f, 0.4f);
    }

    /// <summary>What each act's fight layer plays over: tempo, roots per bar (four bars), and how hard it hits.</summary>
    public readonly record struct FightPlan(double Bpm, int[] Roots, float Drive);

    public static readonly FightPlan InfiltrationFight = new(100, new[] { 33, 33, 29, 32 }, 0.8f);
    public static readonly FightPlan VaultFight = new(90, new[] { 37, 37, 33, 35 }, 0.9f);
    public static readonly FightPlan EscapeFight = new(128, new[] { 40, 36, 38, 35 }, 1f);
    public static readonly FightPlan RescueFight = new(120, new[] { 38, 34, 36, 41 }, 1f);

    /// <summary>
    /// Four bars of fight over an act: driving toms and kick on every beat, a snare backbeat with fills,
    /// sixteenth hats and a gritty bass in octaves. Laid over the act's own groove, it thickens it rather than replacing it.
    /// </summary>
    public static AudioClip Fight(string name, int sr, uint seed, FightPlan plan)
    {
        using var canvas = new LoopCanvas(Band.LoopFrames(plan.Bpm, 16, sr), sr);
        var band = new Band(canvas, plan.Bpm, seed);
        float d = plan.Drive;
        for (int bar = 0; bar < 4; bar++)
        {
            double b0 = bar * 4;
            int root = plan.Roots[bar];
            for (int k = 0; k < 4; k++) band.Kick(b0 + k, 0.8f * d);
            band.Kick(b0 + 3.5, 0.45f * d);
            band.Snare(b0 + 1, 0.55f * d);
            band.Snare(b0 + 3, 0.6f * d);
            if (bar == 3)
                for (int s = 0; s < 6; s++) band.Snare(b0 + 2.5 + s * 0.25, 0.18f + 0.06f * s, s % 2 == 0 ? -0.25f : 0.25f);
            for (int s = 0; s < 16; s++) band.Hat(b0 + s * 0.25, s % 4 == 2 ? 0.16f : 0.07f + 0.03f * band.Chance(), s == 14, 0.35f);
            for (int e = 0; e < 8; e++)
                band.Bass(b0 + e * 0.5, 0.35, root + 12 + (e % 2 == 1 ? 12 : 0), (e % 2 == 0 ? 0.4f : 0.3f) * d, 0.9f);
            // Alarm-like stabs on the offbeats: the fifth and the root an octave up.
            band.Pluck(b0 + 0.5, root + 31, 0.12f * d, -0.45f, 0.2f, 0.12f);
            band.Pluck(b0 + 2.5, root + 36, 0.12f * d, 0.45f, 0.2f, 0.12f);
        }
        canvas.Finish(new Reverb(sr, 0.55f, 0.45f, 0.8f), new Echo((int)(band.FramesPerBeat * 0.75), 0.3f, 2500f, sr), 0.35f, 0.25f, warmUpSeconds: 3f);
        var s2 = canvas.Stereo;
        SampleOps.Normalize(s2, 1.3f);
        SampleOps.Saturate(s2, 1.2f);
        // A layer sits under the act's loop: quieter than a loop of its own.
        SampleOps.Normalize(s2, 0.6f);
        return new AudioClip(name, s2, 2, sr);
    }

    private static AudioClip Finish(string name, LoopCanvas canvas, Reverb room, Echo echo, float roomWet, float echoWet)
    {
        canvas.Finish(room, echo, roomWet, echoWet, warmUpSeconds: 4f);
        var s = canvas.Stereo;
        SampleOps.Normalize(s, 1.2f);
        SampleOps.Saturate(s, 1f);
        SampleOps.Normalize(s, MasterPeak);
        return new AudioClip(name, s, 2, canvas.SampleRate);
    }
}

/*
 * Composes three looping stereo clips note by note and hands each back as a finished AudioClip.
 * Each recipe opens a LoopCanvas of a whole number of beats, lets a seeded Band place pads, bass,
 * drums and plucks on it bar by bar, and passes the canvas to Finish with a reverb and an echo of
 * its own. Positions and lengths are in beats from the loop's start, four to a bar. SoundLibrary
 * may announce a clip's frame count from SoundShapes before the samples exist, so a change of
 * tempo or bar count must be matched there.
 */
using Vaultbreak.Content.Sounds.Synthesis;
using Vaultbreak.Engine.Audio;

namespace Vaultbreak.Content.Sounds.Music;

/// <summary>The three stereo loops: the menu's night groove, the lighter selection theme and the gameplay drive.</summary>
public static class MusicLoops
{
    /// <summary>
    /// Below full scale, so the clamp in SoundCache.ToInt16 does not cut the peaks: 0.85 becomes
    /// step 27852 of 32767.
    /// </summary>
    private const float MasterPeak = 0.85f;

    /// <summary>D minor at 94 BPM, 16 bars: swung hats, side-stick, a syncopated bass and a dark pad, a pluck with echo.</summary>
    public static AudioClip Menu(string name, int sr, uint seed)
    {
        const double bpm = 94;
        int[][] chords = { new[] { 50, 57, 60, 65 }, new[] { 50, 53, 57, 58 }, new[] { 50, 55, 58, 62 }, new[] { 49, 52, 57, 61 } };
        int[] roots = { 38, 34, 43, 45 };
        int[] motif = { 74, 72, 69, 67, 69, 65, 67, 62 };
        // 64 beats are the 16 bars of the loop below, about 40.9 seconds at 94 BPM; the two counts
        // must change together.
        using var canvas = new LoopCanvas(Band.LoopFrames(bpm, 64, sr), sr);
        var band = new Band(canvas, bpm, seed);
        const double swing = 0.08;
        for (int bar = 0; bar < 16; bar++)
        {
            double b0 = bar * 4;
            // Each chord holds for two bars, so the four take eight bars and pass twice: bars 0
            // and 1 give part 0, bar 7 gives 3, bar 8 gives 0 again. The pad is struck on even
            // bars only and lasts 8 beats to cover both.
            int part = bar / 2 % 4;
            if (bar % 2 == 0) band.Pad(b0, 8, chords[part], 0.5f, 1100f);
            int root = roots[part];
            band.Bass(b0, 0.75, root, 0.55f, 0.3f);
            band.Bass(b0 + 0.75, 0.25, root, 0.35f, 0.3f);
            band.Bass(b0 + 1.5, 0.5, root + 12, 0.4f, 0.4f);
            band.Bass(b0 + 2.5, 0.5, root, 0.5f, 0.3f);
            band.Bass(b0 + 3.25, 0.5, root + 7, 0.4f, 0.35f);
            band.Kick(b0, 0.9f);
            band.Kick(b0 + 1.75, 0.55f);
            band.Kick(b0 + 2.5, 0.75f);
            band.Rim(b0 + 1, 0.5f);
            band.Rim(b0 + 3, 0.55f);
            for (int e = 0; e < 8; e++)
            {
                // Odd eighths come 0.08 of a beat late, which makes the swing: e = 1 lands at 0.58
                // instead of 0.5.
                double at = b0 + e * 0.5 + (e % 2 == 1 ? swing : 0);
                bool open = e == 7 && bar % 2 == 1;
                band.Hat(at, (e % 2 == 0 ? 0.22f : 0.12f) + 0.04f * band.Chance(), open);
            }
            if (bar >= 4)
            {
                // A sparse question-and-answer motif; the echo fills the gaps.
                int step = bar % 4;
                // The motif steps every bar while the chords step every two, so its pairs meet
                // different chords. The drop of two semitones reaches only bars 10 and 11, as bars
                // 2 and 3 have no pluck: there 69 becomes 67 and 67 becomes 65.
                band.Pluck(b0 + 0.5, motif[step * 2] - (part == 1 ? 2 : 0), 0.28f, -0.35f, 0.5f, 0.5f);
                band.Pluck(b0 + 2.25 + swing, motif[step * 2 + 1], 0.22f, 0.35f, 0.5f, 0.4f);
            }
        }
        // The echo time is taken from the tempo, three quarters of a beat, so repeats fall between
        // the beats.
        return Finish(name, canvas, new Reverb(sr, 0.78f, 0.45f, 1.2f), new Echo((int)(band.FramesPerBeat * 0.75), 0.45f, 2500f, sr), 0.9f, 0.55f);
    }

    /// <summary>F major at 108 BPM, 16 bars: I-V-vi-IV with a bright arpeggio, claps on two and four, bell accents.</summary>
    public static AudioClip Selection(string name, int sr, uint seed)
    {
        const double bpm = 108;
        int[][] chords = { new[] { 53, 57, 60, 64 }, new[] { 52, 55, 60, 62 }, new[] { 50, 53, 57, 60 }, new[] { 50, 53, 58, 62 } };
        int[] roots = { 41, 40, 38, 34 };
        int[][] arps = { new[] { 65, 69, 72, 77 }, new[] { 64, 67, 72, 76 }, new[] { 62, 65, 69, 74 }, new[] { 62, 65, 70, 74 } };
        using var canvas = new LoopCanvas(Band.LoopFrames(bpm, 64, sr), sr);
        var band = new Band(canvas, bpm, seed);
        for (int bar = 0; bar < 16; bar++)
        {
            double b0 = bar * 4;
            // One chord a bar here, so the pad lasts 4 beats and the progression passes four
            // times.
            int part = bar % 4;
            band.Pad(b0, 4, chords[part], 0.35f, 1800f);
            int root = roots[part];
            band.Bass(b0, 1, root, 0.5f, 0.5f);
            band.Bass(b0 + 1.5, 0.5, root + 12, 0.35f, 0.6f);
            band.Bass(b0 + 2, 1, root, 0.45f, 0.5f);
            band.Bass(b0 + 3.5, 0.5, root + 7, 0.35f, 0.6f);
            band.Kick(b0, 0.7f);
            band.Kick(b0 + 2, 0.6f);
            if (bar % 2 == 1) band.Kick(b0 + 2.5, 0.4f);
            band.Snare(b0 + 1, 0.3f);
            band.Snare(b0 + 3, 0.32f);
            for (int e = 0; e < 8; e++) band.Hat(b0 + e * 0.5, e % 2 == 0 ? 0.12f : 0.2f, false, 0.3f);
            int[] arp = arps[part];
            for (int e = 0; e < 8; e++)
            {
                // Climbs the four notes and comes back, with the top one struck twice: indices 0,
                // 1, 2, 3, 3, 2, 1, 0, or 65, 69, 72, 77, 77, 72, 69, 65 in the first bar.
                int note = arp[e < 4 ? e : 7 - e];
                band.Pluck(b0 + e * 0.5, note, 0.2f + 0.05f * (e == 0 ? 1 : 0), e % 2 == 0 ? -0.3f : 0.3f, 0.3f, 0.3f);
            }
            // Bars 0, 4, 8 and 12 all have part 0, so the bell is the same note each time, 77 + 12
            // = 89.
            if (bar % 4 == 0) band.Bell(b0, arp[3] + 12, 0.12f, 0.2f);
        }
        return Finish(name, canvas, new Reverb(sr, 0.7f, 0.35f, 1.0f), new Echo((int)(band.FramesPerBeat * 0.5), 0.35f, 3500f, sr), 0.7f, 0.4f);
    }

    /// <summary>E minor at 128 BPM, 20 bars: four on the floor, sixteenth hats, an octave-pumping bass and a pulsing ostinato.</summary>
    public static AudioClip Gameplay(string name, int sr, uint seed)
    {
        const double bpm = 128;
        int[][] chords = { new[] { 52, 55, 59, 64 }, new[] { 52, 55, 60, 64 }, new[] { 50, 54, 57, 62 }, new[] { 51, 54, 59, 63 } };
        int[] roots = { 40, 36, 38, 35 };
        int[][] ostinato = { new[] { 64, 67, 71, 67 }, new[] { 64, 67, 72, 67 }, new[] { 62, 66, 69, 66 }, new[] { 63, 66, 71, 66 } };
        using var canvas = new LoopCanvas(Band.LoopFrames(bpm, 80, sr), sr);
        var band = new Band(canvas, bpm, seed);
        for (int bar = 0; bar < 20; bar++)
        {
            double b0 = bar * 4;
            // The chords take eight bars but the loop has 20, so the third pass stops after part 1
            // and the seam leads from there straight back to part 0.
            int part = bar / 2 % 4;
            bool last = bar == 19;
            if (bar % 2 == 0) band.Pad(b0, 8, chords[part], 0.28f, 1500f);
            int root = roots[part];
            for (int e = 0; e < 8; e++)
                band.Bass(b0 + e * 0.5, 0.4, root + (e % 2 == 1 ? 12 : 0), e % 2 == 0 ? 0.55f : 0.4f, 0.55f);
            for (int k = 0; k < 4; k++) band.Kick(b0 + k, 0.9f);
            band.Snare(b0 + 1, 0.55f);
            band.Snare(b0 + 3, 0.6f);
            // A fill into the seam: eight sixteenths from beat 2 to 3.75 of the last bar, rising
            // from 0.2 to 0.55 and alternating sides, on top of the usual snare.
            if (last)
                for (int s = 0; s < 8; s++) band.Snare(b0 + 2 + s * 0.25, 0.2f + 0.05f * s, s % 2 == 0 ? -0.2f : 0.2f);
            for (int s = 0; s < 16; s++)
                band.Hat(b0 + s * 0.25, s % 4 == 2 ? 0.2f : 0.09f + 0.03f * band.Chance(), s % 8 == 6, 0.3f);
            if (bar >= 4)
            {
                int[] o = ostinato[part];
                for (int s = 0; s < 16; s++)
                    band.Pluck(b0 + s * 0.25, o[s % 4] - 12, s % 4 == 0 ? 0.2f : 0.14f, s % 2 == 0 ? -0.25f : 0.25f, 0.25f, 0.18f);
            }
            // Bars 12, 14, 16 and 18 have parts 2, 3, 0 and 1, giving bells 74, 75, 76 and 76.
            if (bar >= 12 && bar % 2 == 0) band.Bell(b0, chords[part][3] + 12, 0.08f, -0.3f);
        }
        return Finish(name, canvas, new Reverb(sr, 0.6f, 0.4f, 0.9f), new Echo((int)(band.FramesPerBeat * 0.75), 0.35f, 2800f, sr), 0.55f, 0.35f);
    }

    private static AudioClip Finish(string name, LoopCanvas canvas, Reverb room, Echo echo, float roomWet, float echoWet)
    {
        canvas.Finish(room, echo, roomWet, echoWet, warmUpSeconds: 4f);
        var s = canvas.Stereo;
        // Gentle glue on the peaks (kick plus bass), then level; both are per-sample so the seam survives.
        SampleOps.Normalize(s, 1.2f);
        SampleOps.Saturate(s, 1f);
        // Saturation changes the peak, so the level has to be set again after it.
        SampleOps.Normalize(s, MasterPeak);
        return new AudioClip(name, s, 2, canvas.SampleRate);
    }
}

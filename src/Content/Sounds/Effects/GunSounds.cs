/*
 * Builds the gun sounds from one set of recipes, with a GunVoice supplying the numbers that differ
 * between guns. Each clip method seeds its own generator, layers noise, clicks, thumps and ringing
 * modes into a mono buffer at offsets in seconds, and ends in Mono.Finish. MetalHz sets the pitch
 * of the mechanism throughout, while Weight stretches the timing of shots and reloads and scales
 * some thumps. Reload and LastShell branch away for the shotgun, and both use ShellIn there.
 */
using Vaultbreak.Content.Sounds.Synthesis;
using Vaultbreak.Engine.Audio;

namespace Vaultbreak.Content.Sounds.Effects;

/// <summary>What makes one gun sound like itself: the shot's layers and the pitch of its mechanism.</summary>
internal sealed record GunVoice(
    string Gun,
    float Length,
    float CrackHz, float CrackT60, float CrackGain,
    float BodyHz, float BodyT60, float BodyGain,
    float ThumpFrom, float ThumpTo, float ThumpT60, float ThumpGain,
    float TailT60, float TailGain,
    float RoomScale, float RoomWet, float Drive,
    float MetalHz, float Weight);

/// <summary>Shots, reloads, last shell, dry click and draw for the four guns.</summary>
internal static class GunSounds
{
    public static readonly GunVoice M1911 = new("m1911", 0.7f,
        CrackHz: 2600, CrackT60: 0.035f, CrackGain: 1.0f,
        BodyHz: 1500, BodyT60: 0.12f, BodyGain: 0.7f,
        ThumpFrom: 240, ThumpTo: 70, ThumpT60: 0.12f, ThumpGain: 0.7f,
        TailT60: 0.35f, TailGain: 0.25f,
        RoomScale: 0.8f, RoomWet: 0.45f, Drive: 1.8f, MetalHz: 3100, Weight: 0.8f);

    /// <summary>
    /// Reload and LastShell compare their argument with this voice to pick the shell-by-shell path.
    /// Records compare by value, so an equal copy takes that path too, but a copy with any field
    /// changed is handled as a magazine gun.
    /// </summary>
    public static readonly GunVoice Shotgun = new("shotgun", 1.4f,
        CrackHz: 1500, CrackT60: 0.06f, CrackGain: 0.8f,
        BodyHz: 700, BodyT60: 0.3f, BodyGain: 0.9f,
        ThumpFrom: 130, ThumpTo: 38, ThumpT60: 0.45f, ThumpGain: 1.3f,
        TailT60: 0.9f, TailGain: 0.55f,
        RoomScale: 1.3f, RoomWet: 0.6f, Drive: 3.0f, MetalHz: 1900, Weight: 1.4f);

    public static readonly GunVoice Mp5 = new("mp5", 0.35f,
        CrackHz: 3400, CrackT60: 0.025f, CrackGain: 0.9f,
        BodyHz: 1900, BodyT60: 0.06f, BodyGain: 0.8f,
        ThumpFrom: 200, ThumpTo: 90, ThumpT60: 0.06f, ThumpGain: 0.55f,
        TailT60: 0.18f, TailGain: 0.18f,
        RoomScale: 0.6f, RoomWet: 0.3f, Drive: 1.5f, MetalHz: 3600, Weight: 0.7f);

    public static readonly GunVoice Ak47 = new("ak47", 0.8f,
        CrackHz: 2200, CrackT60: 0.04f, CrackGain: 1.0f,
        BodyHz: 1100, BodyT60: 0.14f, BodyGain: 0.9f,
        ThumpFrom: 170, ThumpTo: 55, ThumpT60: 0.18f, ThumpGain: 1.0f,
        TailT60: 0.45f, TailGain: 0.35f,
        RoomScale: 1.0f, RoomWet: 0.45f, Drive: 2.4f, MetalHz: 2500, Weight: 1.1f);

    /// <summary>
    /// Crack, body and tail are noise through a high-pass, a band-pass and a low-pass, starting at
    /// 0, 1 and 4 ms, with a falling thump beneath. The mechanism's click comes at 0.045 s times
    /// Weight: 36 ms for the M1911, 63 ms for the shotgun. Length must leave room for the tail and
    /// the reverb, since the buffer ends there.
    /// </summary>
    public static AudioClip Shot(string name, int sr, uint seed, GunVoice g)
    {
        var rng = new SynthRandom(seed);
        var s = Mono.Buffer(g.Length, sr);
        Grains.Noise(s, sr, ref rng, 0f, 0.0005f, g.CrackT60, g.CrackGain, Biquad.HighPass(g.CrackHz, 0.7f, sr));
        Grains.Noise(s, sr, ref rng, 0.001f, 0.001f, g.BodyT60, g.BodyGain, Biquad.BandPass(g.BodyHz, 0.9f, sr));
        Grains.Thump(s, sr, 0f, g.ThumpFrom, g.ThumpTo, 0.03f, g.ThumpT60, g.ThumpGain);
        Grains.Noise(s, sr, ref rng, 0.004f, 0.01f, g.TailT60, g.TailGain, Biquad.LowPass(420f, 0.7f, sr));
        // The action cycling a few milliseconds after the bang.
        Grains.Click(s, sr, ref rng, 0.045f * g.Weight, g.MetalHz, 5f, 0.02f, 0.05f);
        // Drive is applied before the reverb, so it distorts the dry shot and the room's tail
        // stays undistorted; swapped, the tail would be driven as well.
        SampleOps.Saturate(s, g.Drive);
        new Reverb(sr, 0.55f, 0.5f, g.RoomScale).ApplyMono(s, g.RoomWet);
        return Mono.Finish(name, s, sr, 0.97f);
    }

    /// <summary>Magazine change for the magazine guns; one shell pushed in for the shotgun.</summary>
    public static AudioClip Reload(string name, int sr, uint seed, GunVoice g)
    {
        var rng = new SynthRandom(seed);
        if (g == Shotgun)
        {
            var sh = Mono.Buffer(0.5f, sr);
            ShellIn(sh, sr, ref rng, 0.03f, g);
            return Mono.Finish(name, sh, sr, 0.8f);
        }
        float w = g.Weight;
        // The buffer grows by 0.5 s per unit of Weight but the rack moves back by 0.85 s, so
        // heavier guns have less time left to ring. At 0.8 the slide lands at 1.0 s of 1.6 s; at
        // 1.1 it lands at 1.255 s of 1.75 s. A much heavier voice would need a longer buffer.
        var s = Mono.Buffer(1.2f + 0.5f * w, sr);
        Grains.Click(s, sr, ref rng, 0.02f, g.MetalHz * 0.8f, 6f, 0.03f, 0.6f);                 // release
        Grains.SweptNoise(s, sr, ref rng, 0.06f, 0.22f * w, 1800f, 900f, 2f, 0.25f, 0.2f);       // mag slides out
        Grains.Noise(s, sr, ref rng, 0.5f * w + 0.1f, 0.001f, 0.05f, 0.4f, Biquad.BandPass(600f, 1.5f, sr)); // mag meets the well
        Grains.Thump(s, sr, 0.5f * w + 0.1f, 260f, 150f, 0.02f, 0.08f, 0.5f);
        Grains.Click(s, sr, ref rng, 0.5f * w + 0.14f, g.MetalHz, 7f, 0.04f, 0.8f);              // seated
        // For a Weight of 0.8 the magazine meets the well at 0.5 s, is seated at 0.54 s, and the
        // rack begins at 0.88 s.
        float rack = 0.85f * w + 0.2f;
        Grains.SweptNoise(s, sr, ref rng, rack, 0.12f, 1200f, 2600f, 2.5f, 0.3f, 0.5f);          // slide or bolt back
        Grains.Click(s, sr, ref rng, rack + 0.12f, g.MetalHz * 0.9f, 5f, 0.05f, 1f);             // and forward
        // Rings at the same instant as the forward click, so the two are heard as one metallic
        // blow.
        Grains.Modes(s, sr, rack + 0.12f, stackalloc float[] { g.MetalHz * 1.3f, g.MetalHz * 2.1f }, 0.12f, 1f, 0.08f);
        new Reverb(sr, 0.3f, 0.6f, 0.5f).ApplyMono(s, 0.2f);
        return Mono.Finish(name, s, sr, 0.8f);
    }

    /// <summary>The shotgun's last shell ends with a pump; the magazine guns drop the slide or bolt off its catch.</summary>
    public static AudioClip LastShell(string name, int sr, uint seed, GunVoice g)
    {
        var rng = new SynthRandom(seed);
        if (g == Shotgun)
        {
            var sh = Mono.Buffer(1.0f, sr);
            ShellIn(sh, sr, ref rng, 0.03f, g);
            // The pump is two strokes, each a swish that ends exactly on its click and thump: back
            // from 0.45 to 0.55 s, forward from 0.64 to 0.73 s. Shift the three calls of a stroke
            // together.
            Grains.SweptNoise(sh, sr, ref rng, 0.45f, 0.1f, 700f, 1400f, 2f, 0.45f, 0.3f);
            Grains.Click(sh, sr, ref rng, 0.55f, 1300f, 4f, 0.05f, 1f);
            Grains.Thump(sh, sr, 0.55f, 180f, 110f, 0.02f, 0.08f, 0.5f);
            Grains.SweptNoise(sh, sr, ref rng, 0.64f, 0.09f, 1400f, 800f, 2f, 0.45f, 0.3f);
            Grains.Click(sh, sr, ref rng, 0.73f, 1600f, 4f, 0.06f, 1.1f);
            Grains.Thump(sh, sr, 0.73f, 200f, 120f, 0.02f, 0.1f, 0.6f);
            new Reverb(sr, 0.3f, 0.6f, 0.5f).ApplyMono(sh, 0.2f);
            return Mono.Finish(name, sh, sr, 0.85f);
        }
        var s = Mono.Buffer(0.45f, sr);
        Grains.Click(s, sr, ref rng, 0.01f, g.MetalHz * 1.1f, 6f, 0.02f, 0.4f);
        // The main blow: this click, the thump and the modes all start at 0.06 s, after a lighter
        // click at 0.01 s as the catch lets go.
        Grains.Click(s, sr, ref rng, 0.06f, g.MetalHz * 0.85f, 5f, 0.06f, 1f);
        Grains.Thump(s, sr, 0.06f, 300f, 160f, 0.02f, 0.06f, 0.4f * g.Weight);
        Grains.Modes(s, sr, 0.06f, stackalloc float[] { g.MetalHz * 1.4f, g.MetalHz * 2.3f, g.MetalHz * 3.1f }, 0.15f, 1f, 0.06f);
        return Mono.Finish(name, s, sr, 0.8f);
    }

    public static AudioClip DryClick(string name, int sr, uint seed, GunVoice g)
    {
        var rng = new SynthRandom(seed);
        var s = Mono.Buffer(0.18f, sr);
        Grains.Click(s, sr, ref rng, 0.005f, g.MetalHz * 1.2f, 8f, 0.025f, 1f);
        // A lower, quieter click 7 ms after the first gives the snap some body without sounding
        // like a second event.
        Grains.Click(s, sr, ref rng, 0.012f, g.MetalHz * 0.6f, 4f, 0.03f, 0.4f);
        Grains.Modes(s, sr, 0.005f, stackalloc float[] { g.MetalHz * 1.9f }, 0.08f, 1f, 0.05f);
        return Mono.Finish(name, s, sr, 0.7f);
    }

    public static AudioClip Draw(string name, int sr, uint seed, GunVoice g)
    {
        var rng = new SynthRandom(seed);
        var s = Mono.Buffer(0.7f, sr);
        Grains.SweptNoise(s, sr, ref rng, 0f, 0.3f, 500f, 1600f, 1.2f, 0.35f, 0.6f);             // out of the holster or sling
        Grains.SweptNoise(s, sr, ref rng, 0.22f, 0.12f, 2500f, 4200f, 3f, 0.2f, 0.3f);           // metal along metal
        // The scrape before it runs from 0.22 s for 0.12 s, so it stops just as this click, its
        // ring and the thump land at 0.34 s.
        Grains.Click(s, sr, ref rng, 0.34f, g.MetalHz, 6f, 0.04f, 0.9f);
        Grains.Modes(s, sr, 0.34f, stackalloc float[] { g.MetalHz * 1.5f, g.MetalHz * 2.4f }, 0.2f, 1.2f, 0.07f);
        Grains.Thump(s, sr, 0.34f, 240f, 140f, 0.02f, 0.05f, 0.3f * g.Weight);
        return Mono.Finish(name, s, sr, 0.75f);
    }

    /// <summary>
    /// Adds one shell to the caller's buffer, beginning at the given second, and advances the
    /// caller's generator. With a start of 0.03 s the slide lasts until 0.12 s, where the click and
    /// thump land, and the small latch click follows at 0.15 s. Only that latch takes its pitch
    /// from the gun.
    /// </summary>
    private static void ShellIn(Span<float> s, int sr, ref SynthRandom rng, float at, GunVoice g)
    {
        Grains.SweptNoise(s, sr, ref rng, at, 0.09f, 900f, 1500f, 2f, 0.3f, 0.4f);
        Grains.Click(s, sr, ref rng, at + 0.09f, 1250f, 4f, 0.04f, 0.9f);
        Grains.Thump(s, sr, at + 0.09f, 320f, 200f, 0.02f, 0.05f, 0.35f);
        Grains.Click(s, sr, ref rng, at + 0.12f, g.MetalHz, 8f, 0.03f, 0.3f);
    }
}

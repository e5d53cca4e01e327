using Vaultbreak.Content.Sounds.Synthesis;
using Vaultbreak.Engine.Audio;

namespace Vaultbreak.Content.Sounds.Effects;

/// <summary>Foot steps on the floors other than marble; <c>variant</c> shifts pitch and scuff as the marble steps do.</summary>
internal static class StepSounds
{
    private static readonly float[] PlateRatios = { 1f, 1.71f, 2.53f, 3.3f };

    public static AudioClip Step(string name, int sr, uint seed, int variant, string surface)
    {
        var rng = new SynthRandom(seed);
        var s = Mono.Buffer(0.4f, sr);
        float k = 1f + 0.07f * (variant - 2) + rng.Range(-0.03f, 0.03f);
        float toe = rng.Range(0.045f, 0.075f);
        switch (surface)
        {
            case "carpet":
                // A soft, dull pad: low thump, muffled brush, no ring and almost no room.
                Grains.Thump(s, sr, 0f, 95f * k, 60f * k, 0.02f, 0.05f, 0.55f);
                Grains.Noise(s, sr, ref rng, 0f, 0.004f, 0.05f, 0.35f, Biquad.LowPass(700f * k, 0.7f, sr));
                Grains.Noise(s, sr, ref rng, toe, 0.006f, 0.04f, 0.15f, Biquad.LowPass(500f * k, 0.7f, sr));
                break;
            case "concrete":
                // Gritty scrape over a dead thud, a little echo from bare walls.
                Grains.Thump(s, sr, 0f, 120f * k, 70f * k, 0.02f, 0.06f, 0.55f);
                Grains.Noise(s, sr, ref rng, 0f, 0.001f, 0.05f, 0.6f, Biquad.BandPass(1300f * k, 0.9f, sr));
                Grains.Noise(s, sr, ref rng, toe, 0.003f, 0.07f, 0.35f, Biquad.BandPass(2600f * k, 0.8f, sr));
                new Reverb(sr, 0.35f, 0.4f, 0.8f).ApplyMono(s, 0.2f);
                break;
            case "metal":
                // A boot on grating or a steel plate: the plate rings after the heel.
                Grains.Thump(s, sr, 0f, 140f * k, 90f * k, 0.015f, 0.05f, 0.45f);
                Span<float> hz = stackalloc float[PlateRatios.Length];
                for (int i = 0; i < hz.Length; i++) hz[i] = 420f * k * PlateRatios[i];
                Grains.Modes(s, sr, 0.001f, hz, 0.25f, 1.6f, 0.3f);
                Grains.Click(s, sr, ref rng, toe, 3200f * k, 4f, 0.03f, 0.25f);
                new Reverb(sr, 0.5f, 0.35f, 1f).ApplyMono(s, 0.25f);
                break;
            default:
                // Tile: a hard, bright click and a short hollow knock.
                Grains.Click(s, sr, ref rng, 0f, 4200f * k, 3f, 0.02f, 0.45f);
                Grains.Thump(s, sr, 0f, 170f * k, 110f * k, 0.01f, 0.04f, 0.45f);
                Grains.Noise(s, sr, ref rng, toe, 0.001f, 0.03f, 0.3f, Biquad.HighPass(3000f, 0.7f, sr));
                new Reverb(sr, 0.4f, 0.3f, 1f).ApplyMono(s, 0.25f);
                break;
        }
        return Mono.Finish(name, s, sr, 0.8f);
    }
}

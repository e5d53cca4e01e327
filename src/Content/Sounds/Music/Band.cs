/*
 * Synthesises drums, bass, pads, plucks and bells sample by sample and adds them to a canvas at
 * positions given in beats. The caller sizes the canvas with LoopFrames, builds the band on it at
 * the same tempo, plays the notes and then finishes the canvas itself. Each note turns its beat
 * into a start frame through At, makes its own oscillators and filters, and passes frames on even
 * when they run beyond the loop's end. Notes share only the canvas and one random generator.
 */
using Vaultbreak.Content.Sounds.Synthesis;

namespace Vaultbreak.Content.Sounds.Music;

/// <summary>
/// The instruments of our loops, played onto a <see cref="LoopCanvas"/> by beat position.
/// Every note is computed in place, so a loop allocates only its canvas.
/// </summary>
public sealed class Band
{
    private readonly LoopCanvas _c;
    private readonly int _sr;
    /// <summary>
    /// Feeds the drum noise, the pad phases and Chance alike, so adding or moving one such call
    /// changes the random values of all that follow.
    /// </summary>
    private SynthRandom _rng;

    public Band(LoopCanvas canvas, double bpm, uint seed)
    {
        _c = canvas;
        _sr = canvas.SampleRate;
        FramesPerBeat = 60.0 * _sr / bpm;
        _rng = new SynthRandom(seed);
    }

    public double FramesPerBeat { get; }

    /// <summary>
    /// Static because the canvas has to exist before the band; pass the same tempo and sample rate
    /// to both. At 100 BPM and 44100 Hz, 64 beats give 1693440 frames and 16 beats 423360, exactly
    /// a quarter.
    /// </summary>
    public static int LoopFrames(double bpm, int beats, int sampleRate) => (int)Math.Round(beats * 60.0 * sampleRate / bpm);

    /// <summary>
    /// Rounds from the absolute beat, so errors do not add up along the loop: at 128 BPM and 44100
    /// Hz a beat is 20671.875 frames.
    /// </summary>
    private int At(double beat) => (int)Math.Round(beat * FramesPerBeat);

    public float Chance() => _rng.Next();

    public void Kick(double beat, float gain)
    {
        int f0 = At(beat);
        int n = (int)(0.42f * _sr);
        var ph = new Phasor(0.25f);
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / _sr;
            // Falls from 156 Hz to about 62 Hz after 50 ms, then settles at 46 Hz. As the pitch
            // moves, the phase is accumulated step by step rather than computed from t.
            float hz = 46f + 110f * MathF.Exp(-t * 38f);
            float v = Osc.Sine(ph.Step(hz / _sr)) * Env.AttackDecay(t, 0.001f, 0.38f);
            // The beater's click: noise over the first 90 samples, faded linearly to nothing so
            // that it leaves no step.
            if (i < 90) v += _rng.Signed() * 0.25f * (1f - i / 90f);
            _c.Add(f0 + i, v * gain, 0f, 0.04f);
        }
    }

    public void Snare(double beat, float gain, float pan = 0.05f)
    {
        int f0 = At(beat);
        int n = (int)(0.3f * _sr);
        var hp = Biquad.HighPass(1100f, 0.7f, _sr);
        var lp = Biquad.LowPass(7500f, 0.7f, _sr);
        var ph = new Phasor(0f);
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / _sr;
            // The drum's body drops from 220 to 180 Hz, while the noise below, held between the
            // two filters, is the wires' rattle and lasts longer.
            float body = Osc.Sine(ph.Step((180f + 40f * MathF.Exp(-t * 60f)) / _sr)) * Env.Decay(t, 0.12f) * 0.6f;
            float noise = lp.Process(hp.Process(_rng.Signed())) * Env.AttackDecay(t, 0.001f, 0.22f);
            _c.Add(f0 + i, (body + noise) * gain, pan, 0.3f);
        }
    }

    /// <summary>Soft side-stick for the quieter grooves.</summary>
    public void Rim(double beat, float gain, float pan = -0.15f)
    {
        int f0 = At(beat);
        int n = (int)(0.06f * _sr);
        var bp = Biquad.BandPass(1750f, 6f, _sr);
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / _sr;
            // Noise drives the filter for 40 samples only; after that it rings on by itself with
            // zero input. The 520 Hz tone has a fixed pitch, so its phase can come straight from
            // t.
            float v = bp.Process(i < 40 ? _rng.Signed() : 0f) * 3f + Osc.Sine(t * 520f) * Env.Decay(t, 0.03f) * 0.3f;
            _c.Add(f0 + i, v * gain * Env.Decay(t, 0.05f), pan, 0.25f);
        }
    }

    public void Hat(double beat, float gain, bool open = false, float pan = 0.25f)
    {
        int f0 = At(beat);
        float t60 = open ? 0.32f : 0.045f;
        // The extra 10 ms lets the envelope run out before the note is cut.
        int n = (int)((t60 + 0.01f) * _sr);
        var hp = Biquad.HighPass(7200f, 0.8f, _sr);
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / _sr;
            _c.Add(f0 + i, hp.Process(_rng.Signed()) * Env.AttackDecay(t, 0.0005f, t60) * gain, pan, 0.1f);
        }
    }

    /// <summary>Saw with a sine sub under a low-pass that closes after the attack; <paramref name="bright"/> opens it.</summary>
    public void Bass(double beat, double beats, int midi, float gain, float bright = 0.5f)
    {
        int f0 = At(beat);
        // Note length in seconds: half a beat at 100 BPM is 0.3 s. The 0.08 s added below leaves
        // room for the envelope's 0.06 s release.
        float gate = (float)(beats * FramesPerBeat / _sr);
        int n = (int)((gate + 0.08f) * _sr);
        float hz = Osc.MidiToHz(midi), dt = hz / _sr;
        var saw = new Phasor(0f);
        var sub = new Phasor(0f);
        var lp = Biquad.LowPass(600f, 1.1f, _sr);
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / _sr;
            // Retuned every 16 samples to save work, and at i = 0, so the initial 600 Hz is never
            // heard. With bright at 0.5 the cutoff falls from 960 Hz towards 160 Hz.
            if ((i & 15) == 0) lp.Set(Biquad.Shape.LowPass, 160f + (350f + 900f * bright) * Env.Decay(t, 0.25f), 1.1f, _sr);
            float v = lp.Process(Osc.Saw(saw.Step(dt), dt) * 0.55f) + Osc.Sine(sub.Step(dt)) * 0.7f;
            _c.Add(f0 + i, v * Env.Adsr(t, 0.004f, 0.12f, 0.75f, 0.06f, gate) * gain, 0f, 0.02f);
        }
    }

    /// <summary>Warm chord: two detuned saws per note and per side under a slow low-pass swell.</summary>
    public void Pad(double beat, double beats, ReadOnlySpan<int> chord, float gain, float cutoff = 1300f)
    {
        int f0 = At(beat);
        float gate = (float)(beats * FramesPerBeat / _sr);
        float release = 0.9f;
        // The release runs past the gate, so a chord overlaps the next one by 0.9 s.
        int n = (int)((gate + release) * _sr);
        foreach (int note in chord)
        {
            float hz = Osc.MidiToHz(note);
            // The left saw is about 7 cents flat and the right one as much sharp, which gives
            // width; the centre saw goes to both sides at half level.
            float dL = hz * 0.9959f / _sr, dR = hz * 1.0041f / _sr, dC = hz / _sr;
            // Random starting phases keep the saws from lining up in one peak at the chord's
            // start.
            var pL = new Phasor(_rng.Next());
            var pR = new Phasor(_rng.Next());
            var pC = new Phasor(_rng.Next());
            var lpL = new OnePole(cutoff, _sr); var lpL2 = new OnePole(cutoff, _sr);
            var lpR = new OnePole(cutoff, _sr); var lpR2 = new OnePole(cutoff, _sr);
            // Dividing by the note count keeps a chord's level steady however many notes it has.
            // An empty chord never gets here.
            float g = gain / chord.Length;
            for (int i = 0; i < n; i++)
            {
                float t = (float)i / _sr;
                float env = Env.Adsr(t, 0.7f, 0.5f, 0.8f, release, gate) * g;
                float c = Osc.Saw(pC.Step(dC), dC) * 0.5f;
                float l = lpL2.LowPass(lpL.LowPass(Osc.Saw(pL.Step(dL), dL) + c));
                float r = lpR2.LowPass(lpR.LowPass(Osc.Saw(pR.Step(dR), dR) + c));
                _c.AddStereo(f0 + i, l * env, r * env, 0.5f);
            }
        }
    }

    /// <summary>Short plucked note (triangle with a touch of saw, closing filter), sent to the echo.</summary>
    public void Pluck(double beat, int midi, float gain, float pan, float echo = 0.35f, float decay = 0.35f)
    {
        int f0 = At(beat);
        int n = (int)((decay + 0.02f) * _sr);
        float hz = Osc.MidiToHz(midi), dt = hz / _sr;
        var ph = new Phasor(0f);
        var lp = Biquad.LowPass(3000f, 0.9f, _sr);
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / _sr;
            // The cutoff falls from 4000 Hz towards 500 Hz in 0.6 of the note's decay time, so the
            // tone dulls before it fades.
            if ((i & 15) == 0) lp.Set(Biquad.Shape.LowPass, 500f + 3500f * Env.Decay(t, decay * 0.6f), 0.9f, _sr);
            // One phase drives both waves, which keeps the triangle and saw locked together.
            float p = ph.Step(dt);
            float v = lp.Process(Osc.Triangle(p) * 0.8f + Osc.Saw(p, dt) * 0.3f);
            _c.Add(f0 + i, v * Env.AttackDecay(t, 0.002f, decay) * gain, pan, 0.2f, echo);
        }
    }

    /// <summary>Struck bell-like tone (a few inharmonic partials) for accents.</summary>
    public void Bell(double beat, int midi, float gain, float pan)
    {
        int f0 = At(beat);
        float hz = Osc.MidiToHz(midi);
        int n = (int)(1.6f * _sr);
        // The partials lie at 1, 2.76 and 5.4 times the note, so 880 Hz adds about 2429 and 4752
        // Hz. The higher ones start weaker and die sooner, as in struck metal.
        float w1 = Osc.TwoPi * hz / _sr, w2 = Osc.TwoPi * hz * 2.76f / _sr, w3 = Osc.TwoPi * hz * 5.4f / _sr;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / _sr;
            float v = MathF.Sin(w1 * i) * Env.Decay(t, 1.5f) + MathF.Sin(w2 * i) * 0.35f * Env.Decay(t, 0.6f)
                      + MathF.Sin(w3 * i) * 0.15f * Env.Decay(t, 0.25f);
            // A 40-sample ramp softens the onset, which would otherwise click.
            _c.Add(f0 + i, v * gain * MathF.Min(1f, i / 40f), pan, 0.5f, 0.2f);
        }
    }
}

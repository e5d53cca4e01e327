namespace Vaultbreak.Engine.Audio;

/// <summary>How a level space sounds: its size (0 a small dry office, 1 a great hall), how soft its surfaces are, how much steel rings in it.</summary>
public readonly record struct RoomAcoustics(float Size, float Damping, float Metallic)
{
    /// <summary>A middling room, for spaces that say nothing.</summary>
    public static readonly RoomAcoustics Default = new(0.45f, 0.5f, 0f);
    /// <summary>No room at all (menus).</summary>
    public static readonly RoomAcoustics None = new(0f, 1f, 0f);

    public RoomAcoustics Clamped() => new(Math.Clamp(Size, 0f, 1f), Math.Clamp(Damping, 0f, 1f), Math.Clamp(Metallic, 0f, 1f));
}

/// <summary>
/// A short room reverb for the mixer's room bus: two short resonators for steel, then four damped
/// feedback delays and two diffusers per side. Buffers are made once; processing allocates nothing.
/// </summary>
public sealed class RoomReverb
{
    private static readonly int[] CombLengths = { 1116, 1188, 1277, 1356 };
    private static readonly int[] AllpassLengths = { 556, 441 };
    private const int StereoSpread = 23;

    private readonly Comb[] _left, _right;
    private readonly Allpass[] _apL, _apR;
    private readonly Comb _ringA, _ringB;
    private float _feedback, _damp, _metal, _wet;

    public RoomReverb(int sampleRate)
    {
        float scale = sampleRate / 44100f;
        _left = new Comb[CombLengths.Length];
        _right = new Comb[CombLengths.Length];
        for (int i = 0; i < CombLengths.Length; i++)
        {
            _left[i] = new Comb((int)(CombLengths[i] * scale));
            _right[i] = new Comb((int)((CombLengths[i] + StereoSpread) * scale));
        }
        _apL = new Allpass[AllpassLengths.Length];
        _apR = new Allpass[AllpassLengths.Length];
        for (int i = 0; i < AllpassLengths.Length; i++)
        {
            _apL[i] = new Allpass((int)(AllpassLengths[i] * scale));
            _apR[i] = new Allpass((int)((AllpassLengths[i] + StereoSpread) * scale));
        }
        // Steel rings at a few kilohertz: two short resonators a little out of tune with each other.
        _ringA = new Comb(Math.Max(8, (int)(0.0031f * sampleRate)));
        _ringB = new Comb(Math.Max(8, (int)(0.0043f * sampleRate)));
        Set(RoomAcoustics.Default);
    }

    public RoomAcoustics Room { get; private set; }

    public void Set(RoomAcoustics room)
    {
        room = room.Clamped();
        Room = room;
        // Steel keeps its highs and rings on a little longer than stone of the same size.
        _feedback = MathF.Min(0.97f, 0.62f + 0.34f * room.Size + 0.04f * room.Metallic);
        _damp = (0.1f + 0.75f * room.Damping) * (1f - 0.5f * room.Metallic);
        _metal = room.Metallic;
        // Bigger rooms are heard more; a dead room barely at all.
        _wet = room.Size <= 0f ? 0f : 0.12f + 0.3f * room.Size * (1f - 0.5f * room.Damping) + 0.1f * room.Metallic;
    }

    /// <summary>Adds the room's answer to <paramref name="input"/> (mono sends) into the interleaved stereo output.</summary>
    public void Process(ReadOnlySpan<float> input, Span<float> stereo)
    {
        if (_wet <= 0f) return;
        for (int i = 0; i < input.Length; i++)
        {
            float x = input[i] * 0.2f;
            if (_metal > 0f) x += (_ringA.Process(x, 0.92f * _metal, 0.02f) + _ringB.Process(x, 0.9f * _metal, 0.02f)) * _metal;
            float l = 0f, r = 0f;
            for (int c = 0; c < _left.Length; c++)
            {
                l += _left[c].Process(x, _feedback, _damp);
                r += _right[c].Process(x, _feedback, _damp);
            }
            for (int a = 0; a < _apL.Length; a++) { l = _apL[a].Process(l); r = _apR[a].Process(r); }
            stereo[i * 2] += l * _wet;
            stereo[i * 2 + 1] += r * _wet;
        }
    }

    private sealed class Comb(int length)
    {
        private readonly float[] _buffer = new float[length];
        private int _at;
        private float _store;

        public float Process(float input, float feedback, float damp)
        {
            float output = _buffer[_at];
            _store = output * (1f - damp) + _store * damp;
            _buffer[_at] = input + _store * feedback;
            if (++_at == _buffer.Length) _at = 0;
            return output;
        }
    }

    private sealed class Allpass(int length)
    {
        private readonly float[] _buffer = new float[length];
        private int _at;

        public float Process(float input)
        {
            float held = _buffer[_at];
            float output = held - input;
            _buffer[_at] = input + held * 0.5f;
            if (++_at == _buffer.Length) _at = 0;
            return output;
        }
    }
}

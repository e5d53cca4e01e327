namespace Vaultbreak.Content.Sounds.Synthesis;

/// <summary>
/// Compact room: parallel damped combs into series all-passes, with slightly different
/// comb lengths per side for width. Delay lengths are set for 44.1 kHz and scaled to the rate.
/// </summary>
public sealed class Reverb
{
    private static readonly int[] CombLengths = { 1116, 1188, 1277, 1356, 1422, 1491 };
    private static readonly int[] AllPassLengths = { 556, 441, 341 };
    private const int StereoSpread = 23;

    private readonly float[][] _combL, _combR, _apL, _apR;
    private readonly int[] _combPosL, _combPosR, _apPosL, _apPosR;
    private readonly float[] _dampL, _dampR;
    private readonly float _feedback, _damp;

    /// <param name="size">0..1: longer combs feedback, a longer tail.</param>
    /// <param name="damping">0..1: how fast highs die in the tail.</param>
    /// <param name="roomScale">Scales all delay lengths: below 1 a small hard room, above 1 a hall.</param>
    public Reverb(int sampleRate, float size = 0.7f, float damping = 0.4f, float roomScale = 1f)
    {
        float scale = sampleRate / 44100f * roomScale;
        _feedback = 0.7f + 0.28f * Math.Clamp(size, 0f, 1f);
        _damp = Math.Clamp(damping, 0f, 0.95f);
        _combL = Make(CombLengths, scale, 0); _combR = Make(CombLengths, scale, StereoSpread);
        _apL = Make(AllPassLengths, scale, 0); _apR = Make(AllPassLengths, scale, StereoSpread);
        _combPosL = new int[CombLengths.Length]; _combPosR = new int[CombLengths.Length];
        _apPosL = new int[AllPassLengths.Length]; _apPosR = new int[AllPassLengths.Length];
        _dampL = new float[CombLengths.Length]; _dampR = new float[CombLengths.Length];
    }

    private static float[][] Make(int[] lengths, float scale, int extra)
    {
        var lines = new float[lengths.Length][];
        for (int i = 0; i < lengths.Length; i++) lines[i] = new float[Math.Max(8, (int)((lengths[i] + extra) * scale))];
        return lines;
    }

    public void Process(float input, out float left, out float right)
    {
        float x = input * 0.12f;
        left = Side(x, _combL, _combPosL, _dampL, _apL, _apPosL);
        right = Side(x, _combR, _combPosR, _dampR, _apR, _apPosR);
    }

    private float Side(float x, float[][] combs, int[] combPos, float[] damp, float[][] aps, int[] apPos)
    {
        float sum = 0f;
        for (int i = 0; i < combs.Length; i++)
        {
            var line = combs[i];
            int p = combPos[i];
            float y = line[p];
            damp[i] = y * (1f - _damp) + damp[i] * _damp;
            line[p] = x + damp[i] * _feedback + 1e-18f;
            combPos[i] = ++p == line.Length ? 0 : p;
            sum += y;
        }
        for (int i = 0; i < aps.Length; i++)
        {
            var line = aps[i];
            int p = apPos[i];
            float buffered = line[p];
            line[p] = sum + buffered * 0.5f;
            apPos[i] = ++p == line.Length ? 0 : p;
            sum = buffered - sum;
        }
        return sum;
    }

    /// <summary>Adds a mono buffer's reverb to itself at <paramref name="wet"/>; the tail is cut at the buffer's end.</summary>
    public void ApplyMono(Span<float> buffer, float wet)
    {
        for (int i = 0; i < buffer.Length; i++)
        {
            Process(buffer[i], out float l, out float r);
            buffer[i] += wet * 0.5f * (l + r);
        }
    }
}

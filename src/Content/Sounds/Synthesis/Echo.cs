namespace Vaultbreak.Content.Sounds.Synthesis;

/// <summary>Feedback delay with a low-passed repeat; ping-pong swaps sides on each repeat.</summary>
public sealed class Echo
{
    private readonly float[] _left, _right;
    private int _pos;
    private readonly float _feedback;
    private OnePole _toneL, _toneR;

    public Echo(int delayFrames, float feedback, float toneHz, int sampleRate)
    {
        _left = new float[Math.Max(1, delayFrames)];
        _right = new float[Math.Max(1, delayFrames)];
        _feedback = Math.Clamp(feedback, 0f, 0.95f);
        _toneL = new OnePole(toneHz, sampleRate);
        _toneR = new OnePole(toneHz, sampleRate);
    }

    /// <summary>Feeds a mono input; returns the repeats only.</summary>
    public void Process(float input, out float left, out float right)
    {
        left = _left[_pos];
        right = _right[_pos];
        // Cross-feed: what came out left goes back in on the right.
        _left[_pos] = _toneL.LowPass(input + right * _feedback);
        _right[_pos] = _toneR.LowPass(left * _feedback);
        if (++_pos == _left.Length) _pos = 0;
    }
}

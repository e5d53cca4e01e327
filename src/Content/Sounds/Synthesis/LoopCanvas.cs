using System.Buffers;

namespace Vaultbreak.Content.Sounds.Synthesis;

/// <summary>
/// Stereo buffer for a music loop. Every write wraps at the end, so notes and tails that run past
/// the loop point sound again at its start and the loop joins without a seam. Two send buses
/// (room and echo) are processed the same way when the loop is finished.
/// </summary>
public sealed class LoopCanvas : IDisposable
{
    private readonly float[] _room, _echo;

    public LoopCanvas(int frames, int sampleRate)
    {
        Frames = frames;
        SampleRate = sampleRate;
        Stereo = new float[frames * 2];
        _room = ArrayPool<float>.Shared.Rent(frames);
        _echo = ArrayPool<float>.Shared.Rent(frames);
        Array.Clear(_room, 0, frames);
        Array.Clear(_echo, 0, frames);
    }

    public int Frames { get; }
    public int SampleRate { get; }
    /// <summary>Interleaved left/right; becomes the clip's samples.</summary>
    public float[] Stereo { get; }

    public int Wrap(int frame)
    {
        frame %= Frames;
        return frame < 0 ? frame + Frames : frame;
    }

    /// <summary>Adds one sample at <paramref name="frame"/> (wrapped) with equal-power pan in [-1, 1] and bus sends.</summary>
    public void Add(int frame, float v, float pan, float room = 0f, float echo = 0f)
    {
        int f = Wrap(frame);
        float a = (pan + 1f) * (MathF.PI / 4f);
        Stereo[2 * f] += v * MathF.Cos(a);
        Stereo[2 * f + 1] += v * MathF.Sin(a);
        _room[f] += v * room;
        _echo[f] += v * echo;
    }

    /// <summary>Adds a left/right pair at <paramref name="frame"/> (wrapped).</summary>
    public void AddStereo(int frame, float l, float r, float room = 0f)
    {
        int f = Wrap(frame);
        Stereo[2 * f] += l;
        Stereo[2 * f + 1] += r;
        _room[f] += (l + r) * 0.5f * room;
    }

    /// <summary>Runs echo then room over their buses as if the loop had been playing forever, and mixes them in.</summary>
    public void Finish(Reverb room, Echo echo, float roomWet, float echoWet, float warmUpSeconds)
    {
        int warm = Math.Min(Frames, (int)(warmUpSeconds * SampleRate));
        // Run the tail end of the loop through first so the effect state at frame 0 is the steady state.
        for (int i = Frames - warm; i < Frames; i++) echo.Process(_echo[i], out _, out _);
        for (int i = 0; i < Frames; i++)
        {
            echo.Process(_echo[i], out float l, out float r);
            Stereo[2 * i] += l * echoWet;
            Stereo[2 * i + 1] += r * echoWet;
            _room[i] += (l + r) * 0.3f;
        }
        for (int i = Frames - warm; i < Frames; i++) room.Process(_room[i], out _, out _);
        for (int i = 0; i < Frames; i++)
        {
            room.Process(_room[i], out float l, out float r);
            Stereo[2 * i] += l * roomWet;
            Stereo[2 * i + 1] += r * roomWet;
        }
    }

    public void Dispose()
    {
        ArrayPool<float>.Shared.Return(_room);
        ArrayPool<float>.Shared.Return(_echo);
    }
}

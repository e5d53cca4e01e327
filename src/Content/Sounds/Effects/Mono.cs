using Vaultbreak.Content.Sounds.Synthesis;
using Vaultbreak.Engine.Audio;

namespace Vaultbreak.Content.Sounds.Effects;

/// <summary>Allocation and finishing of mono effect clips.</summary>
internal static class Mono
{
    public static float[] Buffer(float seconds, int sr) => new float[Math.Max(1, (int)(seconds * sr))];

    /// <summary>Removes DC, fades the last few milliseconds so the clip never ends on a step, and levels it.</summary>
    public static AudioClip Finish(string name, float[] s, int sr, float peak, bool removeDc = true)
    {
        if (removeDc) SampleOps.RemoveDc(s, sr);
        SampleOps.FadeOut(s, Math.Min(s.Length / 4, sr / 100));
        SampleOps.Normalize(s, peak);
        return new AudioClip(name, s, 1, sr);
    }

    /// <summary>
    /// Makes a seamless loop of the first <paramref name="loopFrames"/> samples of a longer render:
    /// whatever rang past the loop point is added back at its start.
    /// </summary>
    public static float[] FoldTail(float[] s, int loopFrames)
    {
        var loop = new float[loopFrames];
        Array.Copy(s, loop, loopFrames);
        for (int i = loopFrames; i < s.Length; i++) loop[i % loopFrames] += s[i];
        return loop;
    }

    /// <summary>Seamless loop for continuous textures: the start is cross-faded from the run-on past the loop point.</summary>
    public static float[] CrossfadeTail(float[] s, int loopFrames)
    {
        int x = Math.Min(s.Length - loopFrames, loopFrames);
        var loop = new float[loopFrames];
        Array.Copy(s, loop, loopFrames);
        for (int i = 0; i < x; i++)
        {
            // Equal-power: the two halves are uncorrelated noise.
            float w = (float)i / x;
            loop[i] = s[i] * MathF.Sin(w * MathF.PI / 2f) + s[loopFrames + i] * MathF.Cos(w * MathF.PI / 2f);
        }
        return loop;
    }

    public static AudioClip FinishLoop(string name, float[] loop, int sr, float peak)
    {
        SampleOps.Normalize(loop, peak);
        return new AudioClip(name, loop, 1, sr);
    }
}

using Vaultbreak.Engine.Audio;

namespace Vaultbreak.Engine.Tests.Audio;

internal static class AudioTestClips
{
    /// <summary>A mono clip holding one constant level, so that a mixed RMS reads the gain directly.</summary>
    public static AudioClip Constant(float seconds, float level = 0.5f, int rate = 8000)
    {
        var s = new float[(int)(seconds * rate)];
        Array.Fill(s, level);
        return new AudioClip("constant", s, 1, rate);
    }
}

/*
 * Finds WAV recordings embedded in this assembly by a resource path built from the line's name;
 * Exists lets a caller test a name that Load would reject with KeyNotFoundException.
 */
using Vaultbreak.Engine.Audio;

namespace Vaultbreak.Content.Sounds.Voice;

/// <summary>The rendered voice lines, shipped inside this assembly (see tools/voice/render.sh).</summary>
public static class VoiceLines
{
    private const string Prefix = "Voice/";

    public static bool Exists(string name) =>
        typeof(VoiceLines).Assembly.GetManifestResourceInfo(Prefix + name + ".wav") != null;

    public static AudioClip Load(string name)
    {
        using var s = typeof(VoiceLines).Assembly.GetManifestResourceStream(Prefix + name + ".wav")
            ?? throw new KeyNotFoundException($"No voice line named '{name}'.");
        return WavFile.Read(s, name);
    }
}

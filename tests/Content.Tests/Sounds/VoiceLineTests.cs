/*
 * Loads each voice entry of the catalogue through VoiceLines and checks that it is mono and 0.4 to
 * 2.5 s long, and that an unknown name throws.
 */
using Vaultbreak.Content.Sounds;
using Vaultbreak.Content.Sounds.Voice;

namespace Vaultbreak.Content.Tests.Sounds;

public sealed class VoiceLineTests
{
    [Fact]
    public void Shipped_voice_lines_load_as_speech_length_clips()
    {
        foreach (var entry in SoundCatalogue.All.Where(e => e.Kind == SoundKind.Voice))
        {
            var clip = VoiceLines.Load(entry.Name);
            Assert.Equal(1, clip.Channels);
            Assert.InRange(clip.Length, 0.4f, 2.5f);
        }
        Assert.Throws<KeyNotFoundException>(() => VoiceLines.Load("nobody"));
    }
}

using System.Numerics;
using Vaultbreak.Engine.Audio;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Tests.Media;
using Vaultbreak.Engine.UI;

namespace Vaultbreak.Engine.Tests.Audio;

public class PositionalSoundTests
{
    // The pattern of a play-at-position helper: a temporary object with a source, destroyed after the clip.
    private static AudioSource PlayClipAt(Scene scene, AudioClip clip, Vector3 position, float volume, float blend, float pitch)
    {
        var o = scene.CreateObject("TempAudio");
        o.Transform.Position = position;
        var src = o.AddComponent<AudioSource>();
        src.Clip = clip; src.SpatialBlend = blend; src.Volume = volume; src.Pitch = pitch;
        src.Play();
        scene.Destroy(o, clip.Length);
        return src;
    }

    [Fact]
    public void A_sound_started_by_a_button_press_plays_and_goes_with_its_object()
    {
        var clip = AudioTestClips.Constant(0.5f);
        Scene scene = null!;
        var w = new MediaWorld(s =>
        {
            scene = s;
            var button = UiFixture.Button(UiFixture.Canvas(s), "Pickup", 0, 0, 100, 100);
            button.OnClick += () => PlayClipAt(s, clip, new Vector3(-3f, 0f, 0f), 0.5f, 1f, 1f);
        });
        w.Step();
        // No source or listener exists yet, so the mixer is installed from inside the frame's input step.
        w.Input.TouchDown(1, UiFixture.Px(50, 50));
        w.Step();
        w.Input.TouchUp(1);
        w.Step();
        var v = Assert.Single(w.Runtime.Service<AudioSystem>().Voices);
        // With no listener in the scene a positional sound plays flat.
        Assert.Equal(0f, v.Pan, 3);
        Assert.Equal(0.5f, v.Gain, 3);
        Assert.NotNull(scene.Find("TempAudio"));

        w.Step(31);
        Assert.Null(scene.Find("TempAudio"));
        Assert.Empty(w.Runtime.Service<AudioSystem>().Voices);
    }
}

/*
 * Drags a slider whose change handler sets a music source's volume, then measures the rendered
 * sound in an OfflineMixer that shares the world's 1/50 s step.
 */
using Vaultbreak.Engine.Audio;
using Vaultbreak.Engine.Tests.Media;
using Vaultbreak.Engine.UI;

namespace Vaultbreak.Engine.Tests.Audio;

public class VolumeSliderTests
{
    [Fact]
    public void Music_changes_loudness_while_its_volume_slider_is_dragged()
    {
        AudioSource music = null!;
        var mixer = new OfflineMixer(1f / 50f, 8000);
        var w = new MediaWorld(s =>
        {
            music = s.CreateObject("MainMenuMusic").AddComponent<AudioSource>();
            music.Clip = AudioTestClips.Constant(1f, 1f);
            music.Loop = true;
            var r = UiFixture.Element(UiFixture.Canvas(s), "MusicSlider", 0, 0, 100, 20);
            r.Object.AddComponent<UiImage>();
            var slider = r.Object.AddComponent<UiSlider>();
            slider.OnValueChanged += v => music.Volume = v;
        }, 1f / 50f, mixer);
        music.Volume = 0.4f;
        music.Play();
        w.Step(5);
        w.Input.TouchDown(1, UiFixture.Px(80, 10));
        w.Step(5);
        w.Input.TouchMove(1, UiFixture.Px(20, 10));
        w.Step(5);
        // Five steps make each stage 0.1 s, and the windows skip its first step. The clip's level
        // is 1, so RMS equals volume: x 80 on the 100-wide slider gives 0.8.
        Assert.Equal(0.4f, mixer.Rms(0, 0.02f, 0.1f), 2);
        Assert.Equal(0.8f, mixer.Rms(0, 0.12f, 0.2f), 2);
        Assert.Equal(0.2f, mixer.Rms(0, 0.22f, 0.3f), 2);
    }
}

/*
 * Plays constant-level clips through AudioSource components and checks two results: the voices
 * that AudioSystem reports, with gain, pan, rate and paused state, and the signal that an
 * OfflineMixer renders. World builds a scene around a mixer stepped at the same fixed frame, so a
 * number of steps is an exact amount of playback time. Ears and Source place the listener and the
 * sounds. Because a constant signal's RMS equals its level, expected loudness is simply clip level
 * x gain, summed over the voices heard.
 */
using System.Numerics;
using Vaultbreak.Engine.Audio;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Tests.Media;

namespace Vaultbreak.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// Fifty steps are one second, so Step(10) is 0.2 s and Step(25) is 0.5 s.
    /// </summary>
    private const float Frame = 1f / 50f;

    private static (MediaWorld world, OfflineMixer mixer) World(Action<Scene> build)
    {
        // The mixer gets the same frame length as the world, which keeps rendered audio and source
        // times in step.
        var mixer = new OfflineMixer(Frame, 8000);
        return (new MediaWorld(build, Frame, mixer), mixer);
    }

    private static AudioListener Ears(Scene s, float yaw = 0f)
    {
        var o = s.CreateObject("Camera");
        o.Transform.Rotation = MathX.Euler(0f, yaw, 0f);
        return o.AddComponent<AudioListener>();
    }

    private static AudioSource Source(Scene s, string name, Vector3 at, AudioClip clip)
    {
        var o = s.CreateObject(name);
        o.Transform.Position = at;
        var src = o.AddComponent<AudioSource>();
        src.Clip = clip;
        return src;
    }

    /// <summary>
    /// Gain is 1 - (distance - 1) / (21 - 1), held between 0 and 1, and pan is the sideways part of
    /// the direction as the listener faces. For x = 4, z = 3 the distance is 5, so gain is 1 - 4/20
    /// = 0.8 and pan is 4/5 = 0.8.
    /// </summary>
    public static TheoryData<float, float, float, float, float> Placements => new()
    {
        // x, z, listener yaw, expected gain, expected pan
        { 0f, 0.5f, 0f, 1f, 0f },          // inside the minimum distance, straight ahead
        { 11f, 0f, 0f, 0.5f, 1f },         // half-way through the roll-off, hard right
        { -6f, 0f, 0f, 0.75f, -1f },       // a quarter of the way, hard left
        { 4f, 3f, 0f, 0.8f, 0.8f },        // ahead and to the right, 5 m away
        { 0f, 30f, 0f, 0f, 0f },           // beyond the maximum distance
        { 11f, 0f, 90f, 0.5f, 0f },        // the listener turned right faces the source
        { 0f, 11f, 90f, 0.5f, -1f },       // ... and now hears ahead on its left
    };

    [Theory, MemberData(nameof(Placements))]
    public void A_3d_source_rolls_off_linearly_and_pans_by_its_direction_from_the_listener(float x, float z, float yaw, float gain, float pan)
    {
        AudioSource src = null!;
        var (w, _) = World(s =>
        {
            Ears(s, yaw);
            src = Source(s, "Guard", new Vector3(x, 0f, z), AudioTestClips.Constant(2f));
            src.SpatialBlend = 1f;
            src.MinDistance = 1f;
            src.MaxDistance = 21f;
            src.Loop = true;
        });
        src.Play();
        w.Step();
        var v = Assert.Single(w.Runtime.Service<AudioSystem>().Voices);
        Assert.Equal(gain, v.Gain, 3);
        Assert.Equal(pan, v.Pan, 3);
    }

    [Fact]
    public void A_half_3d_source_blends_its_stereo_pan_and_roll_off_with_the_flat_sound()
    {
        AudioSource src = null!;
        var (w, mixer) = World(s =>
        {
            Ears(s);
            src = Source(s, "Radio", new Vector3(-11f, 0f, 0f), AudioTestClips.Constant(2f));
            // At distance 11 the full 3-D roll-off would be 0.5. A blend of 0.5 takes only half of
            // that loss, leaving 0.75 before the volume is applied.
            src.SpatialBlend = 0.5f;
            src.MaxDistance = 21f;
            src.PanStereo = 1f;
            src.Volume = 0.8f;
        });
        src.Play();
        w.Step(10);
        var v = Assert.Single(w.Runtime.Service<AudioSystem>().Voices);
        // Gain: 0.8 x (1 + (0.5 - 1) x 0.5); pan half-way between +1 (stereo) and -1 (3-D).
        Assert.Equal(0.6f, v.Gain, 3);
        Assert.Equal(0f, v.Pan, 3);
        // The test clip's default level is 0.5. A centred pan passes the whole gain to both
        // channels, so left and right both read 0.3.
        Assert.Equal(0.5f * 0.6f, mixer.Rms(0, 0.05f, 0.2f), 3);
        Assert.Equal(0.5f * 0.6f, mixer.Rms(1, 0.05f, 0.2f), 3);
    }

    [Fact]
    public void The_mixer_hears_a_hard_right_source_only_on_the_right()
    {
        AudioSource src = null!;
        var (w, mixer) = World(s =>
        {
            Ears(s);
            src = Source(s, "Shot", new Vector3(5f, 0f, 0f), AudioTestClips.Constant(1f));
            src.SpatialBlend = 1f;
            src.MaxDistance = 9f;
        });
        src.Play();
        w.Step(20);
        // Pan is exactly 1 here, so the left channel must hold no signal at all, not just a faint
        // one.
        Assert.Equal(0f, mixer.Peak(0, 0f, mixer.Seconds));
        // The roll-off is half done at distance 5 of a range from 1 to 9, so the clip's 0.5 is
        // halved to 0.25.
        Assert.Equal(0.5f * 0.5f, mixer.Rms(1, 0.05f, 0.3f), 3);
    }

    [Fact]
    public void One_shots_play_over_the_clip_at_volume_times_scale_and_end_on_their_own()
    {
        AudioSource src = null!;
        // At 0.2 s the shot is much shorter than the source's own clip, so it can run out while
        // the clip goes on.
        var shot = AudioTestClips.Constant(0.2f, 1f);
        var (w, mixer) = World(s =>
        {
            src = Source(s, "Gun", Vector3.Zero, AudioTestClips.Constant(1f, 0.25f));
            src.Volume = 0.5f;
        });
        src.Play();
        src.PlayOneShot(shot, 0.4f);
        src.PlayOneShot(shot, 0.4f);
        w.Step();
        var voices = w.Runtime.Service<AudioSystem>().Voices;
        Assert.Equal(3, voices.Count);
        // The clip's voice comes first at the source volume of 0.5, followed by the two shots at
        // 0.5 x 0.4 = 0.2. Playing the same shot twice adds a voice and does not restart the
        // first.
        Assert.Equal(new[] { 0.5f, 0.2f, 0.2f }, voices.Select(v => MathF.Round(v.Gain, 4)));

        // This makes 15 frames, or 0.3 s, which is past the end of the shots but well inside the
        // one second clip.
        w.Step(14);
        Assert.Equal(0, src.OneShotCount);
        Assert.True(src.IsPlaying);
        // Early on: clip 0.25 x 0.5 plus two shots of 1 x 0.2; later only the clip.
        Assert.Equal(0.125f + 0.4f, mixer.Rms(0, 0.03f, 0.15f), 3);
        Assert.Equal(0.125f, mixer.Rms(0, 0.25f, 0.29f), 3);
    }

    [Fact]
    public void While_paused_sounds_pitched_to_the_time_scale_hold_and_music_plays_on()
    {
        AudioSource shots = null!, steps = null!, music = null!;
        var (w, mixer) = World(s =>
        {
            shots = Source(s, "Shots", Vector3.Zero, AudioTestClips.Constant(1f));
            steps = Source(s, "Footsteps", Vector3.Zero, AudioTestClips.Constant(1f));
            steps.FollowTimeScale = true;
            music = Source(s, "Music", Vector3.Zero, AudioTestClips.Constant(1f, 0.25f));
        });
        shots.Play();
        steps.Play();
        music.Play();
        // The time scale is tiny but not zero, and the voices that follow it must still be
        // reported as paused. It has to be set before the next statement copies it into the pitch.
        w.Runtime.Clock.TimeScale = 0.00001f;
        // Game code makes its own sounds follow the time scale through the pitch.
        shots.Pitch = w.Runtime.Clock.TimeScale;
        w.Step(25);

        // Half a second of real time has passed. Shots is held by its pitch and Footsteps by
        // FollowTimeScale, while Music uses neither and advances in full.
        Assert.Equal(0f, shots.Time, 3);
        Assert.Equal(0f, steps.Time, 3);
        Assert.Equal(0.5f, music.Time, 2);
        var voices = w.Runtime.Service<AudioSystem>().Voices;
        // Voices are told apart by their clip, which works because the three sources were given
        // separate clip instances.
        Assert.True(voices.Single(v => v.Clip == shots.Clip).Paused);
        Assert.True(voices.Single(v => v.Clip == steps.Clip).Paused);
        Assert.False(voices.Single(v => v.Clip == music.Clip).Paused);
        // Only the music's level of 0.25 is left in the mix; either of the held sounds would add
        // its own 0.5.
        Assert.Equal(0.25f, mixer.Rms(0, 0.1f, 0.4f), 3);

        // After 1.1 s in total the one second music has ended, while the held sounds have used up
        // none of theirs and still count as playing.
        w.Step(30);
        Assert.False(music.IsPlaying);
        Assert.True(shots.IsPlaying && steps.IsPlaying);
        w.Runtime.Clock.TimeScale = 1f;
        // Footsteps recovers with the time scale alone, but the pitch copied into Shots has to be
        // restored by hand.
        shots.Pitch = 1f;
        w.Step(25);
        Assert.Equal(0.5f, shots.Time, 2);
        Assert.Equal(0.5f, steps.Time, 2);
    }

    [Fact]
    public void In_slow_motion_pitch_speeds_playback_and_only_time_scale_followers_slow_down()
    {
        AudioSource plain = null!, follower = null!;
        var (w, _) = World(s =>
        {
            plain = Source(s, "Alarm", Vector3.Zero, AudioTestClips.Constant(4f));
            follower = Source(s, "Engine", Vector3.Zero, AudioTestClips.Constant(4f));
            plain.Pitch = follower.Pitch = 2f;
            follower.FollowTimeScale = true;
        });
        plain.Play();
        follower.Play();
        // Over one real second the plain source advances 2 s at pitch 2, whatever the time scale
        // is. The follower's rate is 2 x 0.5 = 1, so it advances 1 s.
        w.Runtime.Clock.TimeScale = 0.5f;
        w.Step(50);
        Assert.Equal(2f, plain.Time, 2);
        Assert.Equal(1f, follower.Time, 2);
        var voices = w.Runtime.Service<AudioSystem>().Voices;
        Assert.Equal(new[] { 2f, 1f }, voices.Select(v => v.Rate));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_looping_clip_wraps_and_a_plain_one_ends(bool loop, bool playingAfter)
    {
        AudioSource src = null!;
        var (w, mixer) = World(s =>
        {
            // One second of steps covers this 0.25 s clip four times over, so the late window from
            // 0.6 to 0.9 s has signal only if the clip wrapped. Time must stay within the clip's
            // length in both cases.
            src = Source(s, "Hum", Vector3.Zero, AudioTestClips.Constant(0.25f));
            src.Loop = loop;
        });
        src.Play();
        w.Step(50);
        Assert.Equal(playingAfter, src.IsPlaying);
        Assert.InRange(src.Time, 0f, 0.25f);
        Assert.Equal(loop ? 0.5f : 0f, mixer.Rms(0, 0.6f, 0.9f), 3);
    }

    [Fact]
    public void Pause_holds_the_position_and_unpause_resumes_from_it()
    {
        AudioSource src = null!;
        var (w, _) = World(s => src = Source(s, "Music", Vector3.Zero, AudioTestClips.Constant(2f)));
        src.Play();
        w.Step(10);
        src.Pause();
        w.Step(10);
        // A paused source reports that it is not playing, yet its voice stays in the list, marked
        // as paused, so that it can resume at 0.2 s.
        Assert.False(src.IsPlaying);
        Assert.True(w.Runtime.Service<AudioSystem>().Voices[0].Paused);
        Assert.Equal(0.2f, src.Time, 3);
        src.UnPause();
        w.Step(10);
        Assert.Equal(0.4f, src.Time, 3);
    }

    [Fact]
    public void Playing_on_enable_and_stopping_when_the_object_is_deactivated()
    {
        AudioSource src = null!;
        SceneObject o = null!;
        var (w, _) = World(s =>
        {
            o = s.CreateObject("Siren");
            // The object is inactive while the component is set up, so the clip and PlayOnEnable
            // are in place before the first enable happens.
            o.SetActive(false);
            src = o.AddComponent<AudioSource>();
            src.Clip = AudioTestClips.Constant(1f);
            src.PlayOnEnable = true;
        });
        w.Step();
        Assert.False(src.IsPlaying);
        o.SetActive(true);
        w.Step();
        Assert.True(src.IsPlaying);
        o.SetActive(false);
        w.Step();
        Assert.False(src.IsPlaying);
        // Deactivation must also remove the voice, whereas a pause keeps it.
        Assert.Empty(w.Runtime.Service<AudioSystem>().Voices);
    }

    [Fact]
    public void Mute_silences_without_stopping()
    {
        AudioSource src = null!;
        var (w, mixer) = World(s => src = Source(s, "Music", Vector3.Zero, AudioTestClips.Constant(1f)));
        // Mute is set before Play, so not even the first frame may reach the mixer, and the peak
        // is taken over the whole recording.
        src.Mute = true;
        src.Play();
        w.Step(10);
        Assert.True(src.IsPlaying);
        Assert.Equal(0f, mixer.Peak(0, 0f, mixer.Seconds));
    }
}

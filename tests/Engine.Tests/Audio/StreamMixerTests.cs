using Vaultbreak.Engine.Audio;
using Vaultbreak.Engine.Tests.Media;

namespace Vaultbreak.Engine.Tests.Audio;

/// <summary>
/// The device-side mixer: it must keep sounding between game frames however long they take, and
/// follow the game's list of voices without clicks, lost tails or lost places.
/// </summary>
public class StreamMixerTests
{
    private const int Rate = 8000;
    // What a device asks for at a time (about 10 ms), an uneven size on purpose.
    private const int Chunk = 83;

    /// <summary>Renders seconds of sound in device-sized pieces; returns the left channel.</summary>
    private static float[] Render(StreamMixer mixer, float seconds, int channel = 0)
    {
        int frames = (int)(seconds * Rate);
        var mono = new float[frames];
        var buf = new float[Chunk * 2];
        for (int at = 0; at < frames; at += Chunk)
        {
            int n = Math.Min(Chunk, frames - at);
            mixer.Render(buf.AsSpan(0, n * 2));
            for (int i = 0; i < n; i++) mono[at + i] = buf[i * 2 + channel];
        }
        return mono;
    }

    private static VoiceState Voice(long id, AudioClip clip, bool loop = false, float gain = 1f, float pan = 0f, float rate = 1f, bool paused = false) =>
        new() { Id = id, Clip = clip, Gain = gain, Pan = pan, Rate = rate, Pitch = rate, Loop = loop, Paused = paused };

    /// <summary>A clip whose every sample is its own frame number / 10,000, so a rendered value says where playback is.</summary>
    private static AudioClip Ramp(float seconds) =>
        new("ramp", Enumerable.Range(0, (int)(seconds * Rate)).Select(i => i / 10_000f).ToArray(), 1, Rate);

    private static int LongestRunBelow(ReadOnlySpan<float> s, float level)
    {
        int best = 0, run = 0;
        foreach (var v in s) { run = MathF.Abs(v) < level ? run + 1 : 0; best = Math.Max(best, run); }
        return best;
    }

    [Fact]
    public void A_looping_source_plays_on_through_a_three_second_frame()
    {
        var mixer = new StreamMixer(Rate);
        var world = new MediaWorld(s =>
        {
            var src = s.CreateObject("Music").AddComponent<AudioSource>();
            src.Clip = AudioTestClips.Constant(0.7f, 0.5f, Rate);
            src.Loop = true;
            src.PlayOnEnable = true;
        }, output: mixer);
        world.Step();
        // The game is stuck (a level loading) while the device keeps asking: the loop wraps round four times.
        var heard = Render(mixer, 3f);
        Assert.Equal(0, LongestRunBelow(heard, 0.4f));
        world.Step();
        Assert.Equal(0, LongestRunBelow(Render(mixer, 0.5f), 0.4f));
    }

    [Fact]
    public void Voices_leaving_the_list_fade_quickly_unless_a_one_shot_is_about_to_end()
    {
        var mixer = new StreamMixer(Rate);
        var loop = AudioTestClips.Constant(2f, 0.5f, Rate);
        var shot = AudioTestClips.Constant(1f, 0.5f, Rate);
        mixer.Submit(new[] { Voice(1, loop, loop: true), Voice(2, shot) });
        Render(mixer, 0.8f);
        mixer.Submit(Array.Empty<VoiceState>());
        var after = Render(mixer, 0.4f);
        // The one-shot's last 0.2 s play out; the loop is gone within 10 ms, and gently (no jump to zero).
        Assert.InRange(after[0], 0.6f, 1.01f);
        Assert.InRange(after[(int)(0.05f * Rate)], 0.45f, 0.55f);
        Assert.InRange(after[(int)(0.19f * Rate)], 0.45f, 0.55f);
        Assert.Equal(0f, after[(int)(0.21f * Rate)]);
        Assert.Equal(0, mixer.SoundingVoices);

        // A one-shot stopped early is faded out, not played to its end.
        mixer.Submit(new[] { Voice(3, shot) });
        Render(mixer, 0.1f);
        mixer.Submit(Array.Empty<VoiceState>());
        Assert.Equal(0f, Render(mixer, 0.05f)[(int)(0.02f * Rate)]);
    }

    [Fact]
    public void A_paused_voice_keeps_its_place_and_resumes_from_it()
    {
        var mixer = new StreamMixer(Rate);
        var clip = Ramp(2f);
        mixer.Submit(new[] { Voice(1, clip) });
        var before = Render(mixer, 0.5f);
        mixer.Submit(new[] { Voice(1, clip, paused: true) });
        var held = Render(mixer, 1f);
        mixer.Submit(new[] { Voice(1, clip) });
        var resumed = Render(mixer, 0.1f);

        Assert.Equal(0f, held[^1]);
        // The glide out of the pause moved it on by one render at most; then it carries on from there.
        float place = before[^1] * 10_000f;
        Assert.InRange(resumed[^1] * 10_000f, place + 0.1f * Rate - 1, place + 0.1f * Rate + 2 * Chunk);
    }

    [Theory]
    [InlineData(-1f, 1f, 0f)]   // hard left
    [InlineData(1f, 0f, 1f)]    // hard right
    [InlineData(0f, 1f, 1f)]    // centre keeps both sides at full level
    [InlineData(-0.5f, 1f, 0.5f)]
    public void Pan_follows_the_balance_law(float pan, float left, float right)
    {
        var mixer = new StreamMixer(Rate);
        var clip = AudioTestClips.Constant(1f, 0.5f, Rate);
        mixer.Submit(new[] { Voice(1, clip, pan: pan) });
        Render(mixer, 0.05f);
        Assert.Equal(0.5f * left, Render(mixer, 0.05f, channel: 0)[^1], 3);
        Assert.Equal(0.5f * right, Render(mixer, 0.05f, channel: 1)[^1], 3);
    }

    [Fact]
    public void Rate_speeds_playback_up_and_an_ended_one_shot_is_not_restarted()
    {
        var mixer = new StreamMixer(Rate);
        var clip = AudioTestClips.Constant(0.5f, 0.5f, Rate);
        var fast = Voice(1, clip, rate: 2f);
        mixer.Submit(new[] { fast });
        var heard = Render(mixer, 0.5f);
        Assert.InRange(heard[(int)(0.24f * Rate)], 0.49f, 0.51f);
        Assert.Equal(0f, heard[(int)(0.26f * Rate)]);
        // The game's clock has not caught up and still lists the voice: it stays ended.
        mixer.Submit(new[] { fast });
        Assert.Equal(0f, Render(mixer, 0.1f).Max());
    }

    [Fact]
    public void Clips_still_being_made_hold_loops_and_give_up_on_late_one_shots()
    {
        var mixer = new StreamMixer(Rate);
        using var gate = new ManualResetEventSlim();
        float[] Make() { gate.Wait(); return Enumerable.Repeat(0.5f, Rate).ToArray(); }
        var music = new AudioClip("music", 1, Rate, Rate, Make);
        var shot = new AudioClip("shot", 1, Rate, Rate, Make);
        mixer.Submit(new[] { Voice(1, music, loop: true), Voice(2, shot) });
        Assert.Equal(0f, Render(mixer, 0.3f).Max());
        gate.Set();
        SpinWait.SpinUntil(() => music.IsReady && shot.IsReady, 10_000);
        // Only the loop sounds: the one-shot waited too long to belong to its moment.
        Assert.Equal(0.5f, Render(mixer, 0.2f)[^1], 3);
    }

    [Fact]
    public void A_failing_clip_leaves_the_device_silent_but_running()
    {
        var mixer = new StreamMixer(Rate);
        var broken = new AudioClip("broken", 1, Rate, Rate, () => throw new InvalidDataException("bad recipe"));
        var good = AudioTestClips.Constant(1f, 0.5f, Rate);
        mixer.Submit(new[] { Voice(1, broken, loop: true), Voice(2, good, loop: true) });
        SpinWait.SpinUntil(() => broken.Failure != null, 10_000);
        Assert.IsType<InvalidDataException>(broken.Failure);
        Assert.Equal(0.5f, Render(mixer, 0.1f)[^1], 3);
        Assert.Null(mixer.Failure);
    }

    /// <summary>Level of the tail: RMS of the left channel from 0.15 s to 0.45 s after a 20 ms burst.</summary>
    private static float TailAfterBurst(RoomAcoustics room, float send)
    {
        var mixer = new StreamMixer(Rate);
        mixer.SetRoom(room);
        var burst = AudioTestClips.Constant(0.02f, 0.8f, Rate);
        mixer.Submit(new[] { Voice(1, burst) with { RoomSend = send } });
        var heard = Render(mixer, 0.5f);
        var tail = heard.AsSpan((int)(0.15f * Rate), (int)(0.3f * Rate));
        double sum = 0;
        foreach (var v in tail) sum += v * v;
        return (float)Math.Sqrt(sum / tail.Length);
    }

    [Fact]
    public void A_hall_rings_longer_than_an_office_and_a_dry_voice_or_no_room_does_not_ring()
    {
        var hall = new RoomAcoustics(0.85f, 0.15f, 0f);
        var office = new RoomAcoustics(0.3f, 0.8f, 0f);
        float inHall = TailAfterBurst(hall, 1f), inOffice = TailAfterBurst(office, 1f);
        Assert.True(inHall > 2f * inOffice && inOffice > 0f, $"hall {inHall}, office {inOffice}");
        Assert.Equal(0f, TailAfterBurst(hall, 0f));
        Assert.Equal(0f, TailAfterBurst(RoomAcoustics.None, 1f));
    }

    [Fact]
    public void A_muffled_voice_loses_its_top_but_keeps_its_body()
    {
        float Level(float muffle, bool high)
        {
            var mixer = new StreamMixer(Rate);
            // A tone at the top of the band (alternate samples) or a steady level (the lowest of lows).
            var samples = Enumerable.Range(0, Rate).Select(i => high ? (i % 2 == 0 ? 0.5f : -0.5f) : 0.5f).ToArray();
            mixer.Submit(new[] { Voice(1, new AudioClip("tone", samples, 1, Rate)) with { Muffle = muffle } });
            var heard = Render(mixer, 0.2f);
            return heard.Skip(Rate / 10).Select(MathF.Abs).Max();
        }
        Assert.Equal(0.5f, Level(0f, high: true), 2);
        Assert.True(Level(0.9f, high: true) < 0.3f, "the top got through");
        Assert.Equal(0.5f, Level(0.9f, high: false), 2);
    }

    [Fact]
    public void A_pile_up_is_held_under_the_ceiling_and_the_mix_comes_back_up_after_it()
    {
        var mixer = new StreamMixer(Rate);
        var loud = AudioTestClips.Constant(0.3f, 0.8f, Rate);
        var bed = AudioTestClips.Constant(2f, 0.2f, Rate);
        mixer.Submit(new[] { Voice(1, bed, loop: true), Voice(2, loud), Voice(3, loud) });
        var heard = Render(mixer, 1.2f);
        Assert.True(heard.Max() <= StreamMixer.Ceiling + 1e-4f, $"peak {heard.Max()}");
        // Three voices summing to 1.8 are held at the ceiling, and the bed is at its own level again once they end.
        Assert.Equal(StreamMixer.Ceiling, heard[(int)(0.2f * Rate)], 2);
        Assert.Equal(0.2f, heard[^1], 2);
    }
}

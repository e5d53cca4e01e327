/*
 * Plays, pauses, repitches, restarts and stops a real AudioSource and compares the full list of
 * calls a backend receives. Recorder stands at both ends: as the world's output it gets the voice
 * list and gives it to its VoiceTracker, which reports the differences back to the same object as
 * a sink.
 */
using Vaultbreak.Engine.Audio;
using Vaultbreak.Engine.Tests.Media;

namespace Vaultbreak.Engine.Tests.Audio;

public class VoiceTrackerTests
{
    private sealed class Recorder : IVoiceSink, IAudioOutput
    {
        private readonly VoiceTracker _tracker = new();
        public readonly List<string> Calls = new();
        public bool IsAvailable => true;
        public void Submit(IReadOnlyList<VoiceState> voices) => _tracker.Apply(voices, this);
        public void StartVoice(in VoiceState v) => Calls.Add($"start {v.Clip.Name}{(v.Paused ? " held" : "")}");
        public void UpdateVoice(in VoiceState v, in VoiceState before)
        {
            if (v.Paused != before.Paused) Calls.Add($"{(v.Paused ? "pause" : "resume")} {v.Clip.Name}");
            if (v.Rate != before.Rate) Calls.Add($"rate {v.Clip.Name} {v.Rate:0.##}");
        }
        public void StopVoice(in VoiceState v) => Calls.Add($"stop {v.Clip.Name}");
    }

    [Fact]
    public void A_backend_sees_starts_restarts_pauses_pitch_changes_and_stops()
    {
        var rec = new Recorder();
        AudioSource src = null!;
        var w = new MediaWorld(s =>
        {
            src = s.CreateObject("Door").AddComponent<AudioSource>();
            src.Clip = new AudioClip("creak", new float[8000], 1, 8000);
        }, output: rec);
        src.Play(); w.Step();
        // Nothing changed since the last step, so this one must add no call.
        w.Step();
        src.Pause(); w.Step();
        src.UnPause(); src.Pitch = 1.5f; w.Step();
        // Playing again restarts the clip: the new voice's start is logged before the old one's
        // stop.
        src.Play(); w.Step();
        src.Stop(); w.Step();
        Assert.Equal(new[]
        {
            "start creak", "pause creak", "resume creak", "rate creak 1.5",
            "start creak", "stop creak", "stop creak",
        }, rec.Calls);
    }
}

using System.Threading;

namespace Vaultbreak.Engine.Audio;

/// <summary>
/// Mixes the voices into stereo float samples on the device's own thread, so playback never waits for
/// a game frame: the game hands over the list of voices once a frame (<see cref="Submit"/>), and the
/// device pulls samples whenever it needs them (<see cref="Render"/>). Between two lists every voice
/// plays on from where the mixer has it, so a slow frame or a scene load costs nothing audible.
/// <para>
/// The render side never blocks, never allocates and never throws: a list that arrives while a
/// render runs is picked up by the next one. Gain, pan and pause changes glide over one render so they
/// do not click; a voice that leaves the list fades out in a few milliseconds, unless it is a one-shot
/// close to its end, which plays out (the game's own clock ends voices a little early at low frame rates).
/// </para>
/// </summary>
public sealed class StreamMixer : IAudioOutput
{
    /// <summary>Voices mixed at once; further new voices wait for a free slot.</summary>
    public const int MaxVoices = 128;
    // A one-shot dropped this close to its end is the game's clock running ahead: let it finish.
    private const float PlayOutSeconds = 0.35f;
    // A one-shot whose clip is still being made starts late by at most this, else it is skipped.
    private const float LateStartSeconds = 0.15f;
    private const float FadeOutSeconds = 0.006f;
    // The game's clock moves a voice on before the mixer hears of it (a frame at most, 0.2 s at 5 fps).
    private const float JustStartedSeconds = 0.25f;

    private enum SlotState : byte { Free, Playing, FadingOut, PlayingOut, Ended }

    private struct Slot
    {
        public SlotState State;
        public bool Seen;
        public long Id;
        public AudioClip Clip;
        public double Position;
        public float Gain, TargetGain;
        public float Pan, TargetPan;
        public float Rate;
        public bool Loop, Paused;
        public float WaitedSeconds;
        public int FadeFrames;
        public float RoomSend, Muffle;
        public FilterState Filter;
    }

    // One-pole low-pass memory per channel, for the muffling of distant voices.
    private struct FilterState { public float L, R; }

    private readonly object _gate = new();
    private VoiceState[] _pending = new VoiceState[MaxVoices];
    private int _pendingCount;
    private volatile bool _hasPending;

    private VoiceState[] _list = new VoiceState[MaxVoices];
    private int _listCount;
    private readonly Slot[] _slots = new Slot[MaxVoices];

    // Renders run in blocks this long so the room bus needs no allocation.
    private const int BlockFrames = 1024;
    private readonly float[] _roomBus = new float[BlockFrames];
    private readonly RoomReverb _reverb;
    private RoomAcoustics _pendingRoom = RoomAcoustics.None;
    private bool _roomChanged = true;

    public StreamMixer(int sampleRate = 48000)
    {
        if (sampleRate < 8000) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        SampleRate = sampleRate;
        _reverb = new RoomReverb(sampleRate);
    }

    /// <summary>The room the listener is in (main thread); the device hears it from its next render.</summary>
    public void SetRoom(RoomAcoustics room)
    {
        lock (_gate) { _pendingRoom = room; _roomChanged = true; _hasPending = true; }
    }

    /// <summary>The room the device renders with.</summary>
    public RoomAcoustics Room => _reverb.Room;

    public int SampleRate { get; }
    public bool IsAvailable => true;

    /// <summary>Frames rendered so far (device side).</summary>
    public long FramesRendered => Interlocked.Read(ref _framesRendered);
    private long _framesRendered;

    /// <summary>Voices sounding after the last render (device side; for tests and the frame read-out).</summary>
    public int SoundingVoices { get; private set; }

    /// <summary>Called by the device if rendering ever fails; the mixer goes silent rather than ending the process.</summary>
    public Exception? Failure { get; private set; }

    /// <summary>Main thread: this frame's voices. Clips that are still being made are asked for now.</summary>
    public void Submit(IReadOnlyList<VoiceState> voices)
    {
        int n = Math.Min(voices.Count, MaxVoices);
        for (int i = 0; i < n; i++) voices[i].Clip?.Prepare();
        lock (_gate)
        {
            for (int i = 0; i < n; i++) _pending[i] = voices[i];
            _pendingCount = n;
            _hasPending = true;
        }
    }

    /// <summary>Device thread: fills interleaved stereo samples (left, right).</summary>
    public void Render(Span<float> stereo)
    {
        stereo.Clear();
        if (Failure != null) return;
        try
        {
            TakeList();
            int frames = stereo.Length / 2;
            int sounding = 0;
            for (int at = 0; at < frames; at += BlockFrames)
            {
                int n = Math.Min(BlockFrames, frames - at);
                var block = stereo.Slice(at * 2, n * 2);
                var bus = _roomBus.AsSpan(0, n);
                bus.Clear();
                sounding = 0;
                for (int i = 0; i < _slots.Length; i++)
                {
                    ref var s = ref _slots[i];
                    if (s.State is SlotState.Free or SlotState.Ended) continue;
                    if (MixSlot(ref s, block, n, bus)) sounding++;
                }
                _reverb.Process(bus, block);
                Limit(block);
            }
            SoundingVoices = sounding;
            Interlocked.Add(ref _framesRendered, frames);
        }
        catch (Exception e)
        {
            // Nothing may leave the device's thread; silence is the safe answer to a fault here.
            Failure = e;
            stereo.Clear();
        }
    }

    /// <summary>The loudest the mix may reach; a pile-up of gunfire is turned down to it instead of clipping.</summary>
    public const float Ceiling = 0.95f;
    private const float LimiterReleaseSeconds = 0.12f;
    private float _limiterGain = 1f;

    // Peaks set the gain at once; it comes back up smoothly, so a burst ducks the mix rather than crackling.
    private void Limit(Span<float> block)
    {
        float release = 1f - MathF.Exp(-1f / (LimiterReleaseSeconds * SampleRate));
        float gain = _limiterGain;
        for (int i = 0; i < block.Length; i += 2)
        {
            float peak = MathF.Max(MathF.Abs(block[i]), MathF.Abs(block[i + 1]));
            gain += (1f - gain) * release;
            if (peak * gain > Ceiling) gain = Ceiling / peak;
            block[i] *= gain;
            block[i + 1] *= gain;
        }
        _limiterGain = gain;
    }

    private void TakeList()
    {
        if (!_hasPending) return;
        // Never wait on the game: if it is writing the list right now, take it next time.
        if (!Monitor.TryEnter(_gate)) return;
        try
        {
            (_list, _pending) = (_pending, _list);
            _listCount = _pendingCount;
            _hasPending = false;
            if (_roomChanged) { _reverb.Set(_pendingRoom); _roomChanged = false; }
        }
        finally { Monitor.Exit(_gate); }
        Reconcile();
    }

    private void Reconcile()
    {
        for (int i = 0; i < _slots.Length; i++) _slots[i].Seen = false;
        for (int v = 0; v < _listCount; v++)
        {
            ref readonly var voice = ref _list[v];
            if (voice.Clip == null) continue;
            int at = Find(voice.Id);
            if (at < 0)
            {
                at = FindFree();
                if (at < 0) continue;
                Start(ref _slots[at], voice);
            }
            ref var s = ref _slots[at];
            s.Seen = true;
            if (s.State is SlotState.Ended or SlotState.FadingOut) continue;
            s.State = SlotState.Playing;
            s.TargetGain = Math.Max(0f, float.IsFinite(voice.Gain) ? voice.Gain : 0f);
            s.TargetPan = Math.Clamp(float.IsFinite(voice.Pan) ? voice.Pan : 0f, -1f, 1f);
            s.Rate = float.IsFinite(voice.Rate) ? Math.Max(0f, voice.Rate) : 1f;
            s.Loop = voice.Loop;
            s.Paused = voice.Paused || s.Rate < AudioSystem.MinimumRate;
            s.RoomSend = Math.Clamp(voice.RoomSend, 0f, 1f);
            s.Muffle = Math.Clamp(voice.Muffle, 0f, 1f);
        }
        for (int i = 0; i < _slots.Length; i++)
        {
            ref var s = ref _slots[i];
            if (s.Seen || s.State == SlotState.Free) continue;
            if (s.State == SlotState.Ended) { Release(ref s); continue; }
            if (s.State != SlotState.Playing) continue;
            // Gone from the game's list: a one-shot near its end plays out, anything else fades.
            if (!s.Loop && !s.Paused && s.Clip.IsReady && RemainingSeconds(in s) <= PlayOutSeconds) s.State = SlotState.PlayingOut;
            else { s.State = SlotState.FadingOut; s.FadeFrames = Math.Max(1, (int)(FadeOutSeconds * SampleRate)); }
        }
    }

    private void Start(ref Slot s, in VoiceState v)
    {
        s = default;
        s.State = SlotState.Playing;
        s.Id = v.Id;
        s.Clip = v.Clip;
        // A voice only a frame under way starts at the top with its attack; one joining mid-clip (a seek) glides in.
        bool fresh = v.Position < JustStartedSeconds * v.Clip.SampleRate;
        s.Position = fresh ? 0 : v.Position;
        s.Gain = fresh ? Math.Max(0f, v.Gain) : 0f;
        s.Pan = Math.Clamp(v.Pan, -1f, 1f);
    }

    private static double RemainingFrames(in Slot s) => s.Clip.FrameCount - s.Position;
    private static float RemainingSeconds(in Slot s) => (float)(RemainingFrames(in s) / s.Clip.SampleRate / Math.Max(s.Rate, AudioSystem.MinimumRate));

    private int Find(long id)
    {
        for (int i = 0; i < _slots.Length; i++)
            if (_slots[i].State != SlotState.Free && _slots[i].Id == id) return i;
        return -1;
    }

    private int FindFree()
    {
        for (int i = 0; i < _slots.Length; i++) if (_slots[i].State == SlotState.Free) return i;
        return -1;
    }

    private static void Release(ref Slot s) { s.Clip = null!; s.State = SlotState.Free; }

    /// <summary>Mixes one voice into the output; false when it made no sound.</summary>
    private bool MixSlot(ref Slot s, Span<float> output, int frames, Span<float> roomBus)
    {
        var clip = s.Clip;
        if (!clip.TryGetSamples(out var src))
        {
            // Still being made: loops (music) wait for it, one-shots only briefly.
            s.WaitedSeconds += (float)frames / SampleRate;
            if (!s.Loop && s.WaitedSeconds > LateStartSeconds) s.State = SlotState.Ended;
            return false;
        }
        int clipFrames = src.Length / clip.Channels;
        if (clipFrames == 0) { s.State = SlotState.Ended; return false; }

        float endGain = s.Paused || s.State == SlotState.FadingOut ? 0f : s.TargetGain;
        int n = frames;
        if (s.State == SlotState.FadingOut) n = Math.Min(frames, s.FadeFrames);
        // Held and already silent: keep the place and wait.
        if (s.Paused && s.Gain <= 0f) { s.Pan = s.TargetPan; return false; }

        float g0 = s.Gain, g1 = endGain;
        if (g0 <= 0f && g1 <= 0f && !s.Paused)
        {
            // Silent (a fight layer waiting for a fight): keep its place in the beat without mixing it.
            double moved = s.Position + (double)s.Rate * clip.SampleRate / SampleRate * n;
            if (moved >= clipFrames && !s.Loop) { s.State = SlotState.Ended; if (!s.Seen) Release(ref s); return false; }
            s.Position = moved % clipFrames;
            s.Pan = s.TargetPan;
            if (s.State == SlotState.FadingOut && (s.FadeFrames -= n) <= 0) { s.State = SlotState.Ended; if (!s.Seen) Release(ref s); }
            return false;
        }
        float p0 = s.Pan, p1 = s.TargetPan;
        double step = (double)s.Rate * clip.SampleRate / SampleRate;
        if (s.Paused) step = 0;
        double pos = s.Position;
        bool stereoClip = clip.Channels == 2;
        float inv = 1f / n;
        // Distance takes the top off first: a one-pole low-pass that closes as the voice is muffled.
        bool muffled = s.Muffle > 0.01f;
        float fc = 16000f * (1f - s.Muffle) * (1f - s.Muffle) + 700f;
        float k = muffled ? 1f - MathF.Exp(-2f * MathF.PI * fc / SampleRate) : 1f;
        float fl = s.Filter.L, fr = s.Filter.R;
        float send = s.RoomSend;
        int i = 0;
        for (; i < n; i++)
        {
            if (pos >= clipFrames)
            {
                if (!s.Loop) break;
                pos %= clipFrames;
            }
            int f = (int)pos;
            float frac = (float)(pos - f);
            int next = f + 1;
            if (next >= clipFrames) next = s.Loop ? 0 : f;
            float l, r;
            if (stereoClip)
            {
                l = src[f * 2] + (src[next * 2] - src[f * 2]) * frac;
                r = src[f * 2 + 1] + (src[next * 2 + 1] - src[f * 2 + 1]) * frac;
            }
            else l = r = src[f] + (src[next] - src[f]) * frac;
            if (muffled) { fl += (l - fl) * k; fr += (r - fr) * k; l = fl; r = fr; }
            float t = (i + 1) * inv;
            float g = g0 + (g1 - g0) * t;
            float pan = p0 + (p1 - p0) * t;
            output[i * 2] += l * g * (pan > 0f ? 1f - pan : 1f);
            output[i * 2 + 1] += r * g * (pan < 0f ? 1f + pan : 1f);
            if (send > 0f) roomBus[i] += (l + r) * 0.5f * g * send;
            pos += step;
        }
        s.Filter.L = fl; s.Filter.R = fr;
        s.Position = pos;
        s.Gain = g1;
        s.Pan = p1;
        if (s.State == SlotState.FadingOut)
        {
            s.FadeFrames -= n;
            if (s.FadeFrames <= 0) s.State = SlotState.Ended;
        }
        if (i < n || (!s.Loop && pos >= clipFrames)) s.State = SlotState.Ended;
        // Voices the game no longer lists are freed as soon as they are done.
        if (s.State == SlotState.Ended && !s.Seen) Release(ref s);
        return g0 > 0f || g1 > 0f;
    }
}

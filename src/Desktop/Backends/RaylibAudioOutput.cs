using System.Runtime.InteropServices;
using Raylib_cs;
using Vaultbreak.Engine.Audio;
using Vaultbreak.Engine.Core;

namespace Vaultbreak.Desktop.Backends;

/// <summary>
/// Plays the mixer model's voices on the sound device: each clip is loaded once as a sound, and
/// voices beyond the first play on aliases of it. Long looping clips (music) play as streams, which
/// loop without a gap and can start from any point. Sounds cannot start mid-clip, so a one-shot that
/// arrives already under way (a seek) is left out rather than replayed from the top.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IVoiceSink, IDisposable
{
    /// <summary>Looping clips at least this long play as streams.</summary>
    public const float StreamSeconds = 8f;
    // How far into a clip a new one-shot may be and still count as starting now.
    private const double LateStartSeconds = 0.05;
    // Streams are refilled once a frame; a generous buffer carries them over a slow frame (a level
    // loading) instead of stuttering.
    private const int StreamBufferFrames = 16384;

    private sealed class ClipSound
    {
        public Sound Source;
        public bool SourceBusy;
        public readonly Stack<Sound> FreeAliases = new();
        public readonly List<Sound> AllAliases = new();
        public byte[]? StreamData;
    }

    private struct Playing
    {
        public ClipSound Owner;
        public Sound Sound;
        public bool IsAlias;
        public bool IsStream;
        public Music Music;
        public bool Paused;
    }

    private readonly Dictionary<AudioClip, ClipSound> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<long, Playing> _playing = new();
    private readonly VoiceTracker _tracker = new();
    private bool _ready;

    private RaylibAudioOutput() { }

    public bool IsAvailable => _ready;
    public int PlayingVoices => _playing.Count;

    /// <summary>Opens the device; without one the game gets the silent output and the log says so once.</summary>
    public static IAudioOutput Start(EngineLog log)
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Info("No sound device: the game runs silent.");
            return new NullAudioOutput();
        }
        Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
        var output = new RaylibAudioOutput { _ready = true };
        output.WarmUp();
        return output;
    }

    // The device's first sound starts late; a silent one takes that delay at start-up.
    private void WarmUp()
    {
        var silence = new AudioClip("warm-up", new float[512], 1, 44100);
        var c = ClipFor(silence);
        Raylib.SetSoundVolume(c.Source, 0f);
        Raylib.PlaySound(c.Source);
    }

    public void Submit(IReadOnlyList<VoiceState> voices)
    {
        if (!_ready) return;
        _tracker.Apply(voices, this);
        foreach (var p in _playing.Values) if (p.IsStream) Raylib.UpdateMusicStream(p.Music);
    }

    public void StartVoice(in VoiceState v)
    {
        var clip = v.Clip;
        if (clip == null || clip.FrameCount == 0) return;
        bool stream = v.Loop && clip.Length >= StreamSeconds;
        if (!stream && !v.Loop && v.Position > LateStartSeconds * clip.SampleRate) return;
        var owner = ClipFor(clip);
        var p = new Playing { Owner = owner, IsStream = stream, Paused = v.Paused };
        if (stream)
        {
            if (!OpenStream(owner, clip, out p.Music)) return;
            p.Music.Looping = true;
            Apply(ref p, v, force: true);
            Raylib.PlayMusicStream(p.Music);
            if (v.Position > 0) Raylib.SeekMusicStream(p.Music, (float)(v.Position % clip.FrameCount / clip.SampleRate));
            if (v.Paused) Raylib.PauseMusicStream(p.Music);
        }
        else
        {
            if (!owner.SourceBusy) { owner.SourceBusy = true; p.Sound = owner.Source; }
            else
            {
                p.IsAlias = true;
                if (!owner.FreeAliases.TryPop(out p.Sound))
                {
                    p.Sound = Raylib.LoadSoundAlias(owner.Source);
                    owner.AllAliases.Add(p.Sound);
                }
            }
            Apply(ref p, v, force: true);
            Raylib.PlaySound(p.Sound);
            if (v.Paused) Raylib.PauseSound(p.Sound);
        }
        _playing[v.Id] = p;
    }

    public void UpdateVoice(in VoiceState v, in VoiceState previous)
    {
        ref var p = ref CollectionsMarshal.GetValueRefOrNullRef(_playing, v.Id);
        if (System.Runtime.CompilerServices.Unsafe.IsNullRef(ref p)) return;
        bool changed = v.Gain != previous.Gain || v.Pan != previous.Pan || v.Rate != previous.Rate;
        if (changed) Apply(ref p, v, force: false);
        if (v.Paused != p.Paused)
        {
            p.Paused = v.Paused;
            if (p.IsStream) { if (v.Paused) Raylib.PauseMusicStream(p.Music); else Raylib.ResumeMusicStream(p.Music); }
            else if (v.Paused) Raylib.PauseSound(p.Sound);
            else Raylib.ResumeSound(p.Sound);
        }
        // Short loops restart on the frame they run out.
        if (!p.IsStream && v.Loop && !v.Paused && !Raylib.IsSoundPlaying(p.Sound)) Raylib.PlaySound(p.Sound);
    }

    public void StopVoice(in VoiceState last)
    {
        if (!_playing.Remove(last.Id, out var p)) return;
        if (p.IsStream)
        {
            Raylib.StopMusicStream(p.Music);
            Raylib.UnloadMusicStream(p.Music);
            return;
        }
        Raylib.StopSound(p.Sound);
        if (p.IsAlias) p.Owner.FreeAliases.Push(p.Sound);
        else p.Owner.SourceBusy = false;
    }

    private static void Apply(ref Playing p, in VoiceState v, bool force)
    {
        float volume = Math.Clamp(v.Gain, 0f, 1f);
        // A pitch at or near zero stalls the device's resampler; such voices are held instead.
        float pitch = Math.Max(AudioSystem.MinimumRate, float.IsFinite(v.Rate) ? v.Rate : 1f);
        float pan = DevicePan(v.Pan);
        if (p.IsStream)
        {
            Raylib.SetMusicVolume(p.Music, volume);
            Raylib.SetMusicPitch(p.Music, pitch);
            Raylib.SetMusicPan(p.Music, pan);
        }
        else
        {
            Raylib.SetSoundVolume(p.Sound, volume);
            Raylib.SetSoundPitch(p.Sound, pitch);
            Raylib.SetSoundPan(p.Sound, pan);
        }
    }

    /// <summary>Our pan (-1 left .. 1 right) as the device's, which runs the other way (1 is the left speaker).</summary>
    public static float DevicePan(float pan) => 0.5f - Math.Clamp(float.IsFinite(pan) ? pan : 0f, -1f, 1f) * 0.5f;

    private ClipSound ClipFor(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var c)) return c;
        c = new ClipSound();
        fixed (float* data = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.FrameCount, SampleRate = (uint)clip.SampleRate, SampleSize = 32,
                Channels = (uint)clip.Channels, Data = data,
            };
            c.Source = Raylib.LoadSoundFromWave(wave);
        }
        _clips[clip] = c;
        return c;
    }

    private static bool OpenStream(ClipSound owner, AudioClip clip, out Music music)
    {
        // The stream decodes from this buffer while it plays, so it stays pinned and alive with the clip.
        if (owner.StreamData == null)
        {
            var wav = WavFile.Encode(clip);
            owner.StreamData = GC.AllocateUninitializedArray<byte>(wav.Length, pinned: true);
            wav.CopyTo(owner.StreamData, 0);
        }
        sbyte* ext = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
        fixed (byte* data = owner.StreamData) music = Raylib.LoadMusicStreamFromMemory(ext, data, owner.StreamData.Length);
        return Raylib.IsMusicValid(music);
    }

    public void Dispose()
    {
        if (!_ready) return;
        _tracker.StopAll(this);
        foreach (var c in _clips.Values)
        {
            foreach (var a in c.AllAliases) Raylib.UnloadSoundAlias(a);
            Raylib.UnloadSound(c.Source);
        }
        _clips.Clear();
        Raylib.CloseAudioDevice();
        _ready = false;
    }
}

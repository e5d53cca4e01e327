using Raylib_cs;
using Vaultbreak.Engine.Audio;
using Vaultbreak.Engine.Core;

namespace Vaultbreak.Desktop.Backends;

/// <summary>
/// The sound device and a pool of voices per clip. Without a device the game runs silent and says so
/// once; every call checks the device first, since some raylib audio calls crash without one.
/// </summary>
public sealed unsafe class RaylibAudio : IDisposable
{
    private const int VoicesPerClip = 6;

    private sealed class Voices
    {
        public Sound Source;
        public Sound[] Aliases = Array.Empty<Sound>();
        public int Next;
    }

    private readonly Dictionary<AudioClip, Voices> _voices = new(ReferenceEqualityComparer.Instance);

    public bool Ready { get; private set; }

    public static RaylibAudio Start(EngineLog log)
    {
        var audio = new RaylibAudio();
        Raylib.InitAudioDevice();
        audio.Ready = Raylib.IsAudioDeviceReady();
        if (!audio.Ready) { log.Info("No audio device: the game runs silent."); return audio; }
        // The first sound after start-up plays late; a silent one takes that delay.
        var warm = new AudioClip("warm-up", new float[256], 1, 44100);
        audio.Play(warm, 0f, 1f, 0f);
        return audio;
    }

    /// <summary>Plays a clip on a free voice (or the oldest one); pan runs from -1 left to 1 right.</summary>
    public void Play(AudioClip clip, float volume, float pitch, float pan)
    {
        if (!Ready) return;
        var v = VoicesFor(clip);
        var s = v.Aliases[v.Next];
        v.Next = (v.Next + 1) % v.Aliases.Length;
        Raylib.SetSoundVolume(s, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(s, Math.Max(0.01f, pitch));
        // Raylib's pan is reversed: 1 is the left speaker.
        Raylib.SetSoundPan(s, 0.5f - Math.Clamp(pan, -1f, 1f) * 0.5f);
        Raylib.PlaySound(s);
    }

    private Voices VoicesFor(AudioClip clip)
    {
        if (_voices.TryGetValue(clip, out var v)) return v;
        v = new Voices();
        fixed (float* data = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.FrameCount, SampleRate = (uint)clip.SampleRate, SampleSize = 32,
                Channels = (uint)clip.Channels, Data = data,
            };
            v.Source = Raylib.LoadSoundFromWave(wave);
        }
        v.Aliases = new Sound[VoicesPerClip];
        v.Aliases[0] = v.Source;
        for (int i = 1; i < VoicesPerClip; i++) v.Aliases[i] = Raylib.LoadSoundAlias(v.Source);
        _voices[clip] = v;
        return v;
    }

    public void Dispose()
    {
        if (!Ready) return;
        foreach (var v in _voices.Values)
        {
            for (int i = 1; i < v.Aliases.Length; i++) Raylib.UnloadSoundAlias(v.Aliases[i]);
            Raylib.UnloadSound(v.Source);
        }
        _voices.Clear();
        Raylib.CloseAudioDevice();
        Ready = false;
    }
}

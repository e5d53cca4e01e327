using System.Threading;
using Vaultbreak.Engine.Core;

namespace Vaultbreak.Engine.Audio;

/// <summary>
/// Plays a clip (and any number of one-shots) from its object's position. Like a real device,
/// playback runs in real time at the pitch, so music and interface sounds go on while the game is
/// paused; game code that wants a sound to follow slow motion sets its pitch to the time scale (a
/// pitch near zero holds it), or sets <see cref="FollowTimeScale"/>. Disabling the source or its
/// object stops it.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip;
    public float Volume = 1f;
    public float Pitch = 1f;
    public bool Loop;
    /// <summary>Starts the clip each time the source is enabled.</summary>
    public bool PlayOnEnable;
    /// <summary>0 plays flat (2-D), 1 places the sound at the object (3-D).</summary>
    public float SpatialBlend;
    /// <summary>-1 left to +1 right, for the 2-D part of the sound.</summary>
    public float PanStereo;
    /// <summary>Full loudness up to this distance; linear roll-off to silence at <see cref="MaxDistance"/>.</summary>
    public float MinDistance = 1f;
    public float MaxDistance = 500f;
    public bool Mute;
    /// <summary>Playback speed is the pitch times the game's time scale (held while paused).</summary>
    public bool FollowTimeScale;
    /// <summary>Share sent to the room's reverb, 0 to 1; below 0 it is worked out (sounds in the world and on the listener's own body are in the room).</summary>
    public float RoomSend = -1f;

    private static long _nextVoiceId;

    private long _mainId;
    private AudioClip? _mainClip;
    private double _mainPosition;
    private bool _paused;
    private List<OneShotVoice> _oneShots = new();

    private struct OneShotVoice
    {
        public long Id;
        public AudioClip Clip;
        public double Position;
        public float VolumeScale;
    }

    internal static long NewVoiceId() => Interlocked.Increment(ref _nextVoiceId);

    /// <summary>True while the main clip or a one-shot plays and the source is not paused.</summary>
    public bool IsPlaying => !_paused && HasVoices;
    public bool IsPaused => _paused && HasVoices;
    public int OneShotCount => _oneShots.Count;
    /// <summary>Anything to mix this frame, paused or not.</summary>
    internal bool HasVoices => _mainId != 0 || _oneShots.Count > 0;

    /// <summary>Playback position of the main clip in seconds; setting it seeks.</summary>
    public float Time
    {
        get => _mainClip == null ? 0f : (float)(_mainPosition / _mainClip.SampleRate);
        set
        {
            var clip = _mainClip ?? Clip;
            if (clip == null) return;
            double pos = Math.Clamp((double)value * clip.SampleRate, 0, Math.Max(0, clip.FrameCount - 1));
            _mainPosition = pos;
            // A seek is a new voice for the backend (sounds cannot jump).
            if (_mainId != 0) _mainId = NewVoiceId();
        }
    }

    /// <summary>Plays the clip from the start (restarting it if it already plays).</summary>
    public void Play()
    {
        if (Clip == null) return;
        if (!IsActiveAndEnabled) return;
        _mainClip = Clip;
        _mainPosition = 0;
        _mainId = NewVoiceId();
        _paused = false;
        SceneAudio.Of(Scene).AddSource(this);
    }

    /// <summary>Stops the clip and every one-shot of this source.</summary>
    public void Stop()
    {
        _mainId = 0;
        _mainClip = null;
        _mainPosition = 0;
        _paused = false;
        _oneShots.Clear();
    }

    public void Pause() => _paused = true;
    public void UnPause() => _paused = false;

    /// <summary>Room for this many one-shots at once, made now rather than at the first (a guard's first shot).</summary>
    public void ReserveOneShots(int count) => _oneShots.EnsureCapacity(count);

    /// <summary>Plays a clip once over whatever the source plays, at <see cref="Volume"/> times the scale.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (clip == null || !IsActiveAndEnabled) return;
        _oneShots.Add(new OneShotVoice { Id = NewVoiceId(), Clip = clip, Position = 0, VolumeScale = volumeScale });
        SceneAudio.Of(Scene).AddSource(this);
    }

    protected override void OnEnabled()
    {
        SceneAudio.Of(Scene).AddSource(this);
        if (PlayOnEnable) Play();
    }

    protected override void OnDisabled()
    {
        Stop();
        Object.Scene?.TryService<SceneAudio>()?.RemoveSource(this);
    }

    protected override void OnCopied(CopyMap map)
    {
        // A copy starts silent; it must not share the original's voices.
        _oneShots = new List<OneShotVoice>();
        _mainId = 0;
        _mainClip = null;
        _mainPosition = 0;
        _paused = false;
    }

    /// <summary>Moves the voices on by this frame's time; ends the ones that ran out.</summary>
    internal void Advance(float gameDelta, float realDelta)
    {
        if (_paused) return;
        double dt = FollowTimeScale ? gameDelta : realDelta;
        float pitch = Pitch < 0f ? 0f : Pitch;
        if (_mainId != 0 && _mainClip != null)
        {
            _mainPosition += dt * _mainClip.SampleRate * pitch;
            int frames = _mainClip.FrameCount;
            if (_mainPosition >= frames)
            {
                if (Loop && frames > 0) _mainPosition %= frames;
                else { _mainId = 0; _mainClip = null; _mainPosition = 0; }
            }
        }
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            var v = _oneShots[i];
            v.Position += dt * v.Clip.SampleRate * pitch;
            if (v.Position >= v.Clip.FrameCount) _oneShots.RemoveAt(i);
            else _oneShots[i] = v;
        }
    }

    /// <summary>Adds this source's voices with the gain and pan worked out by the mixer.</summary>
    internal void CollectVoices(List<VoiceState> into, float gain, float pan, float timeScale, float muffle, float room)
    {
        if (!HasVoices) return;
        float pitch = Pitch < 0f ? 0f : Pitch;
        float rate = FollowTimeScale ? pitch * timeScale : pitch;
        bool held = _paused || rate < AudioSystem.MinimumRate;
        float g = Mute ? 0f : gain;
        if (_mainId != 0 && _mainClip != null)
            into.Add(new VoiceState
            {
                Id = _mainId, Clip = _mainClip, Position = _mainPosition, Gain = g * Volume, Pan = pan,
                Pitch = pitch, Rate = rate, Loop = Loop, Paused = held, SpatialBlend = SpatialBlend, RoomSend = room, Muffle = muffle,
            });
        for (int i = 0; i < _oneShots.Count; i++)
        {
            var v = _oneShots[i];
            into.Add(new VoiceState
            {
                Id = v.Id, Clip = v.Clip, Position = v.Position, Gain = g * Volume * v.VolumeScale, Pan = pan,
                Pitch = pitch, Rate = rate, Loop = false, Paused = held, SpatialBlend = SpatialBlend, RoomSend = room, Muffle = muffle,
            });
        }
    }
}

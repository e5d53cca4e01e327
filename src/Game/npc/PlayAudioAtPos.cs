using System.Numerics;
using Vaultbreak.Engine.Audio;
using Vaultbreak.Engine.Core;

namespace Vaultbreak.Game.npc;

/// <summary>
/// One-shot sounds at a point: death cries, pickups, the elevator's squish. Each plays on a "TempAudio"
/// object that is switched on at the point for exactly the clip's length; the objects are kept and
/// reused, so a fight full of dying guards creates nothing once the pool has grown.
/// </summary>
public sealed class PlayAudioAtPos : Component
{
    public const string VoiceName = "TempAudio";
    /// <summary>More sounds at once than this take over the voice closest to its end.</summary>
    public const int MaxVoices = 16;

    public static PlayAudioAtPos? instance;

    private readonly List<AudioSource> _voices = new();
    private readonly List<float> _endsAt = new();

    public int VoiceCount => _voices.Count;

    protected override void OnCreated() => instance = this;

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    public AudioSource PlayClipAt(AudioClip clip, Vector3 position, float vol, float blend, float pitch)
    {
        int slot = FreeVoice();
        var source = _voices[slot];
        var voice = source.Object;
        voice.Transform.Position = position;
        source.Clip = clip;
        source.SpatialBlend = blend;
        source.Volume = vol;
        source.Pitch = pitch;
        source.Loop = false;
        voice.SetActive(true);
        source.Play();
        _endsAt[slot] = Clock.GameTime + clip.Length;
        return source;
    }

    protected override void EveryFrame()
    {
        float now = Clock.GameTime;
        for (int i = 0; i < _voices.Count; i++)
        {
            var voice = _voices[i].Object;
            if (!voice.ActiveSelf || _endsAt[i] > now) continue;
            _voices[i].Stop();
            voice.SetActive(false);
        }
    }

    private int FreeVoice()
    {
        int soonest = -1;
        for (int i = 0; i < _voices.Count; i++)
        {
            if (!_voices[i].Object.ActiveSelf) return i;
            if (soonest < 0 || _endsAt[i] < _endsAt[soonest]) soonest = i;
        }
        if (_voices.Count < MaxVoices || soonest < 0)
        {
            var voice = Scene.CreateObject(VoiceName, Transform);
            voice.SetActive(false);
            _voices.Add(voice.AddComponent<AudioSource>());
            _endsAt.Add(0f);
            return _voices.Count - 1;
        }
        _voices[soonest].Stop();
        return soonest;
    }
}

using System.Numerics;
using Vaultbreak.Engine.Audio;
using Vaultbreak.Engine.Core;

namespace Vaultbreak.Game.npc;

/// <summary>One-shot sounds at a point: each gets its own "TempAudio" object that lives as long as the clip.</summary>
public sealed class PlayAudioAtPos : Component
{
    public static PlayAudioAtPos? instance;

    protected override void OnCreated() => instance = this;

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    public AudioSource PlayClipAt(AudioClip clip, Vector3 position, float vol, float blend, float pitch)
    {
        var temp = Scene.CreateObject("TempAudio");
        temp.Transform.Position = position;
        var source = temp.AddComponent<AudioSource>();
        source.Clip = clip;
        source.SpatialBlend = blend;
        source.Volume = vol;
        source.Pitch = pitch;
        source.Play();
        Destroy(temp, clip.Length);
        return source;
    }
}

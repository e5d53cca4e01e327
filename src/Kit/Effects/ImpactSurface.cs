using Vaultbreak.Engine.Audio;
using Vaultbreak.Engine.Core;

namespace Vaultbreak.Kit.Effects;

/// <summary>What a hit on one kind of surface shows: particles, one of its sounds, a bullet mark.</summary>
public sealed class ImpactSurface
{
    public SceneObject? particles;
    public AudioClip[] sounds = Array.Empty<AudioClip>();
    public float volume = 0.8f;
    public SceneObject? mark;
    public float markSize = 0.1f;
}

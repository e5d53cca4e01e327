using Vaultbreak.Engine.Animation;
using Vaultbreak.Engine.Audio;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Navigation;
using Vaultbreak.Engine.Physics;

namespace Vaultbreak.Content.Templates;

/// <summary>The parts every NPC template has, guard or partner: the capsule and agent, the clips, the voice.</summary>
internal static class NpcBody
{
    /// <summary>A capsule and a navigation agent of the same size; the root stands <paramref name="baseOffset"/> above the floor.</summary>
    public static void AddMover(SceneObject root, float height, float radius, float baseOffset)
    {
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Height = height;
        capsule.Radius = radius;

        var agent = root.AddComponent<NavAgent>();
        agent.BaseOffset = baseOffset;
        agent.Radius = radius;
        agent.Height = height;
    }

    /// <summary>The legacy clips, played only when asked, at a lower rate far from the camera and posed only in its view.</summary>
    public static void AddClips(SceneObject root, IEnumerable<AnimationClip> clips)
    {
        var anim = root.AddComponent<ClipAnimation>();
        anim.SlowerWhenFar = true;
        // Nothing the simulation does reads an NPC's bones (shots leave from the eye, not the gun).
        anim.SkipWhenUnseen = true;
        anim.PlayAutomatically = false;
        foreach (var clip in clips) anim.AddClip(clip);
    }

    /// <summary>The first audio source, which carries shots and steps.</summary>
    public static AudioSource AddVoice(SceneObject root)
    {
        var voice = root.AddComponent<AudioSource>();
        voice.SpatialBlend = 1f;
        voice.MaxDistance = 30f;
        return voice;
    }
}

using System.Numerics;
using Vaultbreak.Content.Clips;
using Vaultbreak.Content.Meshes;
using Vaultbreak.Engine.Animation;
using Vaultbreak.Engine.Audio;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Navigation;
using Vaultbreak.Engine.Physics;
using Vaultbreak.Game.npc;

namespace Vaultbreak.Content.Templates;

/// <summary>The sounds an NPC template carries; any may be missing (the NPC is then silent there).</summary>
public sealed record NpcSounds(AudioClip? Shot = null, AudioClip? Death = null, AudioClip[]? FootSteps = null);

/// <summary>
/// Makes hostile NPC templates: a figure with its rig and clips, a capsule on layer 13, a navigation
/// agent, the behaviour, attack and damage components with designer values for the kind, a gun with a
/// flickering flash, shot, step and death sounds. Copy the template into a level and set its route.
/// </summary>
public static class NpcBuilder
{
    public const int NpcLayer = 13;
    public const string FleshTag = "Flesh";
    /// <summary>The root stands at the capsule's centre, this far above the floor; sinking lowers it.</summary>
    public const float BaseOffset = 1f;
    public const float CapsuleHeight = 2f;
    public const float CapsuleRadius = 0.35f;

    /// <summary>A template (in no scene) for <paramref name="kind"/>.</summary>
    public static SceneObject Template(NpcKind kind, NpcSounds? sounds = null, bool useAnimator = false)
    {
        var root = SceneObject.CreateTemplate(NpcLook.For(kind).Name);
        Fill(root, kind, sounds, useAnimator);
        return root;
    }

    /// <summary>An NPC built straight into a scene, standing on the floor at <paramref name="feet"/>.</summary>
    public static SceneObject Create(Scene scene, NpcKind kind, Vector3 feet, float yawDegrees = 0f, NpcSounds? sounds = null, bool useAnimator = false)
    {
        var root = scene.CreateObject(NpcLook.For(kind).Name);
        root.SetActive(false);
        root.Transform.Position = feet + new Vector3(0f, BaseOffset, 0f);
        root.Transform.Rotation = MathX.Euler(0f, yawDegrees, 0f);
        Fill(root, kind, sounds, useAnimator);
        root.SetActive(true);
        return root;
    }

    private static void Fill(SceneObject root, NpcKind kind, NpcSounds? sounds, bool useAnimator)
    {
        var look = NpcLook.For(kind);
        root.Layer = NpcLayer;
        // Shots into a guard draw blood, not bullet marks.
        root.Tag = FleshTag;

        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Height = CapsuleHeight;
        capsule.Radius = CapsuleRadius;

        var agent = root.AddComponent<NavAgent>();
        agent.BaseOffset = BaseOffset;
        agent.Radius = CapsuleRadius;
        agent.Height = CapsuleHeight;

        var flash = NpcFigure.Build(root, look, BaseOffset);
        var clips = NpcClips.Create(BaseOffset);
        if (useAnimator)
        {
            var animator = root.AddComponent<StateAnimator>();
            animator.Graph = NpcClips.Graph(clips);
        }
        // The legacy clips are there in either mode: the death clips always play through them.
        var anim = root.AddComponent<ClipAnimation>();
        anim.SlowerWhenFar = true;
        anim.PlayAutomatically = false;
        foreach (var clip in clips) anim.AddClip(clip);

        // The first audio source carries shots and steps.
        var voice = root.AddComponent<AudioSource>();
        voice.SpatialBlend = 1f;
        voice.MaxDistance = 30f;

        var ai = root.AddComponent<AI>();
        ai.useMecanim = useAnimator;
        ai.footStepsFx = voice;
        ai.footSteps = sounds?.FootSteps ?? Array.Empty<AudioClip>();
        ai.walkStepTime = 0.5f;
        ai.runStepTime = 0.3f;
        ai.walkSpeed = 1.4f;
        ai.runSpeed = 4.5f;
        ai.walkAnimSpeed = 1.3f;
        ai.runAnimSpeed = 1.1f;
        ai.eyeHeight = 0.4f;
        ai.factionNum = 2;
        ai.shootRange = kind == NpcKind.SpecialOps ? 14f : 10f;
        ai.attackRange = kind == NpcKind.SpecialOps ? 20f : 15f;
        ai.listenRange = 20f;
        ai.shootAngle = 6f;

        var attack = root.AddComponent<NPCAttack>();
        attack.muzzleFlash = flash;
        attack.firesnd = sounds?.Shot;
        attack.damage = look.Damage;
        attack.burstShots = look.BurstShots;
        attack.randomShots = look.RandomShots;
        attack.range = 60f;

        var damage = root.AddComponent<CharacterDamage>();
        damage.hitPoints = look.HitPoints;
        damage.deadReplacement = root.Transform;
        damage.dieSound = sounds?.Death;
    }
}

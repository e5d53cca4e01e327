using System.Numerics;
using Vaultbreak.Content.Clips;
using Vaultbreak.Content.Meshes;
using Vaultbreak.Engine.Animation;
using Vaultbreak.Engine.Audio;
using Vaultbreak.Engine.Core;
using Vaultbreak.Kit;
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
    public const string FleshTag = "Flesh";
    /// <summary>The root stands at the capsule's centre, this far above the floor; sinking lowers it.</summary>
    public const float BaseOffset = 1f;
    public const float CapsuleHeight = 2f;
    public const float CapsuleRadius = 0.35f;

    /// <summary>A template (in no scene) that looks and fights as <paramref name="look"/> says.</summary>
    public static SceneObject Template(NpcLook look, NpcSounds? sounds = null, bool useAnimator = false)
    {
        var root = SceneObject.CreateTemplate(look.Name);
        Fill(root, look, sounds, useAnimator);
        return root;
    }

    /// <summary>An NPC built straight into a scene, standing on the floor at <paramref name="feet"/>.</summary>
    public static SceneObject Create(Scene scene, NpcLook look, Vector3 feet, float yawDegrees = 0f, NpcSounds? sounds = null, bool useAnimator = false)
    {
        var root = scene.CreateObject(look.Name);
        root.SetActive(false);
        root.Transform.Position = feet + new Vector3(0f, BaseOffset, 0f);
        root.Transform.Rotation = MathX.Euler(0f, yawDegrees, 0f);
        Fill(root, look, sounds, useAnimator);
        root.SetActive(true);
        return root;
    }

    private static void Fill(SceneObject root, NpcLook look, NpcSounds? sounds, bool useAnimator)
    {
        root.Layer = GameLayers.HostileNpcs;
        // Shots into a guard draw blood, not bullet marks.
        root.Tag = FleshTag;

        NpcBody.AddMover(root, CapsuleHeight, CapsuleRadius, BaseOffset);
        var flash = NpcFigure.Build(root, look, BaseOffset);
        var clips = NpcClips.Create(BaseOffset);
        if (useAnimator)
        {
            var animator = root.AddComponent<StateAnimator>();
            animator.Graph = NpcClips.Graph(clips);
        }
        // The legacy clips are there in either mode: the death clips always play through them.
        NpcBody.AddClips(root, clips);
        var voice = NpcBody.AddVoice(root);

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
        ai.shootRange = 10f;
        ai.attackRange = 15f;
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

using System.Numerics;
using Vaultbreak.Content.Clips;
using Vaultbreak.Content.Meshes;
using Vaultbreak.Engine.Animation;
using Vaultbreak.Engine.Audio;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Rendering;
using Vaultbreak.Game.npc;
using Vaultbreak.Kit;
using Vaultbreak.Game.partner;

namespace Vaultbreak.Content.Templates;

/// <summary>The sounds Zorelle carries; any may be missing (she is then silent there).</summary>
public sealed record PartnerSounds(AudioClip? Shot = null, AudioClip? Death = null, AudioClip[]? FootSteps = null);

/// <summary>
/// Builds Zorelle: the humanoid rig in her own colours with long hair and a short gun, a capsule on the
/// friendly layer, a navigation agent, her behaviour, gun, hit points and the follow rule after the player.
/// </summary>
public static class PartnerBuilder
{
    public const string PartnerName = PartnerLinks.PartnerName;
    /// <summary>The root stands at the capsule's centre, this far above the floor; sinking lowers it.</summary>
    public const float BaseOffset = 1f;
    public const float CapsuleHeight = 1.9f;
    public const float CapsuleRadius = 0.33f;

    public static readonly NpcLook Look = new(PartnerName,
        Uniform: new Color(0.55f, 0.10f, 0.12f), Trousers: new Color(0.10f, 0.12f, 0.20f),
        Skin: new Color(0.90f, 0.72f, 0.60f), Headgear: new Color(0.08f, 0.06f, 0.05f),
        Cap: false, Helmet: false, Visor: false, Vest: false, LongGun: false,
        HitPoints: 100f, Damage: 10f, BurstShots: 0, RandomShots: 0);

    private static readonly Mesh HairMesh = MeshFactory.Sphere(0.5f, 14, 8, "PartnerHair");
    private static readonly Mesh BoxMesh = MeshFactory.Box(Vector3.One, name: "PartnerPart");

    /// <summary>A template (in no scene).</summary>
    public static SceneObject Template(Transform? player = null, PartnerSounds? sounds = null)
    {
        var root = SceneObject.CreateTemplate(PartnerName);
        Fill(root, player, sounds);
        return root;
    }

    /// <summary>Zorelle built straight into a scene, standing on the floor at <paramref name="feet"/>.</summary>
    public static SceneObject Create(Scene scene, Vector3 feet, float yawDegrees = 0f, Transform? player = null, PartnerSounds? sounds = null)
    {
        var root = scene.CreateObject(PartnerName);
        root.SetActive(false);
        root.Transform.Position = feet + new Vector3(0f, BaseOffset, 0f);
        root.Transform.Rotation = MathX.Euler(0f, yawDegrees, 0f);
        Fill(root, player, sounds);
        root.SetActive(true);
        return root;
    }

    private static void Fill(SceneObject root, Transform? player, PartnerSounds? sounds)
    {
        root.Layer = GameLayers.Friendly;
        // Hits on her bleed like a guard's, whoever fires them.
        root.Tag = NpcBuilder.FleshTag;

        NpcBody.AddMover(root, CapsuleHeight, CapsuleRadius, BaseOffset);
        var flash = NpcFigure.Build(root, Look, BaseOffset);
        AddHair(root);

        NpcBody.AddClips(root, NpcClips.Create(BaseOffset));
        var voice = NpcBody.AddVoice(root);

        var ai = root.AddComponent<friendsAI>();
        ai.footStepsFx = voice;
        ai.footSteps = sounds?.FootSteps ?? Array.Empty<AudioClip>();
        ai.walkStepTime = 0.5f;
        ai.runStepTime = 0.3f;
        ai.walkSpeed = 1.6f;
        ai.runSpeed = 5f;
        ai.walkAnimSpeed = 1.3f;
        ai.runAnimSpeed = 1.1f;
        ai.eyeHeight = 0.45f;
        ai.factionNum = 1;
        ai.shootAngle = 8f;

        var gun = root.AddComponent<friendsNPCAttack>();
        gun.muzzleFlash = flash;
        gun.firesnd = sounds?.Shot;

        var damage = root.AddComponent<friendsCharacterDamage>();
        damage.hitPoints = Look.HitPoints;
        damage.deadReplacement = root.Transform;
        damage.dieSound = sounds?.Death;

        root.AddComponent<muzzleFlashHandler>();

        var follow = root.AddComponent<FollowPlayer>();
        follow.player_ = player;
        follow.minRunningDistance = 8f;
    }

    // Long dark hair down her back sets her apart from every guard at a glance.
    private static void AddHair(SceneObject root)
    {
        var head = root.Transform.Find(NpcFigure.Head)?.Object;
        if (head == null) return;
        var hair = Material.Lit(Look.Headgear);
        Part(head, hair, HairMesh, new Vector3(0f, 0.16f, -0.02f), new Vector3(0.25f, 0.22f, 0.27f));
        Part(head, hair, BoxMesh, new Vector3(0f, -0.05f, -0.12f), new Vector3(0.2f, 0.36f, 0.06f));
    }

    private static void Part(SceneObject bone, Material material, Mesh mesh, Vector3 centre, Vector3 size)
    {
        var p = bone.AddChild("Hair");
        p.Layer = bone.Layer;
        p.Transform.LocalPosition = centre;
        p.Transform.LocalScale = size;
        var r = p.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
    }
}

using Vaultbreak.Content.Meshes;
using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Physics;
using Vaultbreak.Engine.Rendering;
using Vaultbreak.Game.npc;

namespace Vaultbreak.Content.Templates;

/// <summary>
/// Hostile NPCs of a kind from the enemy table: the shared NPC builder makes the figure and the
/// components, then the kind's weapon tuning, speeds and reach go onto them as designer values.
/// </summary>
public static class EnemyTemplate
{
    /// <summary>An NPC of <paramref name="kind"/> standing on the floor at <paramref name="feet"/>.</summary>
    public static SceneObject Create(Scene scene, EnemyKind kind, Vector3 feet, float yaw, NpcSounds? sounds = null) =>
        Place(scene, Template(kind, sounds), feet, yaw);

    /// <summary>A copy of a template made here, standing on the floor at <paramref name="feet"/>.</summary>
    public static SceneObject Place(Scene scene, SceneObject template, Vector3 feet, float yaw) =>
        scene.Copy(template, feet + new Vector3(0f, NpcBuilder.BaseOffset, 0f), MathX.Euler(0f, yaw, 0f));

    /// <summary>A template (in no scene) for spawners to copy.</summary>
    public static SceneObject Template(EnemyKind kind, NpcSounds? sounds = null)
    {
        var npc = NpcBuilder.Template(kind.Look, sounds);
        Tune(npc, kind);
        if (kind.VestBand is { } band) AddPoliceMarks(npc, band);
        return npc;
    }

    private static readonly Mesh MarkMesh = MeshFactory.Box(Vector3.One, name: "EnemyMark");
    private static readonly Material Badge = Material.Lit(new Color(0.85f, 0.7f, 0.3f));

    // A pale band round the vest and a badge on the cap: a cop reads as one even in a dark corridor.
    private static void AddPoliceMarks(SceneObject npc, Color band)
    {
        Mark(npc, NpcFigure.Chest, Material.Lit(band), new Vector3(0f, 0.12f, 0f), new Vector3(0.45f, 0.05f, 0.28f));
        Mark(npc, NpcFigure.Head, Badge, new Vector3(0f, 0.25f, 0.13f), new Vector3(0.06f, 0.05f, 0.01f));
    }

    private static void Mark(SceneObject npc, string bone, Material material, Vector3 centre, Vector3 size)
    {
        var on = npc.Transform.Find(bone)!.Object;
        var part = on.AddChild("Mesh");
        part.Layer = on.Layer;
        part.Transform.LocalPosition = centre;
        part.Transform.LocalScale = size;
        var r = part.AddComponent<MeshRenderer>();
        r.Mesh = MarkMesh;
        r.Material = material;
    }

    /// <summary>
    /// An alarm volume around the NPC: a wounded or firing guard that stands in it pulls this one into
    /// the fight against <paramref name="player"/>, and this one, once firing, pulls in the guards inside it.
    /// </summary>
    public static void AddAlarm(SceneObject npc, float radius, Transform player)
    {
        var zone = npc.AddChild("Alarm");
        zone.Layer = AlarmLayer;
        var sphere = zone.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = true;
        zone.AddComponent<AlertPlayer>().playerObj = player;
    }

    // Ignored by the crosshair and by shots, like every trigger volume.
    private const int AlarmLayer = 2;

    private static void Tune(SceneObject npc, EnemyKind kind)
    {
        var ai = npc.GetComponent<AI>()!;
        ai.walkSpeed = kind.WalkSpeed;
        ai.runSpeed = kind.RunSpeed;
        ai.shootRange = kind.ShootRange;
        ai.attackRange = kind.AttackRange;
        // Never hit yet: a hit widens the reach for six seconds, and the start of a level is not a hit.
        ai.attackedTime = -16f;
        var attack = npc.GetComponent<NPCAttack>()!;
        attack.range = kind.Range;
        attack.fireRate = kind.FireRate;
    }
}

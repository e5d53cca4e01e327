using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Physics;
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
        return npc;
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
        var attack = npc.GetComponent<NPCAttack>()!;
        attack.range = kind.Range;
        attack.fireRate = kind.FireRate;
    }
}

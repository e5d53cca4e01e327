using Vaultbreak.Engine.Core;
using Vaultbreak.Game.npc;

namespace Vaultbreak.Content.Templates;

/// <summary>
/// One row of the enemy table: the figure (colours, headgear, hit points, shot damage and burst) plus
/// the rest of the weapon's tuning, the speeds and the reach. Level files name a row by <see cref="Name"/>.
/// </summary>
public sealed record EnemyKind(
    string Name, NpcLook Look,
    float Range, float FireRate,
    float WalkSpeed, float RunSpeed,
    float ShootRange, float AttackRange,
    string Gun, Color? VestBand = null);

/// <summary>
/// The enemy table. Each kind must read apart at a glance without its colours: guards wear caps,
/// cops a badged cap and a vest with a pale band round it, rangers a helmet and a rifle, special ops a helmet, visor, vest and rifle.
/// Tougher kinds hit harder, fire longer bursts and reach further.
/// </summary>
public static class EnemyKinds
{
    public static readonly EnemyKind Guard = new("guard",
        new NpcLook("Guard", new Color(0.42f, 0.45f, 0.50f), new Color(0.16f, 0.17f, 0.20f), new Color(0.86f, 0.68f, 0.55f), new Color(0.12f, 0.13f, 0.16f),
            Cap: true, Helmet: false, Visor: false, Vest: false, LongGun: false,
            HitPoints: 100f, Damage: 4f, BurstShots: 1, RandomShots: 2),
        Range: 50f, FireRate: 0.097f, WalkSpeed: 1.4f, RunSpeed: 4.5f, ShootRange: 10f, AttackRange: 15f, Gun: "m1911");

    public static readonly EnemyKind Cop = new("cop",
        new NpcLook("Cop Guard", new Color(0.12f, 0.20f, 0.45f), new Color(0.08f, 0.10f, 0.22f), new Color(0.70f, 0.52f, 0.40f), new Color(0.06f, 0.08f, 0.20f),
            Cap: true, Helmet: false, Visor: false, Vest: true, LongGun: false,
            HitPoints: 120f, Damage: 5f, BurstShots: 2, RandomShots: 2),
        Range: 55f, FireRate: 0.09f, WalkSpeed: 1.5f, RunSpeed: 4.8f, ShootRange: 10f, AttackRange: 16f, Gun: "m1911",
        VestBand: new Color(0.85f, 0.87f, 0.8f));

    public static readonly EnemyKind Ranger = new("ranger",
        new NpcLook("Ranger Guard", new Color(0.40f, 0.42f, 0.22f), new Color(0.28f, 0.29f, 0.16f), new Color(0.80f, 0.62f, 0.48f), new Color(0.30f, 0.32f, 0.17f),
            Cap: false, Helmet: true, Visor: false, Vest: false, LongGun: true,
            HitPoints: 150f, Damage: 5f, BurstShots: 3, RandomShots: 3),
        Range: 60f, FireRate: 0.08f, WalkSpeed: 1.3f, RunSpeed: 4.2f, ShootRange: 12f, AttackRange: 18f, Gun: "ak47");

    // Their collider name carries "Solider", which the player's weapon recognises as a hostile soldier.
    public static readonly EnemyKind SpecialOps = new("specops",
        new NpcLook("Solider", new Color(0.10f, 0.11f, 0.12f), new Color(0.08f, 0.09f, 0.10f), new Color(0.55f, 0.40f, 0.32f), new Color(0.05f, 0.05f, 0.06f),
            Cap: false, Helmet: true, Visor: true, Vest: true, LongGun: true,
            HitPoints: 200f, Damage: 6f, BurstShots: 3, RandomShots: 4),
        Range: 60f, FireRate: 0.075f, WalkSpeed: 1.6f, RunSpeed: 5.2f, ShootRange: 14f, AttackRange: 20f, Gun: "ak47");

    public static readonly EnemyKind[] All = { Guard, Cop, Ranger, SpecialOps };

    /// <summary>The names a level file may give a hostile NPC's <c>kind</c>.</summary>
    public static readonly string[] Names = Array.ConvertAll(All, k => k.Name);

    public static EnemyKind Named(string name)
    {
        foreach (var k in All)
            if (k.Name == name) return k;
        throw new ArgumentException($"no enemy kind is named '{name}'", nameof(name));
    }
}

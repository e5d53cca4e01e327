using Vaultbreak.Engine.Core;

namespace Vaultbreak.Game.npc;

public enum NpcKind { Guard, Cop, Ranger, SpecialOps }

/// <summary>
/// One kind of hostile NPC: colours and headgear (so kinds differ by shape, not colour alone), the name
/// its collider carries, and its fighting values.
/// </summary>
public sealed record NpcLook(
    string Name, Color Uniform, Color Trousers, Color Skin, Color Headgear,
    bool Cap, bool Helmet, bool Visor, bool Vest, bool LongGun,
    float HitPoints, float Damage, int BurstShots, int RandomShots)
{
    public static NpcLook For(NpcKind kind) => kind switch
    {
        NpcKind.Guard => new("Guard", new Color(0.42f, 0.45f, 0.50f), new Color(0.16f, 0.17f, 0.20f), new Color(0.86f, 0.68f, 0.55f), new Color(0.12f, 0.13f, 0.16f),
            Cap: true, Helmet: false, Visor: false, Vest: false, LongGun: false, HitPoints: 100f, Damage: 4f, BurstShots: 1, RandomShots: 2),
        NpcKind.Cop => new("Cop Guard", new Color(0.12f, 0.20f, 0.45f), new Color(0.08f, 0.10f, 0.22f), new Color(0.70f, 0.52f, 0.40f), new Color(0.06f, 0.08f, 0.20f),
            Cap: true, Helmet: false, Visor: false, Vest: true, LongGun: false, HitPoints: 120f, Damage: 5f, BurstShots: 2, RandomShots: 2),
        NpcKind.Ranger => new("Ranger Guard", new Color(0.40f, 0.42f, 0.22f), new Color(0.28f, 0.29f, 0.16f), new Color(0.80f, 0.62f, 0.48f), new Color(0.30f, 0.32f, 0.17f),
            Cap: false, Helmet: true, Visor: false, Vest: false, LongGun: true, HitPoints: 150f, Damage: 5f, BurstShots: 3, RandomShots: 3),
        _ => new("Solider", new Color(0.10f, 0.11f, 0.12f), new Color(0.08f, 0.09f, 0.10f), new Color(0.55f, 0.40f, 0.32f), new Color(0.05f, 0.05f, 0.06f),
            Cap: false, Helmet: true, Visor: true, Vest: true, LongGun: true, HitPoints: 200f, Damage: 6f, BurstShots: 3, RandomShots: 4),
    };
}

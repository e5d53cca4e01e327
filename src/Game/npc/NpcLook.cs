using Vaultbreak.Engine.Core;

namespace Vaultbreak.Game.npc;

/// <summary>
/// How one hostile NPC looks and fights: colours and headgear (so kinds differ by shape, not colour
/// alone), the name its collider carries, and its fighting values. The game's kinds live in Content's
/// enemy table; <see cref="Default"/> is the plain guard that test rigs and tools build.
/// </summary>
public sealed record NpcLook(
    string Name, Color Uniform, Color Trousers, Color Skin, Color Headgear,
    bool Cap, bool Helmet, bool Visor, bool Vest, bool LongGun,
    float HitPoints, float Damage, int BurstShots, int RandomShots)
{
    public static readonly NpcLook Default = new("Guard", new Color(0.42f, 0.45f, 0.50f), new Color(0.16f, 0.17f, 0.20f), new Color(0.86f, 0.68f, 0.55f), new Color(0.12f, 0.13f, 0.16f),
        Cap: true, Helmet: false, Visor: false, Vest: false, LongGun: false, HitPoints: 100f, Damage: 4f, BurstShots: 1, RandomShots: 2);
}

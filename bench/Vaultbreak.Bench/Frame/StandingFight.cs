using Vaultbreak.Engine.Core;
using Vaultbreak.Game.npc;
using Vaultbreak.Game.weapons;

namespace Vaultbreak.Bench.Frame;

/// <summary>
/// Keeps a level's fight going for as long as a benchmark draws it: the NPCs shrug off their wounds and
/// the player's guns never run dry, so every round sees the same crowd shooting at the same bot
/// instead of a cleared level behind its end screen.
/// </summary>
public sealed class StandingFight
{
    private readonly List<CharacterDamage> _npcs = new();
    private readonly List<WeaponBehavior> _guns = new();

    /// <summary>Gathers what it tends once, so tending it allocates nothing.</summary>
    public StandingFight(Scene scene)
    {
        scene.FindComponents(_npcs);
        var switchers = new List<Vaultbreak.Kit.Weapons.WeaponSwitcher>();
        scene.FindComponents(switchers);
        foreach (var sw in switchers)
            foreach (var o in sw.weaponOrder)
                if (o?.GetComponent<WeaponBehavior>() is { } gun) _guns.Add(gun);
    }

    public int Standing
    {
        get
        {
            int n = 0;
            foreach (var c in _npcs) if (c.Object.ActiveInHierarchy && c.hitPoints >= 1f) n++;
            return n;
        }
    }

    /// <summary>After each frame: hit points far past any burst (and never down to wounded), reserves topped up.</summary>
    public void Tend()
    {
        foreach (var c in _npcs)
            if (c.hitPoints >= 1f && c.initialHitPoints > 0f) c.hitPoints = c.initialHitPoints * 100f;
        foreach (var g in _guns) g.ammo = Math.Max(g.ammo, 150);
    }
}

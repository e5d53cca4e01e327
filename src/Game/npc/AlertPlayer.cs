using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Physics;

namespace Vaultbreak.Game.npc;

/// <summary>
/// A guard's alarm volume: a wounded or firing guard standing in it pulls this guard into the fight, and
/// a firing owner spreads the alarm to the guards standing in its own volume.
/// </summary>
public sealed class AlertPlayer : Component
{
    public const float WoundedBelowHitPoints = 150f;
    private const float AlarmRange = 1000f;

    public Transform? playerObj;
    public bool once;

    protected override void OnTriggerStaying(Collider other)
    {
        var own = GetComponentInParent<AI>();
        var otherAI = other.Object.GetComponentInParent<AI>();
        // The volume always holds its own guard's capsule, which must not raise the alarm on itself.
        if (own == null || otherAI == own) return;

        bool otherWounded = other.Object.GetComponentInParent<CharacterDamage>() is { } damage && damage.hitPoints < WoundedBelowHitPoints;
        if ((!once && otherAI != null && otherWounded && !own.startShooting) || (otherAI != null && otherAI.startShooting))
        {
            Alarm(own);
            once = true;
            otherAI!.target = playerObj;
            own.target = playerObj;
        }

        var here = GetComponent<AI>();
        var there = other.Object.GetComponent<AI>();
        if (here != null && here.startShooting && there != null && !there.startShooting)
        {
            Alarm(there);
            there.target = playerObj;
            own.target = playerObj;
        }
    }

    private static void Alarm(AI ai)
    {
        ai.attackRangeAmt = AlarmRange;
        ai.attackRange = AlarmRange;
        ai.startShooting = true;
    }
}

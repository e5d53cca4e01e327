using System.Numerics;
using Vaultbreak.Engine.Animation;
using Vaultbreak.Engine.Physics;
using Vaultbreak.Game.characters;

namespace Vaultbreak.Game.npc;

// A guard's side of perception and the fight: walls do not hide an in-range target, the open-fire flag
// keeps it engaged, and it stops firing to chase.
public sealed partial class AI
{
    protected override void NotePlayerDistance(float distance) => playerDistance = distance;

    protected override bool SeesTargetInRange(Vector3 eye)
    {
        if (Rules.Tactical) return SeesLikeAPerson(eye);
        // Walls do not hide an in-range target: guards know where the intruder is once alerted.
        sightBlocked = false;
        targetCol = target!.Object.GetComponent<Collider>();
        if (playerDistance < listenRange) startShooting = true;
        if (!onceAgain) return false;
        pursueTarget = TargetIsLean;
        return true;
    }

    // Only what it sees: an alerted guard knows where to look, not where the player is now.
    private bool SeesLikeAPerson(Vector3 eye)
    {
        sightBlocked = !SeesWithEyes(eye);
        if (sightBlocked) return false;
        targetCol = target!.Object.GetComponent<Collider>();
        startShooting = true;
        pursueTarget = TargetIsLean;
        return true;
    }

    // A guard who spots the player shouts: those within earshot learn where, and come.
    protected override void CallOut(Vector3 seenAt)
    {
        var roster = NPCRegistryComponent?.Npcs;
        if (roster == null) return;
        var me = myTransform!.Position;
        float earshot = Rules.Earshot;
        // Those within earshot, in roster order: they hear it one after another as the list has them.
        var npcs = roster.Near(me, earshot);
        for (int i = 0; i < npcs.Count; i++)
        {
            var other = npcs[i];
            if (other == this || !other.IsAlive || !other.Object.ActiveInHierarchy || other.factionNum != factionNum) continue;
            if (Vector3.DistanceSquared(other.myTransform!.Position, me) > earshot * earshot) continue;
            other.HearAlarm(seenAt);
        }
        roster.Return(npcs);
    }

    private void HearAlarm(Vector3 seenAt)
    {
        if (InFight && State != NpcState.Holding)
        {
            if (!(startShooting && TargetIsPlayer)) Know(seenAt);
            return;
        }
        TargetPlayer();
        startShooting = true;
        Know(seenAt);
        SetState(NpcState.Alerted, "a friend spotted the player");
    }

    protected override bool Detected() => base.Detected() || startShooting;

    protected override bool Engaged() => CanSeeTarget() || startShooting;

    protected override bool KeepsLostTargets => true;

    protected override bool FightIsOver => PlayerHasDied;

    protected override bool FiringAtWill => startShooting;

    protected override bool ReadyToFire(float d)
    {
        if (InLineToFire(d)) OpenFire();
        else if (!startShooting) return false;
        else if (d < shootRange) OpenFire();
        startShooting = true;
        return true;
    }

    private void OpenFire()
    {
        SetFireWrap(WrapMode.Loop);
        startShooting = true;
        moving = false;
    }

    protected override bool MayChase => allowMoving;

    protected override void BeforeChase()
    {
        if (startShooting)
        {
            // Stop firing to run after the target.
            moving = true;
            startShooting = false;
        }
        SetFireWrap(WrapMode.Once);
    }

    protected override float SpeedWhileShooting => moving ? runSpeed : 0f;

    protected override void FireGun() => NPCAttackComponent?.Fire();

    protected override float PauseAfterShot()
    {
        float pause = RandomShotPause();
        float fireLength = useMecanim ? 0f : FireClipLength;
        return fireLength + delayShootTime + pause;
    }
}

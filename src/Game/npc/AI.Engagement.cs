using System.Numerics;
using Vaultbreak.Engine.Animation;
using Vaultbreak.Engine.Physics;

namespace Vaultbreak.Game.npc;

// A guard's side of perception and the fight: walls do not hide an in-range target, the open-fire flag
// keeps it engaged, and it stops firing to chase.
public sealed partial class AI
{
    protected override void NotePlayerDistance(float distance) => playerDistance = distance;

    protected override bool SeesTargetInRange(Vector3 eye)
    {
        // Walls do not hide an in-range target: guards know where the intruder is once alerted.
        sightBlocked = false;
        targetCol = target!.Object.GetComponent<Collider>();
        if (playerDistance < listenRange) startShooting = true;
        if (!onceAgain) return false;
        pursueTarget = TargetIsLean;
        return true;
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

using System.Collections;
using System.Numerics;
using Vaultbreak.Engine.Animation;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Physics;

namespace Vaultbreak.Game.npc;

// Perception and the fight: hearing, leaning, the range test, the chase, the attack loop and the shot.
public sealed partial class AI
{
    private const float HeardFor = 2f;
    private const float SearchFor = 6f;
    private const float LeanThreshold = 0.1f;
    private const float LeanMinDistance = 2f;

    private Vector3 EyePoint => myTransform!.Position + myTransform.Up * eyeHeight;

    /// <summary>Where the NPC aims at a target: its origin raised by <see cref="targetEyeHeight"/> along its up axis.</summary>
    private Vector3 AimPoint(Transform t) => t.Position + t.Up * targetEyeHeight;

    private bool TargetIsPlayer => target != null && target == playerTransform;
    private bool TargetIsLean => target != null && target == LeanTransform;

    public bool CanSeeTarget()
    {
        if ((factionNum != 1 || playerAttacked) && Exists(playerTransform))
        {
            playerDistance = Vector3.Distance(EyePoint, PlayerPoint);
            if (huntPlayer) TargetPlayer();
            else if (!heardPlayer && HearsPlayer()) return true;

            if (playerDistance < attackRangeAmt && LeanTransform is { } lean)
            {
                float leanAmt = MathF.Abs(PlayerLeanAmount);
                if (leanAmt > LeanThreshold && playerDistance > LeanMinDistance && TargetIsPlayer)
                {
                    targetEyeHeight = 0f;
                    target = lean;
                }
                if ((leanAmt < LeanThreshold || playerDistance < LeanMinDistance) && TargetIsLean) TargetPlayer();
            }
        }

        if (!Exists(target)) return false;
        var aim = AimPoint(target!);
        var toAim = aim - EyePoint;
        targetDistance = toAim.Length();
        targetDirection = targetDistance > 1e-6f ? toAim / targetDistance : Vector3.Zero;
        if (targetDistance > attackRangeAmt)
        {
            sightBlocked = true;
            return false;
        }
        // Walls do not hide an in-range target: guards know where the intruder is once alerted.
        sightBlocked = false;
        targetCol = target!.Object.GetComponent<Collider>();
        if (playerDistance < listenRange) startShooting = true;
        if (!onceAgain) return false;
        pursueTarget = TargetIsLean;
        return true;
    }

    /// <summary>The hearing test: a shot from an unsilenced weapon in the last 2 s within listening range.</summary>
    private bool HearsPlayer()
    {
        if (playerDistance >= listenRange) return false;
        if (Exists(target) && !TargetIsPlayer) return false;
        if (!PlayerShotAudiblySince(Clock.GameTime - HeardFor)) return false;
        TargetPlayer();
        timeout = Clock.GameTime + SearchFor;
        heardPlayer = true;
        return true;
    }

    public void SearchTarget(Vector3 position)
    {
        if (!allowMoving || !attackFinished) return;
        if (!Exists(target))
        {
            timeout = 0f;
            return;
        }
        if (huntPlayer) return;
        speedAmt = runSpeed;
        if (startShooting)
        {
            // Stop firing to run after the target.
            moving = true;
            startShooting = false;
        }
        SetFireWrap(WrapMode.Once);
        MoveTowards(target!.Position);
    }

    public IEnumerator AttackTarget()
    {
        float d = 0f;
        while (true)
        {
            if (PlayerHasDied) yield break;
            if (!Exists(target))
            {
                timeout = 0f;
                heardPlayer = false;
                yield return null;
                yield break;
            }
            if (huntPlayer)
            {
                speedAmt = runSpeed;
                MoveTowards(target!.Position);
            }

            d = Vector3.Distance(myTransform!.Position, target!.Position);
            if (d > attackRangeAmt && !huntPlayer && !startShooting)
            {
                speedAmt = walkSpeed;
                yield return null;
                // The target may have gone during the wait; the loop head deals with that.
                if (!Exists(target)) continue;
            }

            lastVisibleTargetPosition = pursueTarget && LeanTransform is { } lean ? lean.Position : AimPoint(target!);

            if (!huntPlayer && heardPlayer && TargetIsPlayer && d > shootRange)
            {
                speedAmt = runSpeed;
                SearchTarget(target!.Position);
            }

            if (CanSeeTarget() || startShooting)
            {
                timeout = Clock.GameTime + SearchFor;
                if (d > shootRange)
                {
                    if (startShooting) TurnTowards(lastVisibleTargetPosition);
                    if (!huntPlayer) SearchTarget(lastVisibleTargetPosition);
                }
                else
                {
                    if (!turning || startShooting) TurnTowards(lastVisibleTargetPosition);
                    speedAmt = runSpeed;
                    SetSpeed(runSpeed);
                    if (agent != null) agent.Speed = speedAmt;
                }
                speedAmt = runSpeed;

                if (d < shootRange && FacingAngle() < shootAngle) OpenFire();
                else if (!startShooting)
                {
                    yield return Wait.PhysicsStep;
                    continue;
                }
                else if (d < shootRange) OpenFire();

                startShooting = true;
                if (attackFinished)
                {
                    var shot = StartRoutine(nameof(Shoot), Shoot());
                    yield return Wait.For(shot);
                    yield return Wait.PhysicsStep;
                    continue;
                }
                speedAmt = 0f;
                SetSpeed(0f);
                if (agent != null) agent.IsStopped = true;
            }
            else if (!huntPlayer && attackFinished)
            {
                if (timeout > Clock.GameTime)
                {
                    speedAmt = runSpeed;
                    SetSpeed(runSpeed);
                    SearchTarget(target!.Position);
                }
                else
                {
                    // Give up the search but keep the target: the guard stands here until it shows again.
                    heardPlayer = false;
                    speedAmt = 0f;
                    SetSpeed(0f);
                    if (agent != null) agent.IsStopped = true;
                    targetCol = null;
                    yield return null;
                    continue;
                }
            }
            yield return Wait.PhysicsStep;
        }
    }

    private void OpenFire()
    {
        SetFireWrap(WrapMode.Loop);
        startShooting = true;
        moving = false;
    }

    /// <summary>Degrees between the NPC's forward axis and the level direction to the aim point.</summary>
    internal float FacingAngle()
    {
        var v = lastVisibleTargetPosition - EyePoint;
        return MathX.Angle(new Vector3(v.X, 0f, v.Z), myTransform!.Forward);
    }

    /// <summary>One shot: the wind-up, the fire, and the pause before the next (a reused step routine).</summary>
    public IEnumerator Shoot() => RoutineSteps.Free(shots, this, static shooter => new ShotSteps(shooter)).Begin();

    private readonly List<ShotSteps> shots = new(1);

    float IShotCycle.WindUp()
    {
        attackFinished = false;
        if (useMecanim) AnimatorComponent?.CrossFade("Attack", 0.1f, 0f);
        else AnimationComponent?.CrossFade("Fire", 0.3f);
        speedAmt = moving ? runSpeed : 0f;
        SetSpeed(speedAmt);
        if (agent != null) agent.IsStopped = true;
        return delayShootTime;
    }

    float IShotCycle.FireShot()
    {
        NPCAttackComponent?.Fire();
        attackTime = Clock.GameTime + 2f;
        float pause = Random.Range(shotDuration, shotDuration + 0.75f);
        float fireLength = useMecanim ? 0f : AnimationComponent?["Fire"]?.Length ?? 0f;
        return fireLength + delayShootTime + pause;
    }

    void IShotCycle.ShotOver() => attackFinished = true;
}

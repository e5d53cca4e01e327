/*
 * Drives an NPC's fight, from noticing the player to pausing after a shot. AttackTarget is a
 * coroutine that loops until the fight is over or the target is gone. Each pass refreshes the aim
 * point, asks Engaged whether the target is perceived, then chases, turns, fires, searches or
 * gives up. CanSeeTarget is more than a query: it may swap the target between the player and the
 * lean object, and it records distance and direction. The loop and the shot callbacks share
 * attackFinished, which refuses chasing and further shots while one is in progress, and timeout,
 * the game time at which a search ends.
 */
using System.Collections;
using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Game.npc;

namespace Vaultbreak.Game.characters;

// Perception and the fight: player awareness, hearing, leaning, the range test, the chase, the attack
// loop and the shot. The side-specific parts are the rule points below.
public abstract partial class NpcBrain
{
    private const float HeardFor = 2f;
    private const float SearchFor = 6f;
    /// <summary>
    /// Exactly at this amount neither switch in CanSeeTarget fires, so the current target stays.
    /// </summary>
    private const float LeanThreshold = 0.1f;
    private const float LeanMinDistance = 2f;
    private const float ShotHoldsStillFor = 2f;

    /// <summary>
    /// Raised along the NPC's own up axis, so the eye tilts with the body.
    /// </summary>
    protected Vector3 EyePoint => myTransform!.Position + myTransform.Up * eyeHeight;

    /// <summary>Where the NPC aims at a target: its origin raised by <see cref="targetEyeHeight"/> along its up axis.</summary>
    protected Vector3 AimPoint(Transform t) => t.Position + t.Up * targetEyeHeight;

    /// <summary>
    /// The null test matters: with no target and no player linked, the comparison alone would be
    /// true. While the lean object is the target this is false.
    /// </summary>
    protected bool TargetIsPlayer => target != null && target == playerTransform;
    protected bool TargetIsLean => target != null && target == LeanTransform;

    public bool CanSeeTarget()
    {
        // Faction 1 leaves the player out of its perception until playerAttacked is set.
        if ((factionNum != 1 || playerAttacked) && Exists(playerTransform))
        {
            float playerDistance = Vector3.Distance(EyePoint, PlayerPoint);
            NotePlayerDistance(playerDistance);
            // A hunter is put back on the player at each call. For the others a newly heard shot
            // counts as detection at once, skipping the range and sight tests and leaving
            // targetDistance and targetDirection as they were.
            if (huntPlayer) TargetPlayer();
            else if (!heardPlayer && HearsPlayer(playerDistance)) return true;

            if (playerDistance < attackRangeAmt && LeanTransform is { } lean)
            {
                float leanAmt = MathF.Abs(PlayerLeanAmount);
                if (leanAmt > LeanThreshold && playerDistance > LeanMinDistance && TargetIsPlayer)
                {
                    // The lean object is aimed at directly, so the height offset goes to zero;
                    // TargetPlayer restores it on the way back.
                    targetEyeHeight = 0f;
                    target = lean;
                }
                if ((leanAmt < LeanThreshold || playerDistance < LeanMinDistance) && TargetIsLean) TargetPlayer();
            }
        }

        // Tested only now because the player step above may have set or changed the target.
        if (!Exists(target)) return false;
        var eye = EyePoint;
        var toAim = AimPoint(target!) - eye;
        targetDistance = toAim.Length();
        // An eye practically on the aim point gives a zero direction instead of a division by
        // almost nothing.
        targetDirection = targetDistance > 1e-6f ? toAim / targetDistance : Vector3.Zero;
        if (targetDistance > SightRangeNow)
        {
            sightBlocked = true;
            return false;
        }
        return SeesTargetInRange(eye);
    }

    /// <summary>The hearing test: a shot from an unsilenced weapon in the last 2 s within listening range.</summary>
    private bool HearsPlayer(float playerDistance)
    {
        if (playerDistance >= listenRange) return false;
        // A living target other than the player keeps the NPC's attention, so the shot is ignored.
        if (Exists(target) && !TargetIsPlayer) return false;
        if (!PlayerShotAudiblySince(Clock.GameTime - HeardFor)) return false;
        TargetPlayer();
        timeout = Clock.GameTime + SearchFor;
        heardPlayer = true;
        Know(playerTransform!.Position);
        return true;
    }

    public void SearchTarget(Vector3 position)
    {
        // Refused during a shot, so the chase can't undo the halt made in WindUp.
        if (!MayChase || !attackFinished) return;
        if (!Exists(target))
        {
            // A zero timeout has already passed, so no search goes on for a target that is gone.
            timeout = 0f;
            return;
        }
        if (huntPlayer) return;
        speedAmt = runSpeed;
        BeforeChase();
        MoveTowards(target!.Position);
    }

    public IEnumerator AttackTarget()
    {
        float d = 0f;
        while (true)
        {
            if (FightIsOver)
            {
                LeaveFight();
                SetState(NpcState.StoodDown, "the player died");
                yield break;
            }
            if (!Exists(target))
            {
                timeout = 0f;
                heardPlayer = false;
                LeaveFight();
                SetState(NpcState.Idle, "target gone");
                yield return null;
                yield break;
            }
            // Tactical guards leave every decision to FightStep and never reach the designed loop
            // below.
            if (Rules.Tactical)
            {
                if (FightStep())
                {
                    var aimed = StartRoutine(nameof(Shoot), Shoot());
                    yield return Wait.For(aimed);
                }
                yield return Wait.PhysicsStep;
                continue;
            }
            if (huntPlayer)
            {
                speedAmt = runSpeed;
                MoveTowards(target!.Position);
            }

            // Measured between the two origins, unlike targetDistance, which runs from eye to aim
            // point.
            d = Vector3.Distance(myTransform!.Position, target!.Position);
            if (d > attackRangeAmt && !huntPlayer && !FiringAtWill)
            {
                if (!KeepsLostTargets)
                {
                    target = null;
                    SetState(NpcState.Idle, "target out of range, let go");
                }
                speedAmt = walkSpeed;
                yield return null;
                // The target may have gone during the wait (or been let go); the loop head deals with that.
                if (!KeepsLostTargets || !Exists(target)) continue;
            }

            // Refreshed before Engaged, even without sight, because FacingAngle measures against
            // it.
            lastVisibleTargetPosition = pursueTarget && LeanTransform is { } lean ? lean.Position : AimPoint(target!);

            if (!huntPlayer && heardPlayer && TargetIsPlayer && d > shootRange)
            {
                speedAmt = runSpeed;
                SearchTarget(target!.Position);
            }

            if (Engaged())
            {
                SetState(NpcState.Attacking, "target perceived again");
                // Each perceived pass renews the search time: last perceived at 20 s, the NPC
                // searches until 26 s.
                timeout = Clock.GameTime + SearchFor;
                if (d > shootRange)
                {
                    if (FiringAtWill) TurnTowards(lastVisibleTargetPosition);
                    if (!huntPlayer) SearchTarget(lastVisibleTargetPosition);
                }
                else
                {
                    if (!turning || FiringAtWill) TurnTowards(lastVisibleTargetPosition);
                    speedAmt = SpeedWithinShootRange;
                    SetSpeed(speedAmt);
                    if (agent != null) agent.Speed = speedAmt;
                }
                speedAmt = runSpeed;

                if (!ReadyToFire(d))
                {
                    yield return Wait.PhysicsStep;
                    continue;
                }
                // The loop waits for the whole shot, pause included, before it looks at the target
                // again.
                if (attackFinished)
                {
                    var shot = StartRoutine(nameof(Shoot), Shoot());
                    yield return Wait.For(shot);
                    yield return Wait.PhysicsStep;
                    continue;
                }
                // Reached when ready to fire while an earlier shot is still unfinished: stand
                // still until it ends.
                speedAmt = 0f;
                SetSpeed(0f);
                if (agent != null) agent.IsStopped = true;
            }
            else if (!huntPlayer && attackFinished)
            {
                if (timeout > Clock.GameTime)
                {
                    SetState(NpcState.Searching, "lost sight of the target");
                    speedAmt = runSpeed;
                    SetSpeed(runSpeed);
                    SearchTarget(target!.Position);
                }
                else
                {
                    // Unseen for 6 s: the search is given up (a guard keeps the target and stands until it shows again).
                    heardPlayer = false;
                    speedAmt = 0f;
                    SetSpeed(0f);
                    if (agent != null) agent.IsStopped = true;
                    // A dropped target makes the loop head end the routine next frame; a kept one
                    // leaves the loop running, so Engaged can resume the attack.
                    if (!KeepsLostTargets) target = null;
                    SetState(KeepsLostTargets ? NpcState.Holding : NpcState.Idle,
                        KeepsLostTargets ? "not perceived for 6 s, target kept" : "not perceived for 6 s, target let go");
                    targetCol = null;
                    yield return null;
                    continue;
                }
            }
            yield return Wait.PhysicsStep;
        }
    }

    /// <summary>Degrees between the NPC's forward axis and the level direction to the aim point.</summary>
    internal float FacingAngle()
    {
        // The height difference is dropped, so a target on a stair isn't counted as off to the
        // side.
        var v = lastVisibleTargetPosition - EyePoint;
        return MathX.Angle(new Vector3(v.X, 0f, v.Z), myTransform!.Forward);
    }

    /// <summary>Within shooting range and facing the aim point closely enough to fire.</summary>
    protected bool InLineToFire(float d) => d < shootRange && FacingAngle() < shootAngle;

    /// <summary>One shot: the wind-up, the fire, and the pause before the next (a reused step routine).</summary>
    public IEnumerator Shoot() => RoutineSteps.Free(shots, this, static shooter => new ShotSteps(shooter)).Begin();

    private readonly List<ShotSteps> shots = new(1);

    float IShotCycle.WindUp()
    {
        // Stays false until ShotOver. If that never ran, the attack loop could neither fire, chase
        // nor give up.
        attackFinished = false;
        if (useMecanim) AnimatorComponent?.CrossFade("Attack", 0.1f, 0f);
        else AnimationComponent?.CrossFade("Fire", 0.3f);
        speedAmt = SpeedWhileShooting;
        SetSpeed(speedAmt);
        if (agent != null) agent.IsStopped = true;
        return delayShootTime;
    }

    /// <summary>
    /// Fires first, then returns the seconds to wait, which the side chooses.
    /// </summary>
    float IShotCycle.FireShot()
    {
        FireGun();
        attackTime = Clock.GameTime + ShotHoldsStillFor;
        return PauseAfterShot();
    }

    void IShotCycle.ShotOver() => attackFinished = true;

    /// <summary>The random pause after a shot's wind-up, in [<see cref="shotDuration"/>, +0.75).</summary>
    protected float RandomShotPause() => Random.Range(shotDuration, shotDuration + 0.75f);

    /// <summary>
    /// Zero when there is no legacy animation component or no Fire clip.
    /// </summary>
    protected float FireClipLength => AnimationComponent?["Fire"]?.Length ?? 0f;
}

using System.Collections;
using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Physics;
using Vaultbreak.Game.npc;

namespace Vaultbreak.Game.partner;

// Her perception and fight: the player awareness she shares with the guards, a real line of sight,
// the chase, the attack loop that gives up on lost targets, and the shot.
public sealed partial class friendsAI
{
    private const float HeardFor = 2f;
    private const float SearchFor = 6f;
    private const float LeanThreshold = 0.1f;
    private const float LeanMinDistance = 2f;
    private const float PlayerSweepFactor = 0.5f;
    private const float LeanSweepFactor = 0.01f;

    private readonly List<RayHit> _sightHits = new();

    private Vector3 EyePoint => myTransform!.Position + myTransform.Up * eyeHeight;

    /// <summary>Where she aims at a target: its origin raised by <see cref="targetEyeHeight"/> along its up axis.</summary>
    private Vector3 AimPoint(Transform t) => t.Position + t.Up * targetEyeHeight;

    private bool TargetIsPlayer => target != null && target == playerTransform;
    private bool TargetIsLean => target != null && target == LeanTransform;

    public bool CanSeeTarget()
    {
        if ((factionNum != 1 || playerAttacked) && Exists(playerTransform))
        {
            float playerDistance = Vector3.Distance(EyePoint, PlayerPoint);
            if (huntPlayer) TargetPlayer();
            else if (!heardPlayer && HearsPlayer(playerDistance)) return true;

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
        var eye = EyePoint;
        var toAim = AimPoint(target!) - eye;
        targetDistance = toAim.Length();
        targetDirection = targetDistance > 1e-6f ? toAim / targetDistance : Vector3.Zero;
        if (targetDistance > attackRangeAmt)
        {
            sightBlocked = true;
            return false;
        }

        float radius = capsule?.Radius ?? 0.4f;
        if (TargetIsPlayer) Scene.Physics.SphereCastAll(eye, PlayerSweepFactor * radius, targetDirection, targetDistance, _sightHits, searchMask);
        else if (TargetIsLean) Scene.Physics.SphereCastAll(eye, LeanSweepFactor * radius, targetDirection, targetDistance, _sightHits, searchMask);
        else Scene.Physics.RaycastAll(eye, targetDirection, targetDistance, _sightHits, searchMask);
        sightBlocked = false;
        targetCol = target!.Object.GetComponent<Collider>();

        // Until the player turns on her she will not shoot through him, even at him.
        bool playerBlocks = factionNum == 1 && !playerAttacked;
        var playerCapsule = FPSWalker?.capsule;
        var leanCol = FPSWalker?.leanCol;
        for (int i = 0; i < _sightHits.Count; i++)
        {
            var col = _sightHits[i].Collider;
            bool blocks = col != targetCol && col != capsule;
            if (!blocks && playerBlocks && col != null && (col == playerCapsule || col == leanCol)) blocks = true;
            if (blocks)
            {
                sightBlocked = true;
                return false;
            }
        }
        pursueTarget = TargetIsLean;
        return true;
    }

    /// <summary>The hearing test: a shot from an unsilenced weapon in the last 2 s within listening range.</summary>
    private bool HearsPlayer(float playerDistance)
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
        if (!attackFinished) return;
        if (!Exists(target))
        {
            timeout = 0f;
            return;
        }
        if (huntPlayer) return;
        speedAmt = runSpeed;
        MoveTowards(target!.Position);
    }

    public IEnumerator AttackTarget()
    {
        while (true)
        {
            if (huntPlayer && Exists(target))
            {
                speedAmt = runSpeed;
                MoveTowards(target!.Position);
            }
            else if (!Exists(target))
            {
                timeout = 0f;
                heardPlayer = false;
                yield return null;
                yield break;
            }

            float d = Vector3.Distance(myTransform!.Position, target!.Position);
            if (d > attackRangeAmt && !huntPlayer)
            {
                // Out of range: let it go.
                target = null;
                speedAmt = walkSpeed;
                yield return null;
                continue;
            }

            lastVisibleTargetPosition = pursueTarget && LeanTransform is { } lean ? lean.Position : AimPoint(target);

            if (!huntPlayer && heardPlayer && TargetIsPlayer && d > shootRange)
            {
                speedAmt = runSpeed;
                SearchTarget(target.Position);
            }

            if (CanSeeTarget())
            {
                timeout = Clock.GameTime + SearchFor;
                if (d > shootRange)
                {
                    if (!huntPlayer) SearchTarget(lastVisibleTargetPosition);
                }
                else
                {
                    if (!turning) StartRoutine(nameof(RotateTowards), RotateTowards(lastVisibleTargetPosition));
                    // She stands to shoot.
                    speedAmt = 0f;
                    SetSpeed(0f);
                    if (agent != null) agent.Speed = 0f;
                }
                speedAmt = runSpeed;

                if (d < shootRange && FacingAngle() < shootAngle)
                {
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
            }
            else if (!huntPlayer && attackFinished)
            {
                if (timeout > Clock.GameTime)
                {
                    speedAmt = runSpeed;
                    SetSpeed(runSpeed);
                    SearchTarget(target.Position);
                }
                else
                {
                    // Unseen for 6 s: she gives up on it and goes back to what she was doing.
                    heardPlayer = false;
                    speedAmt = 0f;
                    SetSpeed(0f);
                    if (agent != null) agent.IsStopped = true;
                    target = null;
                    targetCol = null;
                    yield return null;
                    continue;
                }
            }
            yield return Wait.PhysicsStep;
        }
    }

    /// <summary>Degrees between her forward axis and the level direction to the aim point.</summary>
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
        speedAmt = 0f;
        SetSpeed(0f);
        if (agent != null) agent.IsStopped = true;
        return delayShootTime;
    }

    float IShotCycle.FireShot()
    {
        NPCAttackComponent?.Fire();
        attackTime = Clock.GameTime + 2f;
        return useMecanim
            ? delayShootTime + Random.Range(shotDuration, shotDuration + 0.75f)
            : AnimationComponent?["Fire"]?.Length ?? 0f;
    }

    void IShotCycle.ShotOver() => attackFinished = true;
}

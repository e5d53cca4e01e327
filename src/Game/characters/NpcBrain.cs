using System.Collections;
using System.Numerics;
using Vaultbreak.Engine.Animation;
using Vaultbreak.Engine.Audio;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Navigation;
using Vaultbreak.Engine.Physics;
using Vaultbreak.Game.npc;
using Vaultbreak.Game.weapons;
using Vaultbreak.Kit.Movement;
using Vaultbreak.Kit.Weapons;

namespace Vaultbreak.Game.characters;

/// <summary>
/// What every NPC's behaviour controller shares, guard or partner: set-up, the idle routines (standing
/// watch, patrol), movement, turning, foot steps, perception and the attack loop. Everything runs in timed
/// routines. Where the two sides differ the routine asks a rule point (see the "Rule points" region);
/// <see cref="AI"/> and <c>friendsAI</c> answer them and keep the fields only their side has.
/// </summary>
public abstract partial class NpcBrain : Component, IShotCycle
{
    // Links
    public bool spawned;
    public SceneObject? playerObj;
    public Transform? playerTransform;
    public SceneObject? NPCMgrObj;
    public SceneObject? weaponObj;
    public MovementController? FPSWalker;
    public WeaponSwitcher? PlayerWeaponsComponent;
    public WeaponBehavior? WeaponBehaviorComponent;
    public CharacterDamage? TargetCharacterDamageComponent;
    /// <summary>The controller of the current target when it is a (hostile) NPC; none for the player.</summary>
    public AI? TargetAIComponent;
    public NavAgent? agent;
    public CapsuleCollider? capsule;
    public ClipAnimation? AnimationComponent;
    public StateAnimator? AnimatorComponent;
    public float animSpeed;

    // Movement and animation settings
    public bool useMecanim;
    public Transform? objectWithAnims;
    public float randomSpawnChance = 1f;
    public float runSpeed = 6f;
    public float walkSpeed = 1f;
    public float walkAnimSpeed = 1f;
    public float runAnimSpeed = 1f;
    public float speedAmt = 1f;
    public float rotationSpeed = 5f;

    // Faction and alarm
    public int factionNum = 1;
    public bool ignoreFriendlyFire;
    public bool playerAttacked;
    // Zero counts as just hit in a level's first six seconds (three times the reach); the level's enemy
    // templates start it in the past so guards do not open fire during the intro.
    public float attackedTime;
    public Transform? myTransform;
    public bool huntPlayer;

    // Patrol
    public bool patrolOnce;
    public bool walkOnPatrol = true;
    public Transform? curWayPoint;
    public int firstWaypoint = 1;
    public bool countBackwards;
    public float pickNextWaypointDistance = 2f;
    public Vector3 startPosition;

    // Foot steps
    public AudioSource? footStepsFx;
    public AudioClip[] footSteps = Array.Empty<AudioClip>();
    public float walkStepTime = 1f;
    public float runStepTime = 1f;
    public float stepInterval;
    public float stepTime;

    // Ranges and shooting (a guard's values; the partner's constructor sets her own)
    public float shootRange = 5f;
    public float attackRange = 10f;
    public float listenRange = 10f;
    public float shotDuration;
    public float shootAnimSpeed = 1f;
    public float attackRangeAmt = 30f;
    public float sneakRangeMod = 0.4f;
    public float shootAngle = 3f;
    public float delayShootTime = 0.35f;
    public float eyeHeight = 0.4f;
    public bool drawDebugGizmos;

    // Target tracking
    public Transform? target;
    public Collider? targetCol;
    public float targetRadius;
    public float attackTime = -16f;
    public bool attackFinished = true;
    public bool turning;
    public float targetDistance;
    public Vector3 targetDirection;
    public RayHit[]? hits;
    public bool sightBlocked;
    public float targetEyeHeight;
    public bool pursueTarget;
    public Vector3 lastVisibleTargetPosition;
    public float timeout;
    public bool heardPlayer;
    public bool damaged;
    public bool damagedState;
    public int searchMask;

    public const string NoNavMeshMessage = "NPC can't find Navmesh: Please bake Navmesh for this scene or reposition NPC closer to navmesh.";

    private const float IdleFade = 0.3f;
    private const float WatchTick = 1f;
    private const float HitWidensRangeFor = 6f;
    private const float AttackRangeWhenHit = 3f;
    private const float TurnFor = 4f;

    protected override void OnEnabled()
    {
        myTransform = Transform;
        startPosition = myTransform.Position;
        timeout = 0f;

        capsule = GetComponent<CapsuleCollider>();
        // Re-enabling keeps the one source rather than piling up new ones.
        if (footStepsFx == null || !footStepsFx.IsAlive) footStepsFx = Object.AddComponent<AudioSource>();
        footStepsFx.SpatialBlend = 1f;
        footStepsFx.Volume = 1f;
        footStepsFx.Pitch = 1f;
        footStepsFx.MinDistance = 1f;
        footStepsFx.MaxDistance = 10f;

        searchMask = SearchLayerMask;

        objectWithAnims ??= Transform;
        if (useMecanim) AnimatorComponent = objectWithAnims.Object.GetComponent<StateAnimator>();
        else SetUpClips();

        LinkPlayer();
        LinkOwnParts();

        agent = GetComponent<NavAgent>();
        if (agent != null)
        {
            agent.Speed = runSpeed;
            agent.Acceleration = 60f;
            if (capsule != null) agent.Radius = capsule.Radius;
        }
        pickNextWaypointDistance = 1.25f * (capsule?.Height ?? 1.6f);
        attackRangeAmt = attackRange;

        MakeFightSteps();
        IdlePose();
        if (!spawned) StartRoutine(nameof(SpawnNPC), SpawnNPC());
    }

    private void SetUpClips()
    {
        AnimationComponent = objectWithAnims!.Object.GetComponent<ClipAnimation>();
        var anim = AnimationComponent;
        if (anim == null) return;
        // Wounds queue their reactions (eight when shot fast): room for them now, not at the first wound in the fight.
        anim.ReserveQueued(8);
        anim.WrapMode = WrapMode.Loop;
        if (anim["Fire"] is { } fire) { fire.WrapMode = FireClipWrap; fire.Speed = shootAnimSpeed; }
        if (anim["Idle"] is { } idle) idle.Layer = -1;
        if (anim["Walk"] is { } walk) { walk.Layer = -1; walk.Speed = walkAnimSpeed; }
        if (anim["Run"] is { } run) { run.Layer = -1; run.Speed = runAnimSpeed; }
        anim.Stop();
    }

    protected void IdlePose()
    {
        if (useMecanim)
        {
            if (AnimatorComponent == null) return;
            AnimatorComponent.SetBool("Idle", true);
            AnimatorComponent.SetBool("Walk", false);
            AnimatorComponent.SetBool("Run", false);
        }
        else AnimationComponent?.CrossFade("Idle", IdleFade);
    }

    protected void SetFireWrap(WrapMode mode)
    {
        if (AnimationComponent?["Fire"] is { } fire) fire.WrapMode = mode;
    }

    protected bool IsDead => GetComponent<NpcHealth>() is { hitPoints: <= 0f };

    public IEnumerator SpawnNPC()
    {
        SetState(NpcState.Spawning, spawned ? "started by its spawner" : "switched on");
        yield return Wait.Seconds(1f);
        // The spawner runs this routine, so it outlives the NPC's own routines: a body that died meanwhile stays dead.
        if (!IsAlive || !Object.ActiveInHierarchy || IsDead) yield break;
        // An NPC switched on while its scene was still being built came before the player's camera did.
        if (playerTransform == null) LinkPlayer();
        if (agent == null || !agent.IsOnNavMesh)
        {
            Log.Warning(NoNavMeshMessage);
            SetState(NpcState.OffMesh, "not on the navigation mesh");
            yield break;
        }
        StartRoutine(nameof(PlayFootSteps), PlayFootSteps());
        if (huntPlayer && Exists(playerTransform))
        {
            factionNum = 2;
            TargetPlayer();
            lastVisibleTargetPosition = AimPoint(target!);
            attackRange = HuntingAttackRange;
            SetState(NpcState.Attacking, "hunting the player");
            StartRoutine(nameof(AttackTarget), AttackTarget());
            speedAmt = runSpeed;
            MoveTowards(target!.Position);
        }
        else if (WaypointAt(firstWaypoint - 1) is { } first)
        {
            curWayPoint = first;
            speedAmt = runSpeed;
            startPosition = first.Position;
            MoveTowards(first.Position);
            SetState(NpcState.Patrolling, "has a route");
            StartRoutine(nameof(Patrol), Patrol());
        }
        else
        {
            MoveTowards(startPosition);
            SetState(NpcState.StandingWatch, "no route");
            StartRoutine(nameof(StandWatch), StandWatch());
        }
    }

    private Transform? WaypointAt(int index)
    {
        var points = Route;
        if (points == null) return null;
        return index >= 0 && index < points.Count && Exists(points[index]) ? points[index] : null;
    }

    private void AttackRangeRule()
    {
        if (huntPlayer) return;
        attackRangeAmt = attackedTime + HitWidensRangeFor > Clock.GameTime ? AttackRangeWhenHit * attackRange : attackRange;
    }

    public IEnumerator StandWatch()
    {
        while (true)
        {
            AttackRangeRule();
            if (Detected())
            {
                if (AttacksOnDetection())
                {
                    SetState(NpcState.Attacking, DetectionCause);
                    var attack = StartRoutine(nameof(AttackTarget), AttackTarget());
                    yield return Wait.For(attack);
                    SetState(NpcState.StandingWatch, "attack over");
                }
            }
            else
            {
                SetState(NpcState.StandingWatch, "nothing detected");
                LookForTarget();
            }

            if (attackTime < Clock.GameTime && KeepsPost)
            {
                if (Vector3.Distance(myTransform!.Position, startPosition) > pickNextWaypointDistance)
                {
                    speedAmt = walkSpeed;
                    MoveTowards(startPosition);
                }
                else
                {
                    speedAmt = 0f;
                    SetSpeed(0f);
                    IdlePose();
                }
            }
            yield return Wait.Seconds(WatchTick);
        }
    }

    public IEnumerator Patrol()
    {
        while (true)
        {
            var points = Route;
            if (!Exists(curWayPoint) || points == null)
            {
                SetState(NpcState.StandingWatch, "route gone");
                StartRoutine(nameof(StandWatch), StandWatch());
                yield break;
            }
            var p = curWayPoint!.Position;
            float d = Vector3.Distance(p, myTransform!.Position);
            int i = points.IndexOf(curWayPoint);
            bool last = i == points.Count - 1;
            if ((patrolOnce && last) || points.Count == 1)
            {
                if (d < pickNextWaypointDistance)
                {
                    speedAmt = 0f;
                    startPosition = p;
                    SetState(NpcState.StandingWatch, points.Count == 1 ? "reached its only waypoint" : "end of a one-way route");
                    StartRoutine(nameof(StandWatch), StandWatch());
                    yield break;
                }
            }
            else if (d < pickNextWaypointDistance)
            {
                curWayPoint = PickNextWaypoint(curWayPoint, i);
                if (spawned) walkOnPatrol = true;
            }

            AttackRangeRule();
            if (Detected())
            {
                SetState(NpcState.Attacking, DetectionCause);
                var attack = StartRoutine(nameof(AttackTarget), AttackTarget());
                yield return Wait.For(attack);
                SetState(NpcState.Patrolling, "attack over");
                yield return Wait.Seconds(WatchTick);
                continue;
            }
            LookForTarget();
            if (attackTime < Clock.GameTime)
            {
                speedAmt = walkOnPatrol ? walkSpeed : runSpeed;
                // The waypoint read at the top of the tick: after a switch the new one is headed for next tick.
                MoveTowards(p);
            }
            yield return Wait.Seconds(WatchTick);
        }
    }

    public Transform? PickNextWaypoint(Transform currentWaypoint, int curWaypointNumber)
    {
        var points = Route;
        if (points == null || points.Count == 0) return currentWaypoint;
        int n = curWaypointNumber, count = points.Count;
        // A waypoint that is no longer on the route starts it again.
        if (n < 0 || n >= count) return points[0];
        if (countBackwards)
        {
            if (n != 0) return points[n - 1];
            countBackwards = false;
            return points[Math.Min(1, count - 1)];
        }
        if (n < count - 1) return points[n + 1];
        countBackwards = true;
        return points[Math.Max(n - 1, 0)];
    }

    public void MoveTowards(Vector3 position)
    {
        if (!attackFinished || !MayMove) return;
        BeforeMove();
        if (agent != null)
        {
            agent.SetDestination(position);
            agent.IsStopped = false;
            agent.Speed = speedAmt;
        }
        SetSpeed(speedAmt);
    }

    public void SetSpeed(float speed)
    {
        if (!useMecanim)
        {
            SetClipForSpeed(speed);
            return;
        }
        var a = AnimatorComponent;
        if (speed > walkSpeed)
        {
            a?.SetBool("Run", true); a?.SetBool("Walk", false); a?.SetBool("Idle", false);
            stepInterval = runStepTime;
        }
        else if (speed > 0f)
        {
            a?.SetBool("Walk", true); a?.SetBool("Idle", false); a?.SetBool("Run", false);
            stepInterval = walkStepTime;
        }
        else
        {
            a?.SetBool("Idle", attackFinished && attackTime < Clock.GameTime); a?.SetBool("Walk", false); a?.SetBool("Run", false);
            stepInterval = -1f;
        }
    }

    // One turn at a time: asked again while turning, the running turn takes the new goal and four more seconds.
    protected void TurnTowards(Vector3 position)
    {
        if (turn is not { IsRunning: true })
        {
            turn = StartRoutine(nameof(RotateTowards), RotateTowards(position));
            return;
        }
        turnStarted = Clock.GameTime;
        turnGoal = position;
        SetSpeed(0f);
        if (agent != null) agent.IsStopped = true;
    }

    private Routine? turn;
    private float turnStarted;
    private Vector3 turnGoal;

    /// <summary>Turns to face <paramref name="position"/> (or the target) for four seconds; a reused step routine.</summary>
    public IEnumerator RotateTowards(Vector3 position)
    {
        var steps = RoutineSteps.Free(turns, this, static brain => new TurnSteps(brain));
        steps.Goal = position;
        return steps.Begin();
    }

    private readonly List<TurnSteps> turns = new(1);
    // Its watch or patrol, the attack loop, foot steps, a turn and a shot.
    private const int RoutinesAtOnce = 5;

    // The shot and the turn every fighting NPC starts are made when it is set up, not at its first shot
    // in the fight; a copy of a template drops the ones it shares with the template.
    private void MakeFightSteps()
    {
        if (shots.Count == 0 || !shots[0].Serves(this))
        {
            shots.Clear();
            shots.Add(new ShotSteps(this));
            // Once per NPC: room in the scheduler for all it runs at once, so a crowd joining the fight allocates nothing.
            Scene.Routines.Reserve(RoutinesAtOnce);
            // A tactical guard weighs a way round the player with two paths of its own: made now, not at its first try.
            if (Rules.Tactical) MakeFlankPaths();
        }
        if (turns.Count == 0 || !turns[0].Serves(this))
        {
            turns.Clear();
            turns.Add(new TurnSteps(this));
        }
    }

    // A turn is started every few seconds by every fighting NPC: as an iterator each start allocated it.
    private sealed class TurnSteps(NpcBrain brain) : RoutineSteps
    {
        public Vector3 Goal;

        public bool Serves(NpcBrain b) => ReferenceEquals(brain, b);

        protected override object? Step(int index)
        {
            if (index == 0) brain.BeginTurn(Goal);
            return brain.TurnFrame() ? null : Done;
        }
    }

    private void BeginTurn(Vector3 position)
    {
        turnStarted = Clock.GameTime;
        turnGoal = position;
        SetSpeed(0f);
        if (agent != null) agent.IsStopped = true;
    }

    // One frame of a turn; false once its four seconds are over.
    private bool TurnFrame()
    {
        if (!(turnStarted + TurnFor > Clock.GameTime))
        {
            turning = false;
            return false;
        }
        var position = turnGoal;
        turning = true;
        Vector3 aim;
        if (pursueTarget && LeanTransform is { } lean)
        {
            turnGoal = lean.Position;
            aim = lastVisibleTargetPosition;
        }
        else if (Exists(target))
        {
            aim = AimPoint(target!);
            lastVisibleTargetPosition = aim;
        }
        else
        {
            aim = position;
            lastVisibleTargetPosition = aim;
        }
        var look = aim - myTransform!.Position;
        look.Y = 0f;
        if (look.LengthSquared() > 1e-8f)
        {
            var turned = Quaternion.Slerp(myTransform.Rotation, MathX.LookRotation(look), MathX.Clamp01(rotationSpeed * Clock.DeltaTime * 4f));
            myTransform.Rotation = MathX.Euler(0f, MathX.ToEuler(turned).Y, 0f);
        }
        return true;
    }

    public IEnumerator PlayFootSteps()
    {
        while (true)
        {
            float now = Clock.GameTime;
            if (stepInterval > 0f && now > stepTime + stepInterval && footSteps.Length > 0 && footStepsFx != null)
            {
                footStepsFx.Clip = footSteps[Random.Range(0, footSteps.Length)];
                TuneStep(footStepsFx);
                footStepsFx.Play();
                stepTime = now;
            }
            yield return null;
        }
    }

    /// <summary>What the NPC is doing now; every change goes to the state log when that is on.</summary>
    public NpcState State { get; private set; }

    internal void SetState(NpcState next, string cause)
    {
        if (next == State) return;
        var from = State;
        State = next;
        StateChanged(next);
        Runtime.TryService<NpcStateLog>()?.Record(this, new NpcStateChange(Clock.GameTime, from, next, cause));
    }

    /// <summary>Why an idle routine's detection holds, for the state log.</summary>
    private string DetectionCause => heardPlayer ? "heard the player fire" : FiringAtWill ? "firing at will" : "target perceived";

    /// <summary>Destroyed objects count as gone.</summary>
    internal static bool Exists(Transform? t) => t != null && t.Object.IsAlive;
}

using System.Collections;
using System.Numerics;
using Vaultbreak.Engine.Animation;
using Vaultbreak.Engine.Audio;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Navigation;
using Vaultbreak.Engine.Physics;
using Vaultbreak.Engine.Storage;
using Vaultbreak.Game.state;
using Vaultbreak.Game.weapons;
using Vaultbreak.Kit.Movement;
using Vaultbreak.Kit.Npc;
using Vaultbreak.Kit.Weapons;

namespace Vaultbreak.Game.npc;

/// <summary>
/// Behaviour controller of a hostile NPC (guard, cop, ranger, special ops). Everything runs in timed
/// routines: spawning, standing watch, patrolling, the attack loop, turning and foot steps.
/// </summary>
public sealed partial class AI : Component, ISpawnableNpc, IShotCycle
{
    // Links and volume
    public float fxVoulme;
    public bool spawned;
    public SceneObject? playerObj;
    public Transform? playerTransform;
    public SceneObject? NPCMgrObj;
    public SceneObject? weaponObj;
    public MovementController? FPSWalker;
    public NPCAttack? NPCAttackComponent;
    public WeaponSwitcher? PlayerWeaponsComponent;
    public WeaponBehavior? WeaponBehaviorComponent;
    public CharacterDamage? TargetCharacterDamageComponent;
    public NPCSpawner? NPCSpawnerComponent;
    public NPCRegistry? NPCRegistryComponent;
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
    public float attackedTime;
    public Transform? myTransform;
    public bool huntPlayer;

    // Patrol
    public bool patrolOnce;
    public bool walkOnPatrol = true;
    public Transform? curWayPoint;
    public WaypointGroup? waypointGroup;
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

    // Ranges and shooting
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
    public bool once;
    public bool onceAgain;
    public int searchMask;
    public bool allowMoving;
    public bool startShooting;
    public float playerDistance;
    public bool moving;

    /// <summary>All the layers an NPC looks through and shoots at: world, player, NPCs, props, player parts, hostages, partner.</summary>
    public const int SearchLayers = (1 << 10) | (1 << 11) | (1 << 13) | (1 << 19) | (1 << 20) | (1 << 26) | (1 << 28);
    public const string NoNavMeshMessage = "NPC can't find Navmesh: Please bake Navmesh for this scene or reposition NPC closer to navmesh.";

    private const float IdleFade = 0.3f;
    private const float WatchTick = 1f;
    private const float HitWidensRangeFor = 6f;
    private const float AttackRangeWhenHit = 3f;

    protected override void OnCreated() => fxVoulme = Profile.GetFloat(MyPlayerPrefs.fxValue, 0.8f);

    protected override void BeforeFirstFrame()
    {
        NPCMgrObj = Scene.Find("NPC Manager");
        NPCRegistryComponent = NPCMgrObj?.GetComponent<NPCRegistry>();
        if (Random.Value > randomSpawnChance)
        {
            Destroy(Object);
            return;
        }
        NPCRegistryComponent?.Npcs.Add(this);
    }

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

        searchMask = SearchLayers;

        objectWithAnims ??= Transform;
        if (useMecanim) AnimatorComponent = objectWithAnims.Object.GetComponent<StateAnimator>();
        else SetUpClips();

        LinkPlayer();
        NPCAttackComponent = GetComponent<NPCAttack>();

        agent = GetComponent<NavAgent>();
        if (agent != null)
        {
            agent.Speed = runSpeed;
            agent.Acceleration = 60f;
            if (capsule != null) agent.Radius = capsule.Radius;
        }
        pickNextWaypointDistance = 1.25f * (capsule?.Height ?? 1.6f);
        attackRangeAmt = attackRange;

        IdlePose();
        if (!spawned) StartRoutine(nameof(SpawnNPC), SpawnNPC());
    }

    private void SetUpClips()
    {
        AnimationComponent = objectWithAnims!.Object.GetComponent<ClipAnimation>();
        var anim = AnimationComponent;
        if (anim == null) return;
        anim.WrapMode = WrapMode.Loop;
        if (anim["Fire"] is { } fire) { fire.WrapMode = WrapMode.Loop; fire.Speed = shootAnimSpeed; }
        if (anim["Idle"] is { } idle) idle.Layer = -1;
        if (anim["Walk"] is { } walk) { walk.Layer = -1; walk.Speed = walkAnimSpeed; }
        if (anim["Run"] is { } run) { run.Layer = -1; run.Speed = runAnimSpeed; }
        anim.Stop();
    }

    private void IdlePose()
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

    private void SetFireWrap(WrapMode mode)
    {
        if (AnimationComponent?["Fire"] is { } fire) fire.WrapMode = mode;
    }

    private bool IsDead => GetComponent<CharacterDamage>() is { hitPoints: <= 0f };

    public IEnumerator SpawnNPC()
    {
        yield return Wait.Seconds(1f);
        // The spawner runs this routine, so it outlives the NPC's own routines: a body that died meanwhile stays dead.
        if (!IsAlive || !Object.ActiveInHierarchy || IsDead) yield break;
        // A guard switched on while its scene was still being built came before the player's camera did.
        if (playerTransform == null) LinkPlayer();
        if (agent == null || !agent.IsOnNavMesh)
        {
            Log.Warning(NoNavMeshMessage);
            yield break;
        }
        StartRoutine(nameof(PlayFootSteps), PlayFootSteps());
        if (huntPlayer && Exists(playerTransform))
        {
            factionNum = 2;
            TargetPlayer();
            lastVisibleTargetPosition = AimPoint(target!);
            attackRange = 10f;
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
            StartRoutine(nameof(Patrol), Patrol());
        }
        else
        {
            MoveTowards(startPosition);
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

    private bool Detected() => (Exists(target) && CanSeeTarget()) || heardPlayer || startShooting;

    private void AskRegistry() => NPCRegistryComponent?.FindClosestTarget(Object, attackRangeAmt, factionNum);

    public IEnumerator StandWatch()
    {
        while (true)
        {
            AttackRangeRule();
            if (Detected())
            {
                // The first detection only arms the guard; it attacks if it still holds a tick later.
                if (once)
                {
                    var attack = StartRoutine(nameof(AttackTarget), AttackTarget());
                    yield return Wait.For(attack);
                }
                once = true;
            }
            else AskRegistry();

            if (attackTime < Clock.GameTime)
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
                var attack = StartRoutine(nameof(AttackTarget), AttackTarget());
                yield return Wait.For(attack);
                yield return Wait.Seconds(WatchTick);
                continue;
            }
            AskRegistry();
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
        if (points == null) return currentWaypoint;
        int n = curWaypointNumber, count = points.Count;
        if (count == 0) return currentWaypoint;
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
        if (!attackFinished) return;
        if (moving && !useMecanim && AnimationComponent != null)
        {
            if (GetCurrentPlayingAnimationClip() == "Fire") AnimationComponent.Stop();
            SetFireWrap(WrapMode.Once);
            AnimationComponent.CrossFade("Run");
        }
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
        if (useMecanim)
        {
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
            return;
        }
        var anim = AnimationComponent;
        if (moving)
        {
            SetFireWrap(WrapMode.Once);
            anim?.CrossFade("Run");
            stepInterval = runStepTime;
        }
        else if (speed > 0f)
        {
            // A guard that is firing keeps its fire clip while it shuffles.
            if (IsDead || startShooting) return;
            anim?.CrossFade("Walk");
            stepInterval = walkStepTime;
        }
        else
        {
            if (startShooting) return;
            anim?.CrossFade("Idle");
            stepInterval = -1f;
        }
    }

    // One turn at a time: asked again while turning, the running turn takes the new goal and four more seconds.
    private void TurnTowards(Vector3 position)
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

    public IEnumerator RotateTowards(Vector3 position)
    {
        turnStarted = Clock.GameTime;
        turnGoal = position;
        SetSpeed(0f);
        if (agent != null) agent.IsStopped = true;
        while (turnStarted + 4f > Clock.GameTime)
        {
            position = turnGoal;
            turning = true;
            Vector3 aim;
            if (pursueTarget && LeanTransform is { } lean)
            {
                position = turnGoal = lean.Position;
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
            yield return null;
        }
        turning = false;
    }

    public IEnumerator PlayFootSteps()
    {
        while (true)
        {
            float now = Clock.GameTime;
            if (stepInterval > 0f && now > stepTime + stepInterval && footSteps.Length > 0 && footStepsFx != null)
            {
                footStepsFx.Clip = footSteps[Random.Range(0, footSteps.Length)];
                footStepsFx.Volume = fxVoulme;
                footStepsFx.Play();
                stepTime = now;
            }
            yield return null;
        }
    }

    public string GetCurrentPlayingAnimationClip()
    {
        if (AnimationComponent == null) return "";
        // By index: asked every physics step of a chase, and a boxed enumerator each time adds up.
        var states = AnimationComponent.States;
        for (int i = 0; i < states.Count; i++)
            if (states[i].Enabled) return states[i].Name;
        return "";
    }

    /// <summary>The waypoints of the route, or null when it has gone.</summary>
    private List<Transform>? Route => waypointGroup != null && waypointGroup.IsAlive ? waypointGroup.wayPoints : null;

    bool ISpawnableNpc.spawned { get => spawned; set => spawned = value; }
    NPCSpawner? ISpawnableNpc.NPCSpawnerComponent { get => NPCSpawnerComponent; set => NPCSpawnerComponent = value; }
    WaypointGroup? ISpawnableNpc.waypointGroup { get => waypointGroup; set => waypointGroup = value; }
    int ISpawnableNpc.firstWaypoint { get => firstWaypoint; set => firstWaypoint = value; }
    bool ISpawnableNpc.walkOnPatrol { get => walkOnPatrol; set => walkOnPatrol = value; }
    bool ISpawnableNpc.huntPlayer { get => huntPlayer; set => huntPlayer = value; }

    /// <summary>Destroyed objects count as gone.</summary>
    internal static bool Exists(Transform? t) => t != null && t.Object.IsAlive;
}

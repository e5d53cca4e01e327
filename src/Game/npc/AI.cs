using System.Collections;
using System.Numerics;
using Vaultbreak.Engine.Animation;
using Vaultbreak.Engine.Audio;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Navigation;
using Vaultbreak.Engine.Physics;

namespace Vaultbreak.Game.npc;

/// <summary>
/// Behaviour controller of a hostile NPC (guard, cop, ranger, special ops). Everything runs in timed
/// routines: spawning, standing watch, patrolling, the attack loop, turning and foot steps.
/// </summary>
public sealed partial class AI : Component
{
    // Links and volume
    public float fxVoulme;
    public bool spawned;
    public SceneObject? playerObj;
    public Transform? playerTransform;
    public SceneObject? NPCMgrObj;
    public SceneObject? weaponObj;
    // needs MovementController: FPSWalker
    public NPCAttack? NPCAttackComponent;
    // needs WeaponSwitcher: PlayerWeaponsComponent
    // needs WeaponBehavior: WeaponBehaviorComponent
    public CharacterDamage? TargetCharacterDamageComponent;
    // needs NPCSpawner: NPCSpawnerComponent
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
    // needs WaypointGroup: waypointGroup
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

    public IEnumerator SpawnNPC() { yield break; }
    public IEnumerator StandWatch() { yield break; }
    public IEnumerator Patrol() { yield break; }
    public Transform? PickNextWaypoint(Transform currentWaypoint, int curWaypointNumber) => currentWaypoint;
    public void MoveTowards(Vector3 position) { }
    public void SetSpeed(float speed) { }
    public IEnumerator RotateTowards(Vector3 position) { yield break; }
    public IEnumerator PlayFootSteps() { yield break; }
    public string GetCurrentPlayingAnimationClip() => "";
    public bool CanSeeTarget() => false;
    public void SearchTarget(Vector3 position) { }
    public IEnumerator AttackTarget() { yield break; }
    public IEnumerator Shoot() { yield break; }
}

using Vaultbreak.Engine.Animation;
using Vaultbreak.Engine.Audio;
using Vaultbreak.Engine.Storage;
using Vaultbreak.Game.characters;
using Vaultbreak.Game.state;
using Vaultbreak.Kit;
using Vaultbreak.Kit.Npc;

namespace Vaultbreak.Game.npc;

/// <summary>
/// Behaviour controller of a hostile NPC (guard, cop, ranger, special ops): the shared NPC routines with a
/// guard's rules. A guard engages what it hears or is told to fire at, perceives its target through walls
/// only once the player has shot it, arms on its first sighting while on watch, and keeps a lost target.
/// </summary>
public sealed partial class AI : NpcBrain, ISpawnableNpc
{
    public float fxVoulme;
    public NPCAttack? NPCAttackComponent;
    public NPCSpawner? NPCSpawnerComponent;
    public NPCRegistry? NPCRegistryComponent;
    public WaypointGroup? waypointGroup;

    public bool once;
    public bool onceAgain;
    public bool allowMoving;
    public bool startShooting;
    public float playerDistance;
    public bool moving;

    protected override void OnCreated() => fxVoulme = ProfileKeys.FXValue.ReadFloat();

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

    protected override int SearchLayerMask => GameLayers.GuardSight;

    private DifficultyRules? _rules;

    internal override DifficultyRules Rules => _rules ??= DifficultyRules.Of(Runtime);

    protected override NpcGun? Gun => NPCAttackComponent;

    protected override NpcRoster? Friends => NPCRegistryComponent?.Npcs;

    protected override void SetRunning(bool running) => moving = running;

    protected override void StateChanged(NpcState next) => NPCRegistryComponent?.Npcs.StateChanged(this, next);

    protected override void LinkOwnParts() => NPCAttackComponent = GetComponent<NPCAttack>();

    protected override WaypointRoute? RouteGroup => waypointGroup;

    protected override float HuntingAttackRange => 10f;

    // The first detection on watch only arms the guard; it attacks if it still holds a tick later.
    protected override bool AttacksOnDetection()
    {
        // A guard who fights as a person does needs no second look.
        if (Rules.Tactical) return true;
        bool armed = once;
        once = true;
        if (!armed) SetState(NpcState.Armed, "first sighting on watch");
        return armed;
    }

    protected override void LookForTarget() => NPCRegistryComponent?.FindClosestTarget(Object, SightRangeNow, factionNum);

    protected override void BeforeMove()
    {
        if (!moving || useMecanim || AnimationComponent == null) return;
        if (GetCurrentPlayingAnimationClip() == "Fire") AnimationComponent.Stop();
        SetFireWrap(WrapMode.Once);
        AnimationComponent.CrossFade("Run");
    }

    protected override void SetClipForSpeed(float speed)
    {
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

    protected override void TuneStep(AudioSource source) => source.Volume = fxVoulme;

    public string GetCurrentPlayingAnimationClip()
    {
        if (AnimationComponent == null) return "";
        // By index: asked every physics step of a chase, and a boxed enumerator each time adds up.
        var states = AnimationComponent.States;
        for (int i = 0; i < states.Count; i++)
            if (states[i].Enabled) return states[i].Name;
        return "";
    }

    bool ISpawnableNpc.Spawned { get => spawned; set => spawned = value; }
    NPCSpawner? ISpawnableNpc.Spawner { get => NPCSpawnerComponent; set => NPCSpawnerComponent = value; }
    WaypointGroup? ISpawnableNpc.Route { get => waypointGroup; set => waypointGroup = value; }
    int ISpawnableNpc.FirstWaypoint { get => firstWaypoint; set => firstWaypoint = value; }
    bool ISpawnableNpc.Patrols { get => walkOnPatrol; set => walkOnPatrol = value; }
    bool ISpawnableNpc.HuntsPlayer { get => huntPlayer; set => huntPlayer = value; }
    System.Collections.IEnumerator ISpawnableNpc.Spawn() => SpawnNPC();
}

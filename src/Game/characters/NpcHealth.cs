using System.Numerics;
using Vaultbreak.Engine.Animation;
using Vaultbreak.Engine.Audio;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Navigation;
using Vaultbreak.Engine.Storage;
using Vaultbreak.Game.npc;
using Vaultbreak.Game.state;
using Vaultbreak.Kit;

namespace Vaultbreak.Game.characters;

/// <summary>
/// Hit points of an NPC of either side: the wound rule that turns it on its attacker, death (one of three
/// death clips, every routine of its controller stopped) and the body sinking into the floor before it goes.
/// What a death counts and how the body goes are the side's own.
/// </summary>
public abstract class NpcHealth : Component
{
    public const float WoundedBelow = 0.65f;
    private const float SinkStep = 0.1f;
    private const float SinkInterval = 0.0625f;

    public float fxVoulme;
    public float hitPoints = 100f;
    public float initialHitPoints;
    public Transform? deadReplacement;
    public AudioClip? dieSound;
    public bool notParent;
    public bool removeBody;
    public float bodyStayTime = 15f;
    public Vector3 attackerPos2;
    public Vector3 attackDir2;
    public Transform? myTransform;
    public Transform? dead;
    public int raymask = GameLayers.DeadBodyRay;

    /// <summary>The behaviour controller on the same object.</summary>
    protected abstract NpcBrain? Brain { get; }

    /// <summary>Fetches the side's own controller when enabled.</summary>
    protected abstract void LinkBrain();

    // Made with the NPC, so its death and the removal of its body allocate nothing.
    private RemovalSteps? _removal;

    protected override void OnEnabled()
    {
        // A copy of a template starts with the template's steps: it makes its own.
        if (_removal == null || !_removal.Serves(this)) _removal = new RemovalSteps(this);
        fxVoulme = ProfileKeys.FXValue.ReadFloat();
        myTransform = Transform;
        LinkBrain();
        initialHitPoints = hitPoints;
    }

    public void ApplyDamage(float damage, Vector3 attackDir, Vector3 attackerPos, Transform? attacker, bool isPlayer)
    {
        if (hitPoints <= 0f) return;
        var ai = Brain;
        if (ai != null && !ai.damaged && hitPoints / initialHitPoints < WoundedBelow && NpcBrain.Exists(attacker))
        {
            if (!isPlayer)
            {
                ai.target = attacker;
                if (attacker!.Object.GetComponent<AI>() is { } other)
                {
                    ai.TargetAIComponent = other;
                    ai.targetEyeHeight = other.eyeHeight;
                }
            }
            else if (!ai.ignoreFriendlyFire && NpcBrain.Exists(ai.playerTransform))
            {
                // The partner's shots count as the player's: a guard turns on the player, not on her.
                ai.TargetPlayer();
                ai.playerAttacked = true;
                ai.TargetAIComponent = null;
            }
            ai.damaged = true;
        }
        attackDir2 = attackDir;
        attackerPos2 = attackerPos;
        hitPoints = MathF.Max(hitPoints - damage, 0f);
        if (ai != null) ai.attackedTime = ai.woundedAt = Clock.GameTime;
        if (hitPoints <= 0f)
        {
            _deathCause = isPlayer ? "shot by the player's side" : "shot by an NPC";
            Object.SendMessage("Die");
        }
    }

    private string _deathCause = "died";

    public void Die()
    {
        OnDying();
        if (dieSound != null) PlayAudioAtPos.instance?.PlayClipAt(dieSound, Transform.Position, fxVoulme, 1f, 1f);

        var ai = Brain;
        if (ai != null)
        {
            ai.SetState(NpcState.Dead, _deathCause);
            LeaveRosters();
            if (ai.agent != null) ai.agent.IsStopped = true;
            ai.StopAllRoutines();
        }
        OnStopped();

        var body = deadReplacement?.Object.GetComponent<ClipAnimation>();
        body?.Stop();
        int n = Random.Range(1, 4);
        if (ai?.AnimationComponent != null) ai.AnimationComponent.WrapMode = WrapMode.Once;
        body?.PlayQueued(DeathClips[n - 1]);
        // Told to die again while the body is still going: a second removal runs beside the first, as it always has.
        if (_removal == null || !_removal.Serves(this)) _removal = new RemovalSteps(this);
        var removal = _removal.InUse ? new RemovalSteps(this) : _removal;
        StartRoutine(RemovalName, removal.Begin());
    }

    /// <summary>What a death settles before anything else (a guard's kill count).</summary>
    protected virtual void OnDying() { }

    /// <summary>Takes the dead NPC off the registry and spawner lists of its side.</summary>
    protected abstract void LeaveRosters();

    /// <summary>What else stops once the controller has stopped.</summary>
    protected virtual void OnStopped() { }

    private static readonly string[] DeathClips = { "Death_1", "Death_2", "Death_3" };

    // The routine's name is part of the recorded state, so it keeps the name it had as an iterator.
    private const string RemovalName = "removeBodyFromGame";

    // How the dead body goes: half a second on the floor; in slow motion two and a half seconds more for
    // the player to see, else it sinks a step at a time and goes a second and a half after it is under.
    private sealed class RemovalSteps(NpcHealth health) : RoutineSteps
    {
        private enum Stage { Lying, SlowMotion, Sinking, SinkWaited, Under }

        private Stage _stage;
        private NavAgent? _sinking;

        public bool Serves(NpcHealth h) => ReferenceEquals(health, h);

        protected override object? Step(int index)
        {
            if (index == 0)
            {
                _stage = Stage.Lying;
                _sinking = null;
                return Wait.Seconds(0.5f);
            }
            switch (_stage)
            {
                case Stage.Lying:
                    if (health.Clock.TimeScale < 1f) { _stage = Stage.SlowMotion; return Wait.Seconds(1f); }
                    _sinking = health.deadReplacement?.Object.GetComponent<NavAgent>();
                    _stage = Stage.Sinking;
                    return Next;
                case Stage.Sinking:
                    // Compared in double precision, so an offset of exactly 0.1f still takes one more step.
                    if (_sinking != null && (double)_sinking.BaseOffset >= 0.1) { _stage = Stage.SinkWaited; return Wait.Seconds(SinkInterval); }
                    if (_sinking != null) _sinking.BaseOffset = SinkStep;
                    _stage = Stage.Under;
                    return Wait.Seconds(1.5f);
                case Stage.SinkWaited:
                    _sinking!.BaseOffset -= SinkStep;
                    _stage = Stage.Sinking;
                    return Next;
                case Stage.SlowMotion:
                    _stage = Stage.Under;
                    return Wait.Seconds(1.5f);
                default:
                    _sinking = null;
                    health.RemoveBody();
                    return Done;
            }
        }
    }

    /// <summary>The body's last step, once it has sunk.</summary>
    protected abstract void RemoveBody();
}

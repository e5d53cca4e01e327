using System.Collections;
using System.Numerics;
using Vaultbreak.Engine.Animation;
using Vaultbreak.Engine.Audio;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Navigation;
using Vaultbreak.Engine.Storage;
using Vaultbreak.Game.partner;
using Vaultbreak.Game.state;

namespace Vaultbreak.Game.npc;

/// <summary>
/// Hit points, the wound rule and death of a hostile NPC: the kill count, the last kill's slow motion,
/// one of three death clips, sinking into the floor and removal.
/// </summary>
public sealed class CharacterDamage : Component
{
    public const float WoundedBelow = 0.65f;
    public const float SlowMotionScale = 0.25f;
    public const float SlowMotionStep = 0.005f;
    private const float SinkStep = 0.1f;
    private const float SinkInterval = 0.0625f;

    public float fxVoulme;
    public AI? AIComponent;
    public Component? RemoveBodyComponent;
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
    public int raymask = 1 << 9;
    public GameHandler? gameHandlerScript;
    public friendsAI? myFriend;

    private bool _slowMotion;

    /// <summary>The partner this guard's death and shots concern: the scene's link, else the one playing.</summary>
    internal friendsAI? Friend => PartnerLinks.Resolve(myFriend, Scene);

    protected override void OnEnabled()
    {
        fxVoulme = ProfileKeys.FXValue.ReadFloat();
        myTransform = Transform;
        AIComponent = GetComponent<AI>();
        initialHitPoints = hitPoints;
    }

    public void ApplyDamage(float damage, Vector3 attackDir, Vector3 attackerPos, Transform? attacker, bool isPlayer)
    {
        if (hitPoints <= 0f) return;
        var ai = AIComponent;
        if (ai != null && !ai.damaged && hitPoints / initialHitPoints < WoundedBelow && AI.Exists(attacker))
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
            else if (!ai.ignoreFriendlyFire && AI.Exists(ai.playerObj?.Transform))
            {
                // The partner's shots count as the player's: the guard turns on the player, not on her.
                ai.TargetPlayer();
                ai.playerAttacked = true;
                ai.TargetAIComponent = null;
            }
            ai.damaged = true;
        }
        attackDir2 = attackDir;
        attackerPos2 = attackerPos;
        hitPoints = MathF.Max(hitPoints - damage, 0f);
        if (ai != null) ai.attackedTime = Clock.GameTime;
        if (hitPoints <= 0f) Object.SendMessage("Die");
    }

    public void Die()
    {
        // She stops aiming at whatever she aimed at.
        if (Friend is { IsAlive: true } friend) friend.target = null;
        CountKill();
        if (dieSound != null) PlayAudioAtPos.instance?.PlayClipAt(dieSound, Transform.Position, fxVoulme, 1f, 1f);

        var ai = AIComponent;
        if (ai != null)
        {
            ai.NPCRegistryComponent?.UnregisterNPC(ai);
            if (ai.spawned && ai.NPCSpawnerComponent is { IsAlive: true } spawner) spawner.UnregisterSpawnedNPC(ai);
            if (ai.agent != null) ai.agent.IsStopped = true;
            ai.StopAllRoutines();
        }

        var body = deadReplacement?.Object.GetComponent<ClipAnimation>();
        body?.Stop();
        int n = Random.Range(1, 4);
        if (ai?.AnimationComponent != null) ai.AnimationComponent.WrapMode = WrapMode.Once;
        body?.PlayQueued("Death_" + n);
        StartRoutine(nameof(removeBodyFromGame), removeBodyFromGame());
    }

    private void CountKill()
    {
        var game = gameHandlerScript ?? GameHandler.gsh;
        if (game == null) return;
        game.killCount++;
        // Two level reads on purpose: the controller's own and the one carried from the menu.
        if (TotalAt(game, game.currentLevel) == game.killCount) game.isLevelComplete = true;
        if (TotalAt(game, MyGameConstants.currentLevel) == game.killCount) StartRoutine(nameof(timeScaleHandler), timeScaleHandler());
        game.levelCompleteHandler();
    }

    private static int TotalAt(GameHandler game, int level) =>
        level >= 0 && level < game.totalCriminals.Length ? game.totalCriminals[level] : -1;

    public IEnumerator timeScaleHandler()
    {
        _slowMotion = true;
        Clock.TimeScale = SlowMotionScale;
        Clock.PhysicsStep = SlowMotionStep;
        yield return Wait.RealSeconds(2f);
        EndSlowMotion();
    }

    private void EndSlowMotion()
    {
        _slowMotion = false;
        Clock.TimeScale = 1f;
        Clock.PhysicsStep = Clock.DefaultPhysicsStep;
    }

    // A body removed mid slow motion (a scene change) must not leave the game slowed down.
    protected override void OnDestroyed()
    {
        if (_slowMotion) EndSlowMotion();
    }

    public IEnumerator removeBodyFromGame()
    {
        yield return Wait.Seconds(0.5f);
        if (Clock.TimeScale < 1f)
        {
            // In slow motion the body stays on the floor for the player to see.
            yield return Wait.Seconds(1f);
            yield return Wait.Seconds(1.5f);
        }
        else
        {
            var sinking = deadReplacement?.Object.GetComponent<NavAgent>();
            if (sinking != null)
            {
                // Compared in double precision, so an offset of exactly 0.1f still takes one more step.
                while ((double)sinking.BaseOffset >= 0.1)
                {
                    yield return Wait.Seconds(SinkInterval);
                    sinking.BaseOffset -= SinkStep;
                }
                sinking.BaseOffset = SinkStep;
            }
            yield return Wait.Seconds(1.5f);
        }
        var remove = notParent && Transform.Parent != null ? Transform.Parent.Object : Object;
        Destroy(remove);
    }
}

using System.Collections;
using System.Numerics;
using Vaultbreak.Engine.Animation;
using Vaultbreak.Engine.Audio;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Navigation;
using Vaultbreak.Engine.Storage;
using Vaultbreak.Game.npc;
using Vaultbreak.Game.state;

namespace Vaultbreak.Game.partner;

/// <summary>
/// The partner's hit points. Badly wounded she turns on whoever hurt her; her death counts no kill and
/// fails nothing: her body sinks and her object is switched off.
/// </summary>
public sealed class friendsCharacterDamage : Component
{
    public const float WoundedBelow = 0.65f;
    private const float SinkStep = 0.1f;
    private const float SinkInterval = 0.0625f;

    public float fxVoulme;
    public friendsAI? AIComponent;
    public friendsRemoveBody? RemoveBodyComponent;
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

    protected override void OnEnabled()
    {
        fxVoulme = ProfileKeys.FXValue.ReadFloat();
        myTransform = Transform;
        AIComponent = GetComponent<friendsAI>();
        initialHitPoints = hitPoints;
    }

    public void ApplyDamage(float damage, Vector3 attackDir, Vector3 attackerPos, Transform? attacker, bool isPlayer)
    {
        if (hitPoints <= 0f) return;
        var ai = AIComponent;
        if (ai != null && !ai.damaged && hitPoints / initialHitPoints < WoundedBelow && friendsAI.Exists(attacker))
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
            else if (!ai.ignoreFriendlyFire && friendsAI.Exists(ai.playerTransform))
            {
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
        if (dieSound != null) PlayAudioAtPos.instance?.PlayClipAt(dieSound, Transform.Position, fxVoulme, 1f, 1f);

        var ai = AIComponent;
        if (ai != null)
        {
            if (ai.spawned && ai.NPCSpawnerComponent != null && ai.NPCSpawnerComponent.IsAlive) ai.NPCSpawnerComponent.UnregisterSpawnedNPC(ai);
            if (ai.agent != null) ai.agent.IsStopped = true;
            ai.StopAllRoutines();
        }
        // Shots already on their way when she falls are not fired by a dead body.
        if (GetComponent<friendsNPCAttack>() is { } gun)
        {
            gun.CancelCall(nameof(friendsNPCAttack.FireOneShot));
            gun.Enabled = false;
        }

        var body = deadReplacement?.Object.GetComponent<ClipAnimation>();
        body?.Stop();
        int n = Random.Range(1, 4);
        if (ai?.AnimationComponent != null) ai.AnimationComponent.WrapMode = WrapMode.Once;
        body?.PlayQueued("Death_" + n);
        StartRoutine(nameof(removeBodyFromGame), removeBodyFromGame());
    }

    public IEnumerator removeBodyFromGame()
    {
        yield return Wait.Seconds(0.5f);
        if (Clock.TimeScale < 1f)
        {
            // In slow motion the body stays on the floor.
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
        Object.SetActive(false);
    }
}

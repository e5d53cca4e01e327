using System.Numerics;
using Vaultbreak.Engine.Animation;
using Vaultbreak.Engine.Audio;
using Vaultbreak.Engine.Core;
using Vaultbreak.Kit.Npc;

namespace Vaultbreak.Game.characters;

// The rule points: every place where a guard and the partner behave differently. The shared routines
// ask these and nothing else; a side answers them from its own fields.
public abstract partial class NpcBrain
{
    // --- Set-up ---

    /// <summary>The layers this NPC looks through and shoots at.</summary>
    protected abstract int SearchLayerMask { get; }

    /// <summary>How the legacy fire clip wraps: a guard's loops while it keeps firing.</summary>
    protected virtual WrapMode FireClipWrap => WrapMode.Loop;

    /// <summary>Links to the side's own gun and other parts on the same object, when enabled.</summary>
    protected abstract void LinkOwnParts();

    /// <summary>The side's own route component.</summary>
    protected abstract WaypointRoute? RouteGroup { get; }

    /// <summary>The waypoints of the route, or null when it has gone.</summary>
    private List<Transform>? Route => RouteGroup is { IsAlive: true } group ? group.wayPoints : null;

    /// <summary>The engagement range a hunter gets at spawn, whatever the scene set.</summary>
    protected abstract float HuntingAttackRange { get; }

    /// <summary>Told of every change of <see cref="State"/>, for the side's registry.</summary>
    protected virtual void StateChanged(NpcState next) { }

    // --- Perception ---

    /// <summary>The in-range part of the perception test: whether the target counts as seen.</summary>
    protected abstract bool SeesTargetInRange(Vector3 eye);

    /// <summary>Remembers the eye-to-player distance of the awareness step, where the side keeps it.</summary>
    protected virtual void NotePlayerDistance(float distance) { }

    /// <summary>The idle routines' detection condition.</summary>
    protected virtual bool Detected() => (Exists(target) && CanSeeTarget()) || heardPlayer;

    /// <summary>The attack loop's engage test.</summary>
    protected virtual bool Engaged() => CanSeeTarget();

    // --- Target choice ---

    /// <summary>Whether a detection on watch starts the attack now; a guard's first one only arms it.</summary>
    protected virtual bool AttacksOnDetection() => true;

    /// <summary>What an idle tick without a detection does to find a target.</summary>
    protected virtual void LookForTarget() { }

    /// <summary>Whether a target that left the range or was lost for good stays the target.</summary>
    protected abstract bool KeepsLostTargets { get; }

    /// <summary>Ends the attack loop at its head, whatever the target.</summary>
    protected virtual bool FightIsOver => false;

    // --- Aim and fire ---

    /// <summary>The open-fire state: turning to the target while closing in, and staying engaged without sight.</summary>
    protected virtual bool FiringAtWill => false;

    /// <summary>Whether an engaged pass at distance <paramref name="d"/> goes on to shoot.</summary>
    protected abstract bool ReadyToFire(float d);

    /// <summary>Asks the side's gun for the first shot of a burst.</summary>
    protected abstract void FireGun();

    /// <summary>Seconds after the shot before the next may start.</summary>
    protected abstract float PauseAfterShot();

    // --- Movement ---

    /// <summary>Whether a move order is taken at all (a shot in progress always refuses it).</summary>
    protected virtual bool MayMove => true;

    /// <summary>Clip handling before a move order goes to the agent.</summary>
    protected virtual void BeforeMove() { }

    /// <summary>The legacy locomotion clip and step period for a commanded speed.</summary>
    protected abstract void SetClipForSpeed(float speed);

    /// <summary>Whether standing watch walks back to the post and idles there.</summary>
    protected virtual bool KeepsPost => true;

    /// <summary>Whether the chase may move the NPC at all.</summary>
    protected virtual bool MayChase => true;

    /// <summary>What setting off after the target changes first.</summary>
    protected virtual void BeforeChase() { }

    /// <summary>The commanded speed of an engaged NPC within shooting range.</summary>
    protected virtual float SpeedWithinShootRange => runSpeed;

    /// <summary>The commanded speed while a shot winds up.</summary>
    protected virtual float SpeedWhileShooting => 0f;

    /// <summary>Sets up the step source before a foot step plays.</summary>
    protected virtual void TuneStep(AudioSource source) { }
}

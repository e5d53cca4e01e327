using System.Collections;
using System.Numerics;
using Vaultbreak.Content.Templates;
using Vaultbreak.Engine.Core;
using Vaultbreak.Game.player;
using Vaultbreak.Game.weapons;

namespace Vaultbreak.Tools.Showcase;

/// <summary>
/// A scripted player's hands for the showcase rooms: holding forward, crouching, turning the view as a
/// mouse would and tapping fire through the input controller. Each phase and moment is logged with its
/// game and real time, so screenshots can be matched to it.
/// </summary>
public abstract class PlayerHands : Component
{
    public const string ScriptRoutine = "Script";
    /// <summary>Degrees a second the view turns at most, about a brisk mouse sweep.</summary>
    public float turnRate = 160f;
    public float arriveDistance = 0.3f;
    public float aimTolerance = 0.8f;
    public float shotGap = 0.45f;
    public float legTimeout = 12f;

    public PlayerRig? rig;
    public string phase = "";
    public readonly List<(string Name, float GameTime, float RealTime)> phases = new();
    public readonly List<(string What, float GameTime, float RealTime)> moments = new();
    public bool finished;
    public int shotsPressed;

    private bool _forward;
    protected float pitchGoal = 4f;

    protected override void BeforeFirstFrame()
    {
        if (rig != null) StartRoutine(ScriptRoutine, Script());
    }

    protected abstract IEnumerator Script();

    protected void Begin(string name)
    {
        phase = name;
        phases.Add((name, Clock.GameTime, Clock.RealTime));
        Log.Info($"Showcase phase '{name}' at {Clock.GameTime:F2} s game time, {Clock.RealTime:F2} s real time");
    }

    /// <summary>Something the player would notice, logged once with its times.</summary>
    protected void Moment(string what)
    {
        moments.Add((what, Clock.GameTime, Clock.RealTime));
        Log.Info($"Showcase moment: {what} at {Clock.GameTime:F2} s game time, {Clock.RealTime:F2} s real time");
    }

    protected Vector3 Body => rig!.Player.Transform.Position;

    /// <summary>Turns toward a spot on the floor and holds forward while roughly facing it, until there.</summary>
    protected IEnumerator GoTo(Vector2 target, float tolerance = -1f, Action? eachFrame = null)
    {
        if (tolerance < 0f) tolerance = arriveDistance;
        float until = Clock.GameTime + legTimeout;
        while (true)
        {
            var p = Body;
            var to = target - new Vector2(p.X, p.Z);
            if (to.Length() <= tolerance) break;
            if (Clock.GameTime > until)
            {
                Log.Warning($"Showcase: gave up walking to {target} from {p} in phase '{phase}'");
                break;
            }
            float goal = MathF.Atan2(to.X, to.Y) * MathX.Rad2Deg;
            float error = MathX.DeltaAngle(rig!.Look.yaw, goal);
            TurnBy(error, pitchGoal - rig.Look.pitch);
            Forward(MathF.Abs(error) < 35f);
            eachFrame?.Invoke();
            yield return null;
        }
        Forward(false);
    }

    /// <summary>Turns the view onto a point for a while, as a player settling the crosshair.</summary>
    protected IEnumerator Aim(Func<Vector3> target, float seconds)
    {
        for (float end = Clock.GameTime + seconds; Clock.GameTime < end;)
        {
            AimStep(target());
            yield return null;
        }
    }

    /// <summary>Presses fire with the crosshair on the target until <paramref name="done"/>, spaced like a careful player.</summary>
    protected IEnumerator Shoot(Func<Vector3> target, Func<bool> done, int most = int.MaxValue)
    {
        var input = rig!.Input;
        float until = Clock.GameTime + legTimeout;
        float lastPress = -999f;
        int pressed = 0;
        while (!done() && pressed < most)
        {
            if (Clock.GameTime > until)
            {
                Log.Warning($"Showcase: the target still stands after {pressed} shots in phase '{phase}'");
                break;
            }
            float error = AimStep(target());
            var gun = rig.Weapons.CurrentWeaponBehaviorComponent as WeaponBehavior;
            if (gun is { bulletsLeft: 0, reloadState: false }) input.reload_gun();
            if (error < aimTolerance && !rig.Weapons.switching && gun is { reloadState: false, bulletsLeft: > 0 } && Clock.GameTime - lastPress >= shotGap)
            {
                input.fireNow();
                lastPress = Clock.GameTime;
                shotsPressed++;
                pressed++;
                yield return null;
                input.firestop();
            }
            yield return null;
        }
        input.firestop();
    }

    /// <summary>One frame of turning toward the point along the held gun's line; returns the angle left over.</summary>
    protected float AimStep(Vector3 target)
    {
        var gun = rig!.Weapons.CurrentWeaponBehaviorComponent is WeaponBehavior w ? w.Transform : rig.Camera.Transform;
        var to = target - rig.Camera.Transform.Position;
        var along = gun.Forward;
        float yawErr = MathX.DeltaAngle(Yaw(along), Yaw(to));
        float pitchErr = Pitch(to) - Pitch(along);
        TurnBy(yawErr, pitchErr);
        return MathF.Sqrt(yawErr * yawErr + pitchErr * pitchErr);
    }

    /// <summary>Waits until <paramref name="done"/> or the time runs out; false when it ran out.</summary>
    protected IEnumerator Until(Func<bool> done, float seconds, Action? eachFrame = null)
    {
        for (float end = Clock.GameTime + seconds; !done() && Clock.GameTime < end;)
        {
            eachFrame?.Invoke();
            yield return null;
        }
        if (!done()) Log.Warning($"Showcase: waited {seconds} s in vain in phase '{phase}'");
    }

    protected static float Yaw(Vector3 v) => MathF.Atan2(v.X, v.Z) * MathX.Rad2Deg;
    // Positive pitch looks down.
    protected static float Pitch(Vector3 v) => MathF.Atan2(-v.Y, MathF.Sqrt(v.X * v.X + v.Z * v.Z)) * MathX.Rad2Deg;

    protected void TurnBy(float yawDegrees, float downDegrees)
    {
        float most = turnRate * Clock.DeltaTime;
        rig!.Look.Turn(MathX.Clamp(yawDegrees, -most, most), -MathX.Clamp(downDegrees, -most, most));
    }

    protected void Forward(bool hold)
    {
        if (hold == _forward) return;
        _forward = hold;
        if (hold) rig!.Input.forward_button_Down();
        else rig!.Input.forward_button_Up();
    }
}

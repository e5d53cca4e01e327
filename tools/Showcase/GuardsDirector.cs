/*
 * Plays the guard hall scene as one coroutine that drives the player's input and waits on the
 * guards' state between phases. GuardsRoom fills in the guards, the chaser and the rig before the
 * script uses them. The time of the warning shot is the pivot: Fired compares each guard's last
 * shot with it, and the return-fire phase waits on that. NoteHearing and NoteFire run during the
 * waits and log each guard's first reaction.
 */
using System.Collections;
using System.Numerics;
using Vaultbreak.Engine.Animation;
using Vaultbreak.Engine.Core;
using Vaultbreak.Game.npc;
using Vaultbreak.Game.state;

namespace Vaultbreak.Tools.Showcase;

/// <summary>
/// The guard hall's script: watch the patrol, sneak up crouched, stand and fire one shot into the far
/// wall, watch the guards turn and return fire and the mover come round the counter, then shoot all three.
/// </summary>
public sealed class GuardsDirector : PlayerHands
{
    public AI[] guards = Array.Empty<AI>();
    public AI? chaser;
    public GameHandler? level;

    public float warningShotTime = -1f;
    public float slowMotionRealStart = -1f, slowMotionRealEnd = -1f;

    /// <summary>
    /// On the far wall straight ahead of the firing spot (both at X -2), and at 3.6 m well above
    /// the counter.
    /// </summary>
    private static readonly Vector3 WarningShotMark = new(-2f, 3.6f, GuardsRoom.Z1);

    protected override IEnumerator Script()
    {
        var input = rig!.Input;
        Begin("patrol");
        // Nested routines are stepped by hand in this form throughout, passing each yielded value
        // on to whatever runs the script.
        for (var e = Aim(() => WarningShotMark with { Y = 1.4f }, 3.5f); e.MoveNext();) yield return e.Current;

        Begin("sneak");
        input.crouch_Button_Down();
        yield return Wait.Seconds(0.4f);
        for (var e = GoTo(GuardsRoom.FiringSpot); e.MoveNext();) yield return e.Current;

        Begin("stand");
        input.crouch_Button_Up();
        for (var e = Until(() => !rig.Walker.crouched, 3f); e.MoveNext();) yield return e.Current;

        Begin("warning shot");
        for (var e = Aim(() => WarningShotMark, 0.15f); e.MoveNext();) yield return e.Current;
        // The stop condition is never true, so the limit of one shot is what ends this.
        for (var e = Shoot(() => WarningShotMark, () => false, most: 1); e.MoveNext();) yield return e.Current;
        // Must be set before anything calls Fired, which counts only shots later than this.
        warningShotTime = Clock.GameTime;
        Moment("the player fires one shot");

        Begin("guards turn");
        for (var e = Until(() => Array.TrueForAll(guards, Facing), 6f, NoteHearing); e.MoveNext();) yield return e.Current;
        Moment("all guards face the player");

        Begin("return fire");
        // The chaser is excused from firing here, because its part is to come round the counter.
        for (var e = Until(() => Array.TrueForAll(guards, g => g == chaser || Fired(g)), 6f, NoteFire); e.MoveNext();) yield return e.Current;

        Begin("chase");
        // Keeps the crosshair on the chaser while waiting, so the view follows it round.
        for (var e = Until(() => RoundedCounter(chaser!), 12f, () => { NoteFire(); AimStep(Chest(chaser!)); }); e.MoveNext();) yield return e.Current;
        Moment($"{chaser!.Object.Name} has come round the counter");

        for (int i = 0; i < guards.Length; i++)
        {
            var g = guards[i];
            var damage = g.GetComponent<CharacterDamage>()!;
            Begin($"shoot {g.Object.Name}");
            for (var e = Shoot(() => Chest(g), () => damage.hitPoints <= 0f); e.MoveNext();) yield return e.Current;
            Moment($"{g.Object.Name} falls");
            if (i < guards.Length - 1) yield return Wait.Seconds(0.6f);
        }

        // The last kill slows time in the same frame as the shot that lands it.
        Begin("slow motion");
        // Measured in real time, since game time itself is slowed during this phase.
        slowMotionRealStart = Clock.RealTime;
        Moment($"time slows to {Clock.TimeScale:F2}");
        for (var e = Until(() => Clock.TimeScale >= 1f, 4f); e.MoveNext();) yield return e.Current;
        slowMotionRealEnd = Clock.RealTime;
        Moment($"time runs again after {slowMotionRealEnd - slowMotionRealStart:F2} real seconds");
        yield return Wait.Seconds(0.5f);
        Begin("done");
        finished = true;
    }

    private static Vector3 Chest(AI g) => g.Transform.Position + new Vector3(0f, 0.25f, 0f);

    private bool Facing(AI g)
    {
        var to = Body - g.Transform.Position;
        // Height is dropped so that only the guard's heading counts; within 20 degrees to either
        // side is facing.
        return MathX.Angle(new Vector3(to.X, 0f, to.Z), g.Transform.Forward) < 20f;
    }

    private bool Fired(AI g) => g.GetComponent<NPCAttack>() is { } gun && gun.shootStartTime > warningShotTime;

    /// <summary>Past the open end of the counter and on the player's side of it.</summary>
    public static bool RoundedCounter(AI g)
    {
        var p = g.Transform.Position;
        // Only Z is compared. The counter is centred on Z 4 with its player-side face at 3.75, so
        // the guard's position must be below 3.5.
        return p.Z < GuardsRoom.CounterZ - 0.5f;
    }

    private readonly HashSet<AI> _heard = new(), _fired = new();

    /// <summary>
    /// Called repeatedly during waits; Add returns true only the first time, so each guard is
    /// logged once.
    /// </summary>
    private void NoteHearing()
    {
        foreach (var g in guards)
            if (g.heardPlayer && _heard.Add(g))
                Moment($"{g.Object.Name} heard the shot {Vector3.Distance(g.Transform.Position, Body):F1} m away");
    }

    private void NoteFire()
    {
        NoteHearing();
        foreach (var g in guards)
            if (Fired(g) && _fired.Add(g)) Moment($"{g.Object.Name} fires");
    }
}

/*
 * Plays the two-room scene as one coroutine that runs from phase to phase. PlayerHands starts
 * Script before the first frame if the rig is set, and supplies the walking, aiming and waiting
 * steps, which Script runs through by hand, passing on each yielded frame. The waits end on game
 * state, such as the player's lost hit points or the guard's, or on a time limit, after which the
 * script moves on. At the end KillerName works out from the last shot's position who brought the
 * guard down.
 */
using System.Collections;
using System.Numerics;
using Vaultbreak.Content.Templates;
using Vaultbreak.Engine.Core;
using Vaultbreak.Game.npc;
using Vaultbreak.Game.partner;
using Vaultbreak.Game.state;
using Vaultbreak.Game.weapons;

namespace Vaultbreak.Tools.Showcase;

/// <summary>
/// The two rooms' script: walk through the doorway with Zorelle behind (looking back at her on the way),
/// turn the corner into the guard's view, take his fire without shooting back, and watch her deal with him.
/// </summary>
public sealed class PartnerDirector : PlayerHands
{
    public friendsAI? partner;
    public AI? guard;
    public GameHandler? level;
    public string killedBy = "";

    private float _startHitPoints;

    protected override IEnumerator Script()
    {
        // Taken before anything can hurt the player; "under fire" ends at the first drop below
        // this value.
        _startHitPoints = rig!.FPSPlayer.hitPoints;
        Begin("settle");
        // Aim runs for its full time even once the view is on target. Turning from the start to
        // face her, about 169 degrees, takes just over a second at the default turnRate.
        for (var e = Aim(() => Head(partner!), 2.5f); e.MoveNext();) yield return e.Current;

        Begin("walk");
        for (var e = GoTo(PartnerRoom.Walk[0]); e.MoveNext();) yield return e.Current;
        Begin("look back");
        for (var e = Aim(() => Head(partner!), 2f); e.MoveNext();) yield return e.Current;

        Begin("through the door");
        for (int i = 1; i < PartnerRoom.Walk.Length; i++)
            for (var e = GoTo(PartnerRoom.Walk[i], 0.4f); e.MoveNext();) yield return e.Current;

        Begin("under fire");
        // AimStep runs on each waiting frame, so the view follows the guard if he moves.
        for (var e = Until(() => rig.FPSPlayer.hitPoints < _startHitPoints, 8f, () => AimStep(Head(guard!))); e.MoveNext();) yield return e.Current;
        Moment($"the guard hits the player ({_startHitPoints - rig.FPSPlayer.hitPoints:F0} hit points)");

        Begin("she engages");
        var damage = guard!.GetComponent<CharacterDamage>()!;
        // Both must hold: she has picked the guard as her target, and her gun has a shot on
        // record.
        for (var e = Until(() => partner!.target == guard.Transform && Fired(partner), 8f, () => AimStep(Head(guard))); e.MoveNext();) yield return e.Current;
        Moment("Zorelle fires at the guard");
        for (var e = Aim(() => Head(partner!), 2.5f); e.MoveNext();) yield return e.Current;

        Begin("watch the guard");
        for (var e = Until(() => damage.hitPoints <= 0f, 25f, () => AimStep(Head(guard))); e.MoveNext();) yield return e.Current;
        killedBy = KillerName(damage);
        Moment($"the guard falls, killed by {killedBy}; kills {level?.killCount ?? 0}");
        // Watched until just before the level-complete dialog comes up.
        for (var e = Aim(() => Head(guard), 1.2f); e.MoveNext();) yield return e.Current;
        Begin("done");
        finished = true;
    }

    private static Vector3 Head(Component c) => c.Transform.Position + new Vector3(0f, 0.45f, 0f);

    /// <summary>
    /// False when she is null or carries no friendsNPCAttack; a start time above 0 counts as having
    /// fired.
    /// </summary>
    private bool Fired(friendsAI? her) => her?.GetComponent<friendsNPCAttack>() is { } gun && gun.shootStartTime > 0f;

    /// <summary>Whose position the last shot came from: hers, the player's, or someone else's.</summary>
    private string KillerName(CharacterDamage damage)
    {
        var from = damage.attackerPos2;
        // With no partner the distance becomes the largest float, which rules her out below.
        float toHer = partner != null ? Vector3.Distance(from, partner.Transform.Position) : float.MaxValue;
        var gun = rig!.Weapons.CurrentWeaponBehaviorComponent as WeaponBehavior;
        float toPlayer = Vector3.Distance(from, rig.Camera.Transform.Position);
        // She must be within 1 of the shot's origin and nearer to it than the camera: 0.5 from her
        // and 6 from the player names her, 0.5 and 0.3 does not. Positions are those at the time
        // of the call, so call this right after the death.
        if (toHer < 1f && toHer < toPlayer) return PartnerBuilder.PartnerName;
        return toPlayer < 1f || gun is { shootStartTime: > 0f } ? "the player" : "someone else";
    }
}

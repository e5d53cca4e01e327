using System.Collections;
using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Game.player;
using Vaultbreak.Game.weapons;
using Vaultbreak.Kit.Props;

namespace Vaultbreak.Tools.Showcase;

/// <summary>
/// Walks the player through the kit room with a player's hands: the input controller's hold and
/// release handlers, the change-weapon button, the fire button and the look controller's turn, as a
/// mouse would. Each phase is logged with its game and real time, so screenshots can be matched to it.
/// </summary>
public sealed class KitDirector : PlayerHands
{
    public WeaponBehavior[] guns = Array.Empty<WeaponBehavior>();
    public BreakableProp? crate;
    public ExplosiveProp? barrel;
    public FallingProp? fixture;

    /// <summary>Set when a shot target had to take its damage directly because the shots kept missing.</summary>
    public bool usedFallback;

    public KitDirector()
    {
        // Quicker hands than the other rooms': the kit room is a short course.
        turnRate = 200f;
        aimTolerance = 0.6f;
        shotGap = 0.4f;
        legTimeout = 8f;
        pitchGoal = 6f;
    }

    protected override IEnumerator Script()
    {
        var input = rig!.Input;
        Begin("settle");
        yield return Wait.Seconds(1.2f);

        Begin("walk");
        for (var e = GoTo(new Vector2(-7f, 2f)); e.MoveNext();) yield return e.Current;

        Begin("sprint");
        input.sprintButton_Down();
        for (var e = GoTo(new Vector2(-7f, 10f), 0.6f); e.MoveNext();) yield return e.Current;
        input.sprintButton_Up();

        Begin("crouch");
        input.crouch_Button_Down();
        for (var e = GoTo(new Vector2(-4.2f, 10f)); e.MoveNext();) yield return e.Current;
        yield return Wait.Seconds(1f);
        input.crouch_Button_Up();
        yield return Wait.Seconds(0.6f);

        Begin("jump");
        bool jumped = false;
        var box = KitRoom.BoxCenter;
        for (var e = GoTo(new Vector2(box.X, box.Z), 0.25f, () =>
        {
            if (jumped || rig.Player.Transform.Position.X < box.X - 1.9f) return;
            jumped = true;
            input.jumpPress = input.jumpHold = true;
        }); e.MoveNext();)
        {
            yield return e.Current;
            if (input.jumpPress && jumped) input.jumpPress = input.jumpHold = false;
        }
        input.jumpPress = input.jumpHold = false;
        while (!rig.Walker.grounded) yield return null;
        Begin("on box");
        yield return Wait.Seconds(1.2f);

        Begin("to stairs");
        for (var e = GoTo(new Vector2(3f, 10.4f), 0.6f); e.MoveNext();) yield return e.Current;
        for (var e = GoTo(new Vector2(KitRoom.StairX, 10.4f), 0.5f); e.MoveNext();) yield return e.Current;
        Begin("stairs");
        pitchGoal = -4f;
        for (var e = GoTo(new Vector2(KitRoom.StairX, 3.4f)); e.MoveNext();) yield return e.Current;
        Begin("landing");
        for (var e = Aim(CrateTarget, 1.2f); e.MoveNext();) yield return e.Current;

        for (int i = 0; i < 3; i++)
        {
            Begin($"switch to {GunTable.Of(input.NextOwnedGun(input.weaponNo)).Name}");
            input.change_weapon();
            // The switcher lowers the gun in hand and raises the next; wait it out, then a breath.
            yield return null;
            while (rig.Weapons.switching) yield return null;
            yield return Wait.Seconds(0.5f);
        }

        Begin("shoot crate");
        for (var e = ShootOrForce(() => CrateTarget, () => crate == null || crate.broken, d => crate!.ApplyDamage(d)); e.MoveNext();) yield return e.Current;
        Begin("crate broken");
        yield return Wait.Seconds(1.5f);

        for (var e = SwitchNext(); e.MoveNext();) yield return e.Current;
        Begin("shoot barrel");
        for (var e = ShootOrForce(() => BarrelTarget, () => barrel == null || !barrel.IsAlive || barrel.detonated, d => barrel!.ApplyDamage(d)); e.MoveNext();) yield return e.Current;
        Begin("barrel exploded");
        yield return Wait.Seconds(1.8f);

        for (var e = SwitchNext(); e.MoveNext();) yield return e.Current;
        Begin("shoot fixture");
        for (var e = ShootOrForce(() => FixtureTarget, () => fixture == null || fixture.fallen, d => fixture!.ApplyDamage(d)); e.MoveNext();) yield return e.Current;
        Begin("fixture falling");
        yield return Wait.Seconds(0.8f);
        pitchGoal = 25f;
        for (var e = Aim(FixtureTarget, 1.5f); e.MoveNext();) yield return e.Current;
        Begin("fixture fallen");
        yield return Wait.Seconds(1.5f);
        Begin("done");
        finished = true;
    }

    private Vector3 CrateTarget => crate != null ? crate.Transform.Position + new Vector3(0f, 0.45f, 0f) : Vector3.Zero;
    private Vector3 BarrelTarget => barrel != null && barrel.IsAlive ? barrel.Transform.Position + new Vector3(0f, 0.5f, 0f) : KitRoom.BarrelPosition;
    private Vector3 FixtureTarget => fixture != null ? fixture.Transform.Position : KitRoom.FixturePosition;

    private IEnumerator SwitchNext()
    {
        var input = rig!.Input;
        Begin($"switch to {GunTable.Of(input.NextOwnedGun(input.weaponNo)).Name}");
        input.change_weapon();
        yield return null;
        while (rig.Weapons.switching) yield return null;
    }

    private IEnumerator Aim(Vector3 target, float seconds) => Aim(() => target, seconds);

    /// <summary>
    /// Presses fire with the crosshair on the target until it gives, taps spaced like a careful player.
    /// Unlike the other rooms' shooting, a target that will not give takes its damage directly, so the
    /// course always reaches its end (and says so in <see cref="usedFallback"/>).
    /// </summary>
    private IEnumerator ShootOrForce(Func<Vector3> target, Func<bool> done, Action<float> fallback)
    {
        var input = rig!.Input;
        float until = Clock.GameTime + legTimeout;
        float lastPress = -999f;
        while (!done())
        {
            if (Clock.GameTime > until)
            {
                Log.Warning($"Showcase: shots kept missing in phase '{phase}'; applying the damage directly");
                usedFallback = true;
                fallback(1000f);
                break;
            }
            float error = AimStep(target());
            if (error < aimTolerance && !rig.Weapons.switching && Clock.GameTime - lastPress >= shotGap)
            {
                input.fireNow();
                lastPress = Clock.GameTime;
                shotsPressed++;
                yield return null;
                input.firestop();
            }
            yield return null;
        }
        input.firestop();
    }
}

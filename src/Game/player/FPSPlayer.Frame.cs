/*
 * Splits the player's work between two clocks. EveryFrame handles pause and bullet time and turns
 * the aim mode into zoomDelay; EveryPhysicsStep reads that delay to turn the aim button into the
 * zoomed flag, then settles the crosshair and casts the use ray. Order matters in the physics
 * step: the crosshair depends on the zoom result, and the ray comes last because its pickup
 * reticle must overwrite the aiming colour. Flags such as zoomStartState and pickUpBtnState carry
 * button state from step to step, so that a held button acts once.
 */
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Physics;
using Vaultbreak.Engine.Rendering;
using Vaultbreak.Game.npc;
using Vaultbreak.Game.weapons;
using Vaultbreak.Kit.Weapons;

namespace Vaultbreak.Game.player;

// Pause, bullet time, zoom, crosshair and the use ray.
public partial class FPSPlayer
{
    private const float CrosshairReturnDelay = 0.2f;
    private const float UseAfterSprint = 0.4f;

    protected override void EveryFrame()
    {
        healthBarHandler();
        var input = InputComponent;

        if (input is { pausePress: true })
        {
            // Saves the running scale instead of assuming 1, so a pause during bullet time at 0.5
            // resumes at 0.5.
            if (Clock.TimeScale > 0f) { pausedTime = Clock.TimeScale; Clock.TimeScale = 0f; }
            else Clock.TimeScale = pausedTime;
        }

        if (allowBulletTime)
        {
            if (input is { bulletTimePress: true })
            {
                if (bulletTimeActive) { if (exitBulletTimeFx != null) PlayOnOtherFx(exitBulletTimeFx); bulletTimeActive = false; }
                else { if (enterBulletTimeFx != null) PlayOnOtherFx(enterBulletTimeFx); bulletTimeActive = true; }
            }
            if (otherfx != null) otherfx.Pitch = Clock.TimeScale;
            // The check for a positive scale keeps the bullet time ramp from lifting the game out
            // of a pause.
            if (Clock.TimeScale > 0f && bulletTimeActive)
                Clock.TimeScale = MathX.MoveTowards(Clock.TimeScale, bulletTimeSpeed, Clock.DeltaTime * 3f);
        }

        if (IronsightsComponent != null) zoomDelay = ZoomDelayFor(IronsightsComponent.zoomMode, zoomDelay);
        Regenerate();
    }

    /// <summary>Hold aims while held, toggle flips per press, both does either by how long the press lasts.</summary>
    public static float ZoomDelayFor(int zoomMode, float current) => zoomMode switch
    {
        0 => 0f,
        1 => 999f,
        2 => 0.4f,
        _ => current,
    };

    protected override void EveryPhysicsStep()
    {
        var input = InputComponent;
        var weapon = PlayerWeaponsComponent?.CurrentWeaponBehaviorComponent;
        var walker = FPSWalkerComponent;
        var aim = IronsightsComponent;
        bool reloading = aim is { reloading: true };
        float now = Clock.GameTime;

        if (input is { exitHold: true }) Runtime.RequestQuit();
        if (input is { restartHold: true }) Restart(weapon);

        // A refusal counts as letting go of the button. If it is still held when a reload ends,
        // that counts as a fresh press, and hold mode aims again.
        bool refused = input is not { zoomHold: true } || weapon is not { CanAimDownSights: true } || reloading
                       || walker is { proneMove: true } || walker is { hideWeapon: true };
        if (refused)
        {
            if (!zoomEndState)
            {
                zoomEnd = now;
                zoomEndState = true;
                zoomStartState = false;
                // Only a press longer than the delay ends the aim on release. At 0.4 a tap of 0.2
                // s leaves it on and a hold of 0.6 s ends it; 0 makes this plain hold, 999 plain
                // toggle. The delay is scaled because game time slows with the time scale, which
                // keeps the limit the same in real seconds.
                if (now - zoomStart > zoomDelay * Clock.TimeScale) zoomed = false;
            }
        }
        else if (!zoomStartState)
        {
            zoomStart = now;
            zoomStartState = true;
            zoomEndState = false;
            // The last release normally lies before this press, so the difference is negative and
            // the press flips the aim in each of the three modes.
            if (zoomEnd - zoomStart < zoomDelay * Clock.TimeScale) zoomed = !zoomed;
        }

        // Crawling overrides whatever the button logic decided. Clearing zoomStartState lets a
        // button that is still held count as a new press once the crawl stops.
        if (walker is { proneMove: true })
        {
            zoomStartState = false;
            zoomed = false;
            zoomEndState = true;
            if (!zoomBtnState) { zoomStopTime = now; zoomBtnState = true; }
        }
        else if (zoomed) zoomBtnState = false;
        else if (!zoomBtnState) { zoomStopTime = now; zoomBtnState = true; }

        UpdateCrosshairVisibility(weapon, reloading, now);

        // Hides the crosshair by its alpha and leaves Enabled to the reload and zoom rules above,
        // so the two do not undo each other.
        reticleColor = reticleColor with { A = crosshairEnabled && ShowsAimingCrosshair(weapon) ? CrosshairAlpha : 0f };
        if (_crosshair != null) _crosshair.Color = reticleColor;

        bool useHold = input is { useHold: true };
        // When the ray hits a usable object, UseRay has already set the reticle and
        // pickUpBtnState, and the lines below would put the aiming reticle back.
        if (CanUse(weapon, now) && UseRay(useHold)) return;
        if (crosshairTextureState) UpdateReticle(true);
        // Armed only after a step with the use button up, so one hold uses one object.
        pickUpBtnState = !useHold;
    }

    private void Restart(IHeldWeapon? weapon)
    {
        // Without this a restart during bullet time would carry the slowdown along.
        Clock.TimeScale = 1f;
        RequestLevelFade(false);
        Runtime.Scenes.Load(Scene.Name);
        restarting = true;
        if (FPSWalkerComponent != null)
        {
            FPSWalkerComponent.inputX = 0f;
            FPSWalkerComponent.inputY = 0f;
            FPSWalkerComponent.cancelSprint = true;
        }
        if (weapon is WeaponBehavior gun) gun.shooting = false;
    }

    private void UpdateCrosshairVisibility(IHeldWeapon? weapon, bool reloading, float now)
    {
        if (_crosshair == null) return;
        if (reloading || zoomed)
        {
            // Melee weapons and bare hands keep their crosshair; only an armed, non-melee weapon
            // hides it.
            if (weapon is { IsUnarmed: false } && !IsMelee(weapon) && _crosshair.Enabled)
            {
                _crosshair.Enabled = false;
                crosshairVisibleState = false;
            }
        }
        else if (LastShellDone(weapon, now) && !_crosshair.Enabled && now > zoomStopTime + CrosshairReturnDelay)
        {
            _crosshair.Enabled = true;
            crosshairVisibleState = true;
        }
    }

    private static bool IsMelee(IHeldWeapon weapon) => weapon is WeaponBehavior { IsMelee: true };

    // A magazine weapon shows the crosshair at once; a shell-by-shell one after its last-shell animation.
    private static bool LastShellDone(IHeldWeapon? weapon, float now) =>
        weapon is not WeaponBehavior gun || !gun.LoadsShells || now > gun.reloadLastStartTime + gun.reloadLastTime;

    private static bool ShowsAimingCrosshair(IHeldWeapon? weapon) => weapon is not WeaponBehavior { showAimingCrosshair: false };

    private bool CanUse(IHeldWeapon? weapon, float now)
    {
        var walker = FPSWalkerComponent;
        if (IronsightsComponent is { reloading: true }) return false;
        if (weapon is WeaponBehavior { lastReload: true }) return false;
        if (PlayerWeaponsComponent is { switching: true }) return false;
        if (walker == null) return true;
        if (walker.holdingObject) return false;
        // While the player is running, and for 0.4 s after a sprint, nothing can be used.
        if (walker.canRun && walker.inputY != 0f) return false;
        return now > walker.sprintStopTime + UseAfterSprint;
    }

    // True when the ray found a usable object and this step's reticle work is done.
    private bool UseRay(bool useHold)
    {
        var cam = mainCamTransform;
        if (cam == null) return false;
        float reach = reachDistance + (FPSWalkerComponent?.playerHeightMod ?? 0f);
        if (!Scene.Physics.Raycast(cam.Position, cam.Forward, out var hit, reach, rayMask) || !hit.Object.CompareTag("Usable")) return false;

        if (pickUpBtnState && useHold)
        {
            // Both messages go out because usable objects may answer to either; one without a
            // receiver is ignored.
            hit.Object.SendMessageUpwards("PickUpItem", Object, requireReceiver: false);
            hit.Object.SendMessageUpwards("ActivateObject", null, requireReceiver: false);
            pickUpBtnState = false;
            if (FPSWalkerComponent != null) FPSWalkerComponent.cancelSprint = true;
        }
        // Skipped in the step that uses the object and while the button stays down, so the reticle
        // chosen before the use remains.
        if (pickUpBtnState) pickupTex = PickupTextureFor(hit.Object) ?? pickupReticle;
        // Applied on every step over the object, held use or not: the tint pass above has just put the aiming colour back.
        UpdateReticle(false);
        pickUpBtnState = !useHold;
        return true;
    }

    private Texture2D? PickupTextureFor(SceneObject target)
    {
        // The first matching component decides; a usable object with none of the three gets the
        // general pickup reticle.
        if (target.GetComponent<WeaponPickup>() is { } gunPickup) return WeaponPickupTexture(gunPickup);
        if (target.GetComponent<HealthPickup>() is { } health) return health.healthPickupReticle;
        if (target.GetComponent<AmmoPickup>() is { } ammo) return ammo.ammoPickupReticle;
        return pickupReticle;
    }

    private Texture2D? WeaponPickupTexture(WeaponPickup pickup)
    {
        var own = pickup.weaponPickupReticle;
        var switcher = PlayerWeaponsComponent;
        var weapon = switcher?.WeaponAt(pickup.weaponNumber);
        if (switcher == null || weapon == null) return own;
        bool cannotTake = weapon.Owned || weapon is WeaponBehavior { dropWillDupe: true };
        // With all slots full, say 2 of 2, a new gun would replace one, so it can show the swap
        // reticle. A gun the player cannot take shows the refusal reticle, unless the pickup is
        // removed on use.
        if (switcher.totalWeapons == switcher.maxWeapons && weapon.CountsAsWeapon)
        {
            if (cannotTake) return pickup.removeOnUse ? own : noPickupReticle;
            return useSwapReticle ? swapReticle : own;
        }
        if (cannotTake) return pickup.removeOnUse ? own : noPickupReticle;
        return own;
    }

    /// <summary>
    /// True selects the aiming reticle, false the pickup one. crosshairTextureState remembers that
    /// the pickup reticle is showing, which tells the physics step to restore the aiming one.
    /// </summary>
    public void UpdateReticle(bool reticleType)
    {
        if (reticleType)
        {
            if (_crosshair != null) { _crosshair.Texture = aimingReticle; _crosshair.Color = reticleColor; }
            crosshairTextureState = false;
        }
        else
        {
            if (_crosshair != null) { _crosshair.Texture = pickupTex; _crosshair.Color = pickupReticleColor; }
            crosshairTextureState = true;
        }
    }

    public void ChangeCrossHair(bool isEnemy)
    {
        // Leaves crosshairTextureState alone, so the physics step does not reset the enemy reticle
        // unless a pickup reticle was showing.
        if (_crosshair != null) _crosshair.Texture = isEnemy ? enemyAimingReticle : aimingReticle;
    }
}

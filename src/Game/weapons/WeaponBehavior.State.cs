/*
 * Links a weapon to its player when it starts and when it is drawn, then keeps its pose,
 * ammunition and reload going. Each physics step decides whether a running reload is cancelled or
 * an empty magazine starts one, then works out from the player's movement whether the gun may
 * fire, and only then handles the dry click, the fire mode button and the sprint pose. Each
 * rendered frame runs due shot parts, flash fading, the reload key, the trigger and the smoothing
 * of the gun's angles. A reload is a named routine that tests its conditions, waits if it has to
 * and then moves rounds from ammo to bulletsLeft; shell loaders start it again for each step. The
 * reloading flag on IronsightsComponent is the shared sign that one is under way, so code that
 * stops the routine must clear it too.
 */
using System.Collections;
using Vaultbreak.Engine.Animation;
using Vaultbreak.Engine.Audio;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Physics;
using Vaultbreak.Engine.Rendering;
using Vaultbreak.Game.player;
using Vaultbreak.Kit;
using Vaultbreak.Kit.Ui;
using Vaultbreak.Kit.Weapons;

namespace Vaultbreak.Game.weapons;

// Start-up, drawing, the firing-pose state machine and the reload routine.
public sealed partial class WeaponBehavior
{
    /// <summary>
    /// Starting and stopping a reload must use this one name, since a shell reload is a chain of
    /// routines and the name is what finds the current one.
    /// </summary>
    public const string ReloadRoutine = "Reload";
    public const string RifleSprinting = "RifleSprinting";
    public const string PistolSprinting = "PistolSprinting";
    /// <summary>
    /// Smoothing time in seconds for the gun's angles; a larger value makes the gun follow
    /// gunAnglesTarget more slowly.
    /// </summary>
    private const float GunAngleSmoothTime = 0.14f;
    /// <summary>
    /// The camera clips that a cancelled reload jumps to their end. A clip newly played by
    /// ReloadStarts or ReloadLoads has to be listed here too, or it would run on after the cancel.
    /// </summary>
    private static readonly string[] CameraReloadClips = { "CameraReloadMP5", "CameraReloadAK47", "CameraReloadPistol", "CameraReloadSingle", "CameraSwitch" };

    /// <summary>The no-reload modifier as the game sets it; each weapon reads it once when it starts.</summary>
    public static bool NoReloadModifier { get; set; }

    private float SoundValue => soundManager?.soundValue ?? 1f;
    /// <summary>
    /// Without a player the weapon counts as held by a living one, so the hit point tests in the
    /// step and frame methods pass.
    /// </summary>
    private float PlayerHitPoints => FPSPlayerComponent?.hitPoints ?? 100f;
    private bool Zoomed => FPSPlayerComponent is { zoomed: true };
    private bool FireHeld => InputComponent is { fireHold: true };
    private bool AimReloading => IronsightsComponent is { reloading: true };
    private bool Switching => PlayerWeaponsComponent is { switching: true };
    private string SprintPose => PistolSprintAnim ? PistolSprinting : RifleSprinting;
    /// <summary>
    /// Progress of the sprint clip, where 0 is the normal firing pose. A missing animation or clip
    /// also gives 0, so it does not block the tests against 0.35.
    /// </summary>
    private float SprintPoseTime(string pose) => AnimationComponent?[pose]?.NormalizedTime ?? 0f;

    protected override void BeforeFirstFrame()
    {
        // Has to come first: the lookups below start from the player, holder and camera links that
        // it sets.
        FindLinks();
        if (playerObj != null)
        {
            var player = FPSPlayerComponent;
            // The player's links win; what it has not linked yet is found on its object.
            FPSWalkerComponent = player?.FPSWalkerComponent ?? playerObj.GetComponent<Kit.Movement.MovementController>();
            // FindLinks may just have found the switcher on the weapon holder, and that one is
            // kept; the player's link and the search among the children only fill a gap.
            PlayerWeaponsComponent ??= player?.PlayerWeaponsComponent ?? weaponObj?.GetComponentInChildren<WeaponSwitcher>(true);
            InputComponent = player?.InputComponent ?? playerObj.GetComponent<InputControl>();
            MouseLookComponent = player?.MouseLookComponent ?? mainCamTransform?.Object.GetComponentInParent<Kit.Look.LookController>() ?? MouseLookComponent;
            WeaponEffectsComponent = player?.WeaponEffectsComponent ?? weaponObj?.GetComponentInChildren<Kit.Effects.WeaponEffects>(true) ?? WeaponEffectsComponent;
        }
        ammoGuiObj = PlayerWeaponsComponent?.ammoGuiObjInstance;
        AmmoText1 = ammoGuiObj?.GetComponent<AmmoDisplay>();
        AmmoText2 = ammoGuiObj?.GetComponentsInChildren<AmmoDisplay>(true) ?? new List<AmmoDisplay>();
        if (muzzleFlash != null)
        {
            muzzleRendererComponent = muzzleFlash.Object.GetComponent<MeshRenderer>();
            if (muzzleLightObj != null) muzzleLightComponent = muzzleLightObj.GetComponent<PointLight>();
        }
        if (!unarmed)
        {
            // A melee weapon starts with a full count, so the empty-magazine tests for reloading
            // and the dry click do not hold for it at the start.
            if (IsMelee) bulletsLeft = bulletsPerClip;
            else
            {
                if (muzzleRendererComponent != null)
                {
                    muzzleRendererComponent.Enabled = false;
                    muzzleFlashColor = muzzleRendererComponent.Tint;
                }
                if (muzzleLightComponent != null) muzzleLightComponent.Enabled = false;
                bulletsLeft = Math.Clamp(bulletsLeft, 0, bulletsPerClip);
            }
            // The pellet test comes first, so a semi-automatic weapon with 8 projectiles gets 2
            // and not 3.5.
            muzzleFlashReduction = projectileCount >= 2 ? 2f : semiAuto ? 3.5f : 6.5f;
            // Clears a single layer bit and keeps the rest: a mask of binary 1011 with layer 1
            // taken out becomes 1001.
            liquidMask = bulletMask & ~(1 << GameLayers.IgnoredThroughWater);
            // Lies far enough back that the fire rate has already run out at time zero: with 0.097
            // the wait ended at -0.903.
            shootStartTime = -1f;
            shotSpreadAmt = shotSpread;
            gunAngles = gunAnglesTarget;
            Transform.LocalEulerAngles = gunAngles;
            // A negative speed runs the clip back towards its start, the pose for firing;
            // SprintPoseAnimation turns it forward when a sprint begins.
            SetSpeed(AnimationComponent, RifleSprinting, -1.5f);
            if (PistolSprintAnim) SetSpeed(AnimationComponent, PistolSprinting, -1.5f);
            SetSpeed(WeaponAnimationComponent, "Fire", fireAnimSpeed);
            SetSpeed(WeaponAnimationComponent, "Reload", reloadAnimSpeed);
            SetSpeed(WeaponAnimationComponent, "Ready", readyAnimSpeed);
            if (LoadsShells) SetSpeed(WeaponAnimationComponent, "Neutral", 1.5f);
            ammo = Math.Clamp(ammo, 0, maxAmmo);
            // This clamp also settles how the weapon loads: a step of 50 with a magazine of 30
            // becomes 30, the two are equal and LoadsShells is false. A step of 1 stays 1 and
            // loads shell by shell.
            bulletsToReload = Math.Clamp(bulletsToReload, 0, bulletsPerClip);
        }
        noReload = NoReloadModifier;
        // No last shell is being loaded when the level starts; without this the first 1.2 s refuse to fire.
        if (reloadLastStartTime == 0f) reloadLastStartTime = -reloadLastTime;
        _started = true;
    }

    /// <summary>
    /// Turns true at the very end of start-up. Until then OnEnabled does nothing unless the
    /// switcher above is in the middle of a switch.
    /// </summary>
    private bool _started;

    /// <summary>The links that start-up and every draw refresh.</summary>
    private void FindLinks()
    {
        myTransform = Transform;
        var cam = Scene.Service<RenderWorld>().MainCamera;
        var kick = cam?.Object.GetComponent<CameraKick>() ?? GetComponentInParent<CameraKick>();
        // Prefers the main camera, then the object with the kick component, and keeps the earlier
        // link when neither is found, so a refresh does not lose it.
        mainCamTransform = cam?.Transform ?? kick?.Transform ?? mainCamTransform;
        if (kick != null)
        {
            playerObj = kick.playerObj ?? playerObj;
            weaponObj = kick.weaponObj ?? weaponObj;
        }
        AnimationComponent = GetComponent<ClipAnimation>();
        WeaponAnimationComponent = weaponMesh?.GetComponent<ClipAnimation>();
        CameraAnimationComponent = mainCamTransform?.Object.GetComponent<ClipAnimation>();
        if (playerObj != null)
        {
            FPSPlayerComponent = playerObj.GetComponent<FPSPlayer>();
            IronsightsComponent = FPSPlayerComponent?.IronsightsComponent ?? playerObj.GetComponent<Kit.Aim.AimController>();
            capsule = playerObj.GetComponent<CharacterMover>();
        }
        if (weaponObj != null)
        {
            PlayerWeaponsComponent = weaponObj.GetComponent<WeaponSwitcher>() ?? PlayerWeaponsComponent;
            // The list is reused between calls, so it is emptied first; positions 0 and 1 below
            // then refer to the present holder's sources.
            aSources.Clear();
            weaponObj.GetComponents(aSources);
        }
        // By position, the first source on the holder plays shots and the second the other sounds,
        // so the order of the components matters. Either may be null, which is why their users
        // test for it.
        firefx = aSources.Count > 0 ? aSources[0] : null;
        otherfx = aSources.Count > 1 ? aSources[1] : null;
        if (firefx != null) firefx.Clip = fireSnd;
    }

    protected override void OnEnabled()
    {
        // Enabled while the scene is still being built there is nothing to link yet (start-up finds the
        // links); a gun drawn for the first time in the middle of a level still makes its draw.
        if (!_started && GetComponentInParent<WeaponSwitcher>() is not { switching: true }) return;
        FindLinks();
        // Being enabled is not enough for a draw: the switcher must be switching, and that is read
        // through the link FindLinks has just refreshed.
        if (unarmed || !Switching) return;
        // A reload left from before the gun was put away is ended here. Its flag is cleared by
        // hand because the stopped routine no longer gets to do it.
        StopRoutine(ReloadRoutine);
        if (IronsightsComponent != null) IronsightsComponent.reloading = false;
        if (otherfx != null && readySnd != null)
        {
            otherfx.Volume = SoundValue;
            otherfx.Clip = readySnd;
            otherfx.Play();
            otherfx.PlayOneShot(readySnd, SoundValue);
        }
        // Counts the draw from the previous frame. An automatic reload waits until startTime +
        // readyTime, so with 0.6 it can begin a little under 0.6 s from now.
        startTime = Clock.GameTime - Clock.DeltaTime;
        gunAngles = gunAnglesTarget;
        Transform.LocalEulerAngles = gunAngles;
        SetSpeed(WeaponAnimationComponent, "Ready", readyAnimSpeed);
        CrossFade(WeaponAnimationComponent, "Ready", 0.35f);
    }

    /// <summary>
    /// The order of the calls matters. ReloadCancelOrAuto still sees the canShoot of the previous
    /// step, FiringPose then renews it, and DryClick, FireModeButton and SprintPoseAnimation use
    /// the new value.
    /// </summary>
    protected override void EveryPhysicsStep()
    {
        if (Clock.TimeScale <= 0f || Clock.DeltaTime <= 0f) return;
        var walker = FPSWalkerComponent;
        float now = Clock.GameTime;
        // The movement input is copied once per step; FiringPose and the later start of a reload
        // both judge by these copies.
        if (walker != null) { horizontal = walker.inputX; vertical = walker.inputY; }
        if (AmmoText1 != null)
        {
            AmmoText1.ammoGui = bulletsLeft;
            // Weapons without a count use a fixed offset in place of the display's own. This
            // stands before the unarmed return so that bare hands move the display as well.
            bool noCount = IsMelee || unarmed;
            AmmoText1.horizontalOffsetAmt = noCount ? 5f : AmmoText1.horizontalOffset;
            AmmoText1.verticalOffsetAmt = noCount ? 5f : AmmoText1.verticalOffset;
        }
        if (unarmed) return;

        if (PlayerHitPoints >= 1f)
        {
            // True for reloadLastTime after the last shell went in: started at 10.0 with 1.2, it
            // holds until 11.2. During that time sprinting does not count as a reason to cancel.
            lastReload = now < reloadLastStartTime + reloadLastTime;
            ReloadCancelOrAuto(now);
            // NaN compares false with every time, so no ordered test against this field can pass
            // until a real time is stored again.
            if (walker is { canRun: true }) _shellLeavesAt = double.NaN;
            FiringPose(now);
            DryClick();
            FireModeButton();
            if (now > shootStartTime + 0.35f) bulletsJustFired = 0;
        }
        // Stands outside the hit point test, so the sprint pose can still be left after the player
        // has dropped below 1.
        SprintPoseAnimation(now);
    }

    /// <summary>
    /// Runs in two halves: a reason to cancel ends the running reload and returns, and otherwise an
    /// empty magazine may start a new one.
    /// </summary>
    private void ReloadCancelOrAuto(float now)
    {
        var walker = FPSWalkerComponent;
        bool fire = FireHeld;
        // Three separate reasons. Sprinting cancels unless fire is held or the last shell is
        // settling; holding fire breaks off a shell reload once two steps are in (with a step of
        // 1, two shells); a hidden weapon cancels in every case.
        bool mustCancel =
            (walker is { sprintActive: true, moving: true, cancelSprint: false } && !fire && !lastReload)
            || (fire && LoadsShells && bulletsReloaded >= 2 * bulletsToReload)
            || walker is { hideWeapon: true };
        if (mustCancel)
        {
            // With a reason to cancel but no reload running, the method still ends here, so no
            // automatic reload starts while that reason lasts.
            if (!AimReloading) return;
            IronsightsComponent!.reloading = false;
            StopRoutine(ReloadRoutine);
            if (LoadsShells)
            {
                bulletsReloaded = 0;
                SetSpeed(WeaponAnimationComponent, "Neutral", 1.5f);
                WeaponAnimationComponent?.Play("Neutral");
            }
            // Sends the camera clips to their end so that the camera does not go on moving for a
            // reload that has stopped.
            if (CameraAnimationComponent != null)
                foreach (var clip in CameraReloadClips)
                    if (CameraAnimationComponent[clip] is { } state) state.NormalizedTime = 1f;
            // Begun at 10.0 with a reloadTime of 1.75, a cancel after 10.875 still fills the
            // magazine; an earlier one loads nothing. The flag set below keeps this from counting
            // again until Ready clears it.
            if (!LoadsShells && now > reloadStartTime + reloadTime * 0.5f && !sprintReloadState)
            {
                // Past half the magazine is already in: the reload counts.
                FillMagazine();
                sprintReloadState = true;
            }
            else
            {
                if (otherfx != null) otherfx.Clip = null;
                if (!LoadsShells)
                {
                    // Plays the reload backwards at one and a half times its speed, 1.15 becoming
                    // -1.725, so the hands return the way they came. The forward speed is put back
                    // further down, on a step without a cancel.
                    SetSpeed(WeaponAnimationComponent, "Reload", reloadAnimSpeed * -1.5f);
                    CrossFade(WeaponAnimationComponent, "Reload", 0.35f);
                }
            }
            return;
        }
        // All of these must hold at once: the last shot's fire rate is over, the gun is up, there
        // is reserve ammunition, and neither a reload, a switch nor the draw time is in progress.
        if (bulletsLeft <= 0 && now > shootStartTime + fireRate && canShoot && ammo >= 1 && !AimReloading && !Switching && now > startTime + readyTime)
        {
            // With the modifier the magazine is refilled on the spot and ammo is not reduced,
            // though at least one round must be in reserve to get here.
            if (noReload) bulletsLeft = bulletsToReload;
            else StartRoutine(ReloadRoutine, Reload());
        }
        // Undoes the backward speed a cancel may have left. Shell loaders are left out because
        // ReloadLoads sets their clip speed at each step.
        if (!LoadsShells) SetSpeed(WeaponAnimationComponent, "Reload", reloadAnimSpeed);
        SetSpeed(WeaponAnimationComponent, "Ready", readyAnimSpeed);
    }

    /// <summary>
    /// Sets canShoot from the player's movement. Without a movement component the gun is always up;
    /// a hidden weapon is lowered only when the climb asks for it.
    /// </summary>
    private void FiringPose(float now)
    {
        var walker = FPSWalkerComponent;
        if (walker == null) { Ready(now, true); return; }
        if (walker.hideWeapon)
        {
            if (walker.lowerGunForClimb)
            {
                if (IronsightsComponent != null) IronsightsComponent.climbMove = IsMelee ? -1.4f : -0.4f;
                canShoot = false;
                sprintState = false;
            }
            else Ready(now, false);
            return;
        }
        if (IronsightsComponent != null) IronsightsComponent.climbMove = 0f;
        // Any one of these raises the gun even during a sprint, so holding fire while sprinting
        // upright is enough to bring it up.
        bool ready = (!walker.sprintActive && !walker.prone) || AimReloading || walker.crouched || (!IsMelee && Zoomed)
            || walker.cancelSprint || (!walker.grounded && walker.jumping) || walker.fallingDistance > 0.75f || (FireHeld && !walker.prone);
        // What is left is sprinting or lying prone. Forward or backward input lowers the gun in
        // both cases, sideways input only when prone; a player who gives no input keeps it up.
        if (ready) Ready(now, true);
        else if (vertical != 0f || (horizontal != 0f && walker.prone))
        {
            sprintState = false;
            canShoot = false;
        }
        else Ready(now, false);
    }

    /// <summary>
    /// Stamps recoveryTime only on the change from lowered to raised, so calling it every step does
    /// not restart the recovery. Callers that pass false leave sprintReloadState as it was.
    /// </summary>
    private void Ready(float now, bool clearSprintReload)
    {
        if (!sprintState) { recoveryTime = now; sprintState = true; }
        canShoot = true;
        if (clearSprintReload) sprintReloadState = false;
    }

    /// <summary>
    /// Clicks once per pull of the trigger: releasing it arms cantFireState and the click disarms
    /// it. Both the magazine and the reserve must be empty, since otherwise a reload would follow.
    /// </summary>
    private void DryClick()
    {
        if (!FireHeld)
        {
            cantFireState = true;
            waterFireState = false;
            return;
        }
        if (cantFireState && canShoot && bulletsLeft <= 0 && ammo <= 0 && SprintPoseTime(SprintPose) < 0.35f)
        {
            PlayOther(noammoSnd);
            shooting = false;
            cantFireState = false;
        }
    }

    private void FireModeButton()
    {
        var input = InputComponent;
        bool held = input is { fireModePress: true } || input is { xboxDpadUpPress: true };
        // Releasing the button arms the next change, so holding it down switches only once.
        if (!held) { fireModeState = true; return; }
        if (!fireModeState || !canShoot || AimReloading || SprintPoseTime(SprintPose) >= 0.35f) return;
        burstState = false;
        burstShotsFired = 0;
        if (!fireModeSelectable) return;
        bool pellets = projectileCount >= 2;
        // With burstAndAuto the presses go from semi to burst, from burst to full automatic and
        // back to semi. Without it they only turn semiAuto on and off.
        if (semiAuto)
        {
            semiAuto = false;
            muzzleFlashReduction = pellets ? 2f : 6.5f;
            if (burstAndAuto && !burstFire) burstFire = true;
        }
        else
        {
            if (burstAndAuto && burstFire) burstFire = false;
            else semiAuto = true;
            muzzleFlashReduction = pellets ? 2f : 3.5f;
        }
        fireModeState = false;
        PlayOther(noammoSnd);
    }

    /// <summary>
    /// Starts a crossfade only when the pose changes, with sprintAnimState remembering which way it
    /// last went. Restarting it every step would keep the clip from moving on.
    /// </summary>
    private void SprintPoseAnimation(float now)
    {
        var walker = FPSWalkerComponent;
        var anim = AnimationComponent;
        string pose = SprintPose;
        bool pistol = PistolSprintAnim;
        bool enter = walker != null && !canShoot && !walker.hideWeapon && !walker.crouched
            && !(walker.midPos < walker.standingCamHeight && walker.proneRisen) && !AimReloading && !walker.cancelSprint && walker.moving;
        if (enter)
        {
            if (sprintAnimState) return;
            if (PlayerWeaponsComponent != null) PlayerWeaponsComponent.sprintSwitchTime = now;
            if (anim?[pose] is { } state)
            {
                // A clip that ran backwards may stand below 0. Brought back to 0 it shows movement
                // at once instead of first making up the distance; the same is done at 1 on the
                // way out.
                if (state.NormalizedTime < 0f) state.NormalizedTime = 0f;
                state.Speed = pistol ? 4f : 2f;
                anim.CrossFade(pose, 0.35f);
            }
            sprintAnimState = true;
            if (Switching && AimReloading) CrossFade(WeaponAnimationComponent, "Reload", 0.35f);
        }
        else if (sprintAnimState)
        {
            if (PlayerWeaponsComponent != null) PlayerWeaponsComponent.sprintSwitchTime = now;
            if (anim?[pose] is { } state)
            {
                if (state.NormalizedTime > 1f) state.NormalizedTime = 1f;
                state.Speed = pistol ? -4f : -2f;
                anim.CrossFade(pose, 0.35f);
            }
            sprintAnimState = false;
        }
    }

    protected override void OnDisabled() => DropPendingShotParts();

    /// <summary>
    /// Due shot parts and bulletsHandler run even while time stands still; reloading, firing and
    /// smoothing come after the pause test. The angles go on settling without hit points, but the
    /// trigger does not.
    /// </summary>
    protected override void EveryFrame()
    {
        RunDueShotParts();
        bulletsHandler();
        if (otherfx != null) otherfx.Pitch = Clock.TimeScale;
        if (Clock.TimeScale <= 0f) return;
        if (!unarmed && PlayerHitPoints > 0f)
        {
            FadeFlashAndLight();
            ReloadRequest();
            TriggerHandling();
        }
        if (!unarmed && Clock.SmoothDeltaTime > 0f)
        {
            float dt = Clock.SmoothDeltaTime;
            gunAngles.X = SmoothDampAngle(gunAngles.X, gunAnglesTarget.X, ref gunAngleVel.X, dt);
            gunAngles.Y = SmoothDampAngle(gunAngles.Y, gunAnglesTarget.Y, ref gunAngleVel.Y, dt);
            gunAngles.Z = SmoothDampAngle(gunAngles.Z, gunAnglesTarget.Z, ref gunAngleVel.Z, dt);
            Transform.LocalEulerAngles = gunAngles;
        }
    }

    /// <summary>
    /// Aims at the target by the shorter way round. From 350 to 10 the difference is 20, so it
    /// moves towards 370 instead of turning back through 340 degrees.
    /// </summary>
    private static float SmoothDampAngle(float current, float target, ref float velocity, float dt) =>
        MathX.SmoothDamp(current, current + MathX.DeltaAngle(current, target), ref velocity, GunAngleSmoothTime, dt);

    private void ReloadRequest()
    {
        var input = InputComponent;
        if (input == null || !input.reloadPress) return;
        // The press is used up before the conditions are tested, so one that is refused is not
        // remembered and does not start a reload later.
        input.reloadPress = false;
        if (!AimReloading && ammo >= 1 && bulletsLeft < bulletsPerClip && Clock.GameTime > shootStartTime + fireRate && !FireHeld)
        {
            sprintReloadState = true;
            StartRoutine(ReloadRoutine, Reload());
        }
    }

    /// <summary>The reload routine: a whole magazine after reloadTime, or one step of shells.</summary>
    public IEnumerator Reload() => RoutineSteps.Free(reloads, this, static weapon => new ReloadSteps(weapon)).Begin();

    // A reload is started on every empty magazine and each shell its own step (a step starts the next
    // while it still runs, so there can be two): reused step objects rather than a fresh iterator each.
    private readonly List<ReloadSteps> reloads = new(2);

    /// <summary>
    /// Step 0 tests the start and then waits, goes straight on or ends; step 1 loads. The
    /// conditions are tested before the wait only, so a change during it has to stop the routine
    /// from outside.
    /// </summary>
    private sealed class ReloadSteps(WeaponBehavior weapon) : RoutineSteps
    {
        protected override object? Step(int index)
        {
            switch (index)
            {
                case 0: return weapon.ReloadStarts() ? (object?)(weapon.WaitsBeforeLoading ? Wait.Seconds(weapon.reloadTime) : Next) : Done;
                case 1: weapon.ReloadLoads(); return Done;
                default: return Done;
            }
        }
    }

    /// <summary>
    /// A magazine always takes reloadTime. A shell loader puts its first step in at once, while
    /// bulletsReloaded is still 0, and waits before each one after that.
    /// </summary>
    private bool WaitsBeforeLoading => !LoadsShells || bulletsReloaded > 0;

    // The start of a reload: false when it cannot happen now.
    private bool ReloadStarts()
    {
        var walker = FPSWalkerComponent;
        // Input above 0.75 on either axis counts as a real sprint, so a slight push of the stick
        // does not stop a reload from starting.
        bool sprintingHard = walker is { sprintActive: true, cancelSprint: false } && (MathF.Abs(horizontal) > 0.75f || MathF.Abs(vertical) > 0.75f);
        // A refusal changes no state, so an automatic reload simply asks again on the next step
        // for as long as the magazine is empty.
        if (Clock.TimeSinceSceneLoad < 2f || sprintingHard || walker is { hideWeapon: true } || ammo < 1) return false;
        if (FPSPlayerComponent != null) FPSPlayerComponent.zoomed = false;
        // Only a magazine reload starts its sound and clips here; shell loaders do so in
        // ReloadLoads, once for each step.
        if (!LoadsShells)
        {
            if (otherfx != null)
            {
                otherfx.Volume = 1f;
                otherfx.Clip = reloadSnd;
                if (reloadSnd != null) otherfx.PlayOneShot(reloadSnd, SoundValue);
            }
            string cameraClip = PistolSprintAnim ? "CameraReloadPistol" : weaponNumber is >= 5 and <= 7 ? "CameraReloadAK47" : "CameraReloadMP5";
            PlayFromStart(CameraAnimationComponent, cameraClip, 1f, 0.35f);
            PlayFromStart(WeaponAnimationComponent, "Reload", reloadAnimSpeed, 0.35f);
        }
        if (IronsightsComponent != null) IronsightsComponent.reloading = true;
        reloadStartTime = Clock.GameTime;
        burstState = false;
        burstShotsFired = 0;
        return true;
    }

    // After the wait: the magazine filled, or one step of shells loaded and the next step started.
    private void ReloadLoads()
    {
        // Taken before loading, so the tests below ask what was missing when this step began. With
        // a magazine of 6, a step of 1 and 5 loaded, it is 1: the shell goes in and this counts as
        // the last step.
        bulletsNeeded = bulletsPerClip - bulletsLeft;
        if (!LoadsShells)
        {
            if (IronsightsComponent != null) IronsightsComponent.reloading = false;
            FillMagazine();
            return;
        }
        // Less is missing than one step holds, so only the missing rounds are paid for: with a
        // step of 2, a magazine of 6 and 5 loaded, ammo drops by 1 and not by 2.
        if (bulletsNeeded < bulletsToReload)
        {
            if (ammo < bulletsNeeded) { bulletsLeft += ammo; ammo = 0; }
            else { bulletsLeft = bulletsPerClip; ammo -= bulletsNeeded; bulletsReloaded += bulletsToReload; }
        }
        else if (ammo < bulletsToReload) { bulletsLeft += ammo; ammo = 0; }
        else { bulletsLeft += bulletsToReload; ammo -= bulletsToReload; bulletsReloaded += bulletsToReload; }
        // Reached by the routine started after the last shell, when there was ammunition left for
        // it: nothing is missing any more, so it ends the chain and sets the count back for the
        // next reload.
        if (bulletsNeeded <= 0)
        {
            if (IronsightsComponent != null) IronsightsComponent.reloading = false;
            bulletsReloaded = 0;
            return;
        }
        // The next step runs as its own routine so that firing or sprinting can stop it by name.
        StartRoutine(ReloadRoutine, Reload());
        var reloadClip = WeaponAnimationComponent?["Reload"];
        // More steps follow only if this one did not cover the gap and ammunition remains.
        // Otherwise the closing sound plays and the time that lastReload is measured from is set.
        if (bulletsToReload < bulletsNeeded && ammo > 0)
        {
            if (otherfx != null) otherfx.Clip = reloadSnd;
            if (reloadClip != null) reloadClip.Speed = shellRldAnimSpeed;
        }
        else
        {
            if (otherfx != null) otherfx.Clip = reloadLastSnd;
            if (reloadClip != null) reloadClip.Speed = 1f;
            reloadLastStartTime = Clock.GameTime;
            if (IronsightsComponent != null) IronsightsComponent.reloading = false;
        }
        if (otherfx != null)
        {
            otherfx.Volume = 1f;
            otherfx.Pitch = Random.Range(0.95f * Clock.TimeScale, Clock.TimeScale);
            if (otherfx.Clip != null) otherfx.PlayOneShot(otherfx.Clip, SoundValue);
        }
        if (WeaponAnimationComponent != null && reloadClip != null)
        {
            WeaponAnimationComponent.Rewind("Reload");
            WeaponAnimationComponent.CrossFade("Reload", 0.35f);
        }
        PlayFromStart(CameraAnimationComponent, "CameraReloadSingle", 1f, 0.35f);
        reloadEndTime = Clock.GameTime;
    }

    /// <summary>
    /// Moves rounds without creating or losing any. With 12 of 30 loaded, a reserve of 40 gives 30
    /// and 22, while a reserve of 10 gives 22 and 0.
    /// </summary>
    private void FillMagazine()
    {
        bulletsNeeded = bulletsPerClip - bulletsLeft;
        if (ammo < bulletsNeeded) { bulletsLeft += ammo; ammo = 0; }
        else { ammo -= bulletsNeeded; bulletsLeft = bulletsPerClip; }
    }

    private void PlayOther(AudioClip? clip)
    {
        if (otherfx == null || clip == null) return;
        otherfx.Volume = 1f;
        otherfx.PlayOneShot(clip, SoundValue);
    }

    private static void SetSpeed(ClipAnimation? anim, string clip, float speed)
    {
        if (anim?[clip] is { } state) state.Speed = speed;
    }

    private static void CrossFade(ClipAnimation? anim, string clip, float fade)
    {
        if (anim?[clip] != null) anim.CrossFade(clip, fade);
    }

    /// <summary>
    /// The clip is rewound before the fade because it may have stopped part way or at its end, and
    /// has to be seen from its first frame.
    /// </summary>
    private static void PlayFromStart(ClipAnimation? anim, string clip, float speed, float fade)
    {
        if (anim?[clip] is not { } state) return;
        anim.Rewind(clip);
        state.Speed = speed;
        anim.CrossFade(clip, fade);
    }
}

/*
 * Eases the camera's field of view and the weapon holder's local position towards targets worked
 * out each frame from the held weapon, the movement state and the player's wish to aim. EveryFrame
 * sets the view, then runs UpdateBob, which advances the shared bob phase and weight and drives
 * the camera, and then UpdatePose, which reads the same phase and weight for the gun.
 * AimingDownSights is the one test that decides between sights and other values.
 */
using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Rendering;
using Vaultbreak.Kit.Look;
using Vaultbreak.Kit.Movement;
using Vaultbreak.Kit.Weapons;

namespace Vaultbreak.Kit.Aim;

/// <summary>
/// Aiming down the sights: the field of view between the weapon's sights field of view and the normal one, the weapon
/// holder's pose (hip, sights, sprint, landing dip, climb, pull-back after a shot), gun sway, and the
/// view bob that it hands to the camera. Every ease is exponential in frame time.
/// </summary>
public sealed class AimController : Component
{
    /// <summary>
    /// Ease rates are per second: exp(-rate * t) of the gap is left after t seconds, so 12 leaves
    /// about 30% after 0.1 s.
    /// </summary>
    private const float FovRate = 12f;
    private const float PoseRate = 10f;
    private const float SwayRate = 6f;
    private const float KickBackTime = 0.1f;

    /// <summary>0 aim while held, 1 each press toggles, 2 both.</summary>
    public int zoomMode = 2;
    public bool reloading;
    public float defaultFov = 65f;
    public float nextFov = 65f;
    public float jumpAmt;
    public float climbMove;
    public float sprintStrafeRoll = 3f, walkStrafeRoll = 1.5f;
    public float bobFrequency = 1.6f;
    public float bobPitchDegrees = 0.6f, bobRollDegrees = 0.8f, bobSideMeters = 0.02f, bobUpMeters = 0.03f;
    public float swayMeters = 0.0025f, maxSway = 0.03f;
    public float switchLowerMeters = 0.35f;

    public Transform? weaponHolder;
    public SceneObject? cameraObj;
    public Camera? cameraComponent;
    public ICameraBob? cameraBob;
    public MovementController? FPSWalkerComponent;
    public IShooterPlayer? FPSPlayerComponent;
    public WeaponSwitcher? PlayerWeaponsComponent;
    public LookController? MouseLookComponent;
    public ILookInput? LookInput;

    private Vector3 _pose;
    private Vector2 _sway;
    private float _bobPhase;
    private float _bobWeight;

    public Vector3 HolderOffset => _pose;

    /// <summary>
    /// Fills only links that are still null. The weapon holder, camera object and weapon switcher
    /// are not searched for, so they must be assigned from outside.
    /// </summary>
    protected override void BeforeFirstFrame()
    {
        FPSWalkerComponent ??= GetComponent<MovementController>();
        FPSPlayerComponent ??= GetComponent<IShooterPlayer>();
        LookInput ??= GetComponent<ILookInput>();
        if (cameraObj != null)
        {
            cameraComponent ??= cameraObj.GetComponent<Camera>();
            cameraBob ??= cameraObj.GetComponent<ICameraBob>();
            MouseLookComponent ??= cameraObj.GetComponentInParent<LookController>();
        }
        nextFov = defaultFov;
        if (weaponHolder != null) _pose = weaponHolder.LocalPosition;
    }

    public IHeldWeapon? CurrentWeapon => PlayerWeaponsComponent?.CurrentWeaponBehaviorComponent;

    /// <summary>True when the sights are up: the player aims, the weapon can aim and no reload runs.</summary>
    public bool AimingDownSights
    {
        get
        {
            var w = CurrentWeapon;
            return FPSPlayerComponent is { Zoomed: true } && w is { CanAimDownSights: true, IsUnarmed: false } && !reloading;
        }
    }

    public float TargetFov
    {
        get
        {
            var w = CurrentWeapon;
            return AimingDownSights && w != null ? w.Aim.SightsFieldOfView : defaultFov;
        }
    }

    protected override void EveryFrame()
    {
        float dt = Clock.DeltaTime;
        if (dt <= 0f) return;
        var w = CurrentWeapon;
        bool ads = AimingDownSights;

        nextFov = Ease(nextFov, TargetFov, FovRate, dt);
        if (cameraComponent != null) cameraComponent.FieldOfView = nextFov;
        if (MouseLookComponent != null) MouseLookComponent.zoomSensitivity = ads && w != null ? w.Aim.SightsLookGain : 1f;

        UpdateBob(w, dt);
        if (weaponHolder != null) UpdatePose(w, ads, dt);
    }

    private void UpdatePose(IHeldWeapon? w, bool ads, float dt)
    {
        var walker = FPSWalkerComponent;
        Vector3 target = Vector3.Zero;
        if (w != null)
        {
            var poses = w.Poses;
            if (ads) target = poses.Sights;
            else if (walker is { canRun: true, moving: true }) target = poses.Sprint;
            else target = poses.Hip;
            // The pull-back is added to the target, not to the pose, for 0.1 s after a shot. At a
            // pose rate of 10, a single shot reaches about 63% of it before the target drops back.
            if (Clock.GameTime - w.LastShotTime < KickBackTime) target.Z += ads ? w.Aim.SightsKickBack : w.Aim.HipKickBack;
        }
        target.Y += jumpAmt + climbMove * 0.25f;
        if (PlayerWeaponsComponent != null) target.Y -= PlayerWeaponsComponent.lowerAmt * switchLowerMeters;

        float swayScale = w == null ? 1f : ads ? w.Aim.SightsSway : w.Aim.HipSway;
        var look = LookInput?.LookDelta ?? Vector2.Zero;
        // The minus sign makes the gun trail the view. The weapon's scale is applied before the
        // clamp, so the limit does not depend on the weapon: at scale 1, 10 look units give 0.025
        // m, and 12 or more give 0.03 m.
        var swayTarget = Vector2.Clamp(-look * swayMeters * swayScale, new Vector2(-maxSway), new Vector2(maxSway));
        // The old value is the second argument because the exponential is the share of it that
        // stays.
        _sway = Vector2.Lerp(swayTarget, _sway, MathF.Exp(-SwayRate * dt));

        var bob = BobOffset(w, ads);
        target += new Vector3(_sway.X + bob.X, _sway.Y + bob.Y, 0f);
        _pose = Vector3.Lerp(target, _pose, MathF.Exp(-PoseRate * dt));
        weaponHolder!.LocalPosition = _pose;
    }

    private void UpdateBob(IHeldWeapon? w, float dt)
    {
        var walker = FPSWalkerComponent;
        float speed = 0f, walk = 4f;
        bool onGround = true;
        if (walker != null)
        {
            speed = new Vector2(walker.velocity.X, walker.velocity.Z).Length();
            walk = MathF.Max(0.1f, walker.walkSpeed);
            onGround = walker.grounded;
        }
        // There is no bob in the air. At a walk speed of 4, moving at 2 gives a weight of 0.5, and
        // 7.5 gives 1.5 instead of 1.875.
        float weight = onGround ? MathX.Clamp(speed / walk, 0f, 1.5f) : 0f;
        _bobWeight = Ease(_bobWeight, weight, PoseRate, dt);
        // The phase follows distance covered, so the bob quickens with speed. Wrapping at a full
        // turn causes no jump, because the sines taken from it repeat over that span.
        _bobPhase = (_bobPhase + speed * bobFrequency * dt) % (MathF.PI * 2f);

        var amounts = BobAmounts(w);
        float ax = amounts.X, ay = amounts.Y;
        float s = MathF.Sin(_bobPhase), s2 = MathF.Sin(_bobPhase * 2f);
        float k = _bobWeight * (AimingDownSights ? 0.25f : 1f);
        if (cameraBob != null)
        {
            cameraBob.BobAngles = new Vector3(s2 * bobPitchDegrees * ay * k, 0f, s * bobRollDegrees * ax * k);
            // Y carries the eye height as well as the bob, so posture changes go out through here
            // too. Subtracting 0.5 centres the bob: with weight and amounts at 1 it swings 0.015 m
            // either way.
            cameraBob.BobOffset = new Vector2(s * bobSideMeters * ax * k, (walker?.midPos ?? 0f) + (MathF.Abs(s) - 0.5f) * bobUpMeters * ay * k);
        }
    }

    private Vector2 BobAmounts(IHeldWeapon? w)
    {
        if (w == null) return Vector2.One;
        var walker = FPSWalkerComponent;
        if (walker is { prone: true }) return w.Bob.Prone;
        if (walker is { canRun: true }) return w.Bob.Sprint;
        return w.Bob.Walk;
    }

    private Vector2 BobOffset(IHeldWeapon? w, bool ads)
    {
        var amounts = BobAmounts(w);
        float ax = amounts.X, ay = amounts.Y;
        float k = _bobWeight * (ads ? 0.1f : 1f);
        // The negated absolute sine only dips the gun, twice per phase cycle, while X swings
        // across once.
        return new Vector2(MathF.Sin(_bobPhase) * 0.012f * ax * k, -MathF.Abs(MathF.Sin(_bobPhase)) * 0.01f * ay * k);
    }

    private static float Ease(float current, float target, float rate, float dt)
    {
        float v = target + (current - target) * MathF.Exp(-rate * dt);
        // An exponential ease never quite arrives, so the last 0.001 is snapped to the target.
        return MathF.Abs(v - target) < 1e-3f ? target : v;
    }
}

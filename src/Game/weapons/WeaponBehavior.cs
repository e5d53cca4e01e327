/*
 * Holds the state that the trigger, reload, pose and effect code of a weapon shares, and shows it
 * to the rest of the game through two interfaces. Most fields are either settings of the weapon or
 * running state that the physics step and the frame update pass between them. The interface
 * members keep no copies: they read the fields, or build a small value from them, each time they
 * are asked, so a changed field shows at the next read. The loading style and the melee kind are
 * worked out from other fields and have no flag of their own.
 */
using System.Numerics;
using Vaultbreak.Engine.Animation;
using Vaultbreak.Engine.Audio;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Physics;
using Vaultbreak.Engine.Rendering;
using Vaultbreak.Engine.UI;
using Vaultbreak.Game.audio;
using Vaultbreak.Game.partner;
using Vaultbreak.Game.player;
using Vaultbreak.Game.state;
using Vaultbreak.Kit.Aim;
using Vaultbreak.Kit.Effects;
using Vaultbreak.Kit.Look;
using Vaultbreak.Kit.Movement;
using Vaultbreak.Kit.Ui;
using Vaultbreak.Kit.Weapons;

namespace Vaultbreak.Game.weapons;

/// <summary>
/// One of the player's weapons under the weapon holder: trigger handling, shots and hit resolution,
/// ammunition and reload, firing poses, recoil, muzzle flash and shells. Split over the partial files
/// by job; the fields stay here in the order the designers see them.
/// </summary>
public sealed partial class WeaponBehavior : Component, IHeldWeapon, IAmmoHolder
{
    // Links and identity
    public soundManagerGamePlay? soundManager;
    public SceneObject? playerObj;
    public SceneObject? weaponObj;
    public SceneObject? weaponDropObj;
    public SceneObject? weaponMesh;
    public ClipAnimation? AnimationComponent;
    public ClipAnimation? WeaponAnimationComponent;
    public ClipAnimation? CameraAnimationComponent;
    public bool haveWeapon;
    /// <summary>
    /// Besides being the slot, the number chooses the camera's reload clip: 5 to 7 share one,
    /// unless PistolSprintAnim is set, which is tested first.
    /// </summary>
    public int weaponNumber;

    // Ammunition and damage
    public int ammo = 150;
    /// <summary>
    /// Upper limit of bulletsLeft. A normal reload only moves rounds between ammo and the magazine,
    /// so the sum of the two stays the same.
    /// </summary>
    public int bulletsPerClip = 30;
    /// <summary>
    /// Rounds put in by one reload step. Start-up limits it to bulletsPerClip, so the default of 50
    /// acts as 30 and means a whole magazine.
    /// </summary>
    public int bulletsToReload = 50;
    public int maxAmmo = 999;
    public int damage = 10;
    public int force = 200;
    public float range = 100f;
    /// <summary>
    /// Seconds after a shot before a reload may begin, whether it is automatic or asked for with
    /// the key.
    /// </summary>
    public float fireRate = 0.097f;
    /// <summary>
    /// From 2 upwards the weapon is treated as firing pellets, which chooses its flash reduction
    /// ahead of the fire mode.
    /// </summary>
    public int projectileCount = 1;
    public int hitCount;
    /// <summary>Shots (not pellets) that have landed on a hostile, and of them those that dropped it: the HUD's hit marker counts on them.</summary>
    public int shotsLanded, shotsThatKilled;
    public bool fireModeSelectable;
    /// <summary>
    /// True when the fire mode button has been released since the last change, so the next press
    /// may count.
    /// </summary>
    public bool fireModeState;
    public bool semiAuto;
    public bool semiState;
    public bool burstFire;
    public bool burstAndAuto;
    public int burstShots = 3;
    public bool burstState;
    /// <summary>
    /// Set back to 0 by a reload and by the fire mode button, together with burstState, so a broken
    /// burst is not carried over.
    /// </summary>
    public int burstShotsFired;
    public bool burstHold;
    public bool silentShots;
    public bool fireableUnderwater = true;
    /// <summary>
    /// Cleared as soon as the trigger is released.
    /// </summary>
    public bool waterFireState;
    public bool unarmed;
    /// <summary>
    /// Any value other than 0 makes the weapon a melee one, so a melee weapon needs a delay even if
    /// it is tiny.
    /// </summary>
    public float meleeSwingDelay;
    public bool swingSide;
    /// <summary>
    /// Game time of the last shot. Start-up moves it to -1 for armed weapons, while an unarmed one
    /// keeps this value.
    /// </summary>
    public float shootStartTime = -16f;

    // Displays and links to the player's components
    public SceneObject? ammoGuiObj;
    public AmmoDisplay? AmmoText1;
    public List<AmmoDisplay> AmmoText2 = new();
    public Transform? myTransform;
    public Transform? mainCamTransform;
    public MovementController? FPSWalkerComponent;
    public WeaponSwitcher? PlayerWeaponsComponent;
    public AimController? IronsightsComponent;
    public FPSPlayer? FPSPlayerComponent;
    public InputControl? InputComponent;
    public LookController? MouseLookComponent;
    public WeaponEffects? WeaponEffectsComponent;

    // Handling
    public bool showAimingCrosshair = true;
    public bool droppable = true;
    public bool addsToTotalWeaps = true;
    public bool dropWillDupe;
    public float weaponUnzoomXPosition = -0.02f;
    public float weaponUnzoomYPosition = 0.0127f;
    public float weaponUnzoomZPosition;
    public float weaponZoomXPosition = -0.07f;
    public float weaponZoomYPosition = 0.032f;
    public float weaponZoomZPosition;
    public float weaponSprintXPosition = 0.075f;
    public float weaponSprintYPosition = 0.0075f;
    public float weaponSprintZPosition;
    public bool canZoom = true;
    public float zoomFOV = 55f;
    public float zoomSensitivity = 0.3f;
    public float swayAmountUnzoomed = 1f;
    public float swayAmountZoomed = 1f;
    public bool PistolSprintAnim;
    public float sprintBobAmountX = 1f;
    public float sprintBobAmountY = 1f;
    public float walkBobAmountX = 1f;
    public float walkBobAmountY = 1f;
    public float proneBobAmountX = 1f;
    public float proneBobAmountY = 1f;
    public Vector3 gunAnglesTarget;
    public Vector3 gunAngles;
    /// <summary>
    /// Carried from frame to frame by the smoothing of gunAngles; changing it from elsewhere would
    /// make the gun jerk.
    /// </summary>
    public Vector3 gunAngleVel;

    // Pose and reload state
    public bool canShoot = true;
    public bool shooting;
    public bool sprintAnimState;
    /// <summary>
    /// True while the gun is up and false while it is lowered. Ready uses the change to stamp
    /// recoveryTime.
    /// </summary>
    public bool sprintState;
    public float recoveryTime;
    public float horizontal;
    public float vertical;
    public float fireAnimSpeed = 1f;
    public int bulletMask;
    public int liquidMask;
    /// <summary>
    /// Worked out afresh at each load as bulletsPerClip less bulletsLeft; between reloads it is out
    /// of date.
    /// </summary>
    public int bulletsNeeded;
    public int bulletsLeft;
    /// <summary>
    /// Rounds counted through one chain of shell steps. Above 0 it makes the next step wait, and at
    /// twice the step size it lets the trigger break the reload off.
    /// </summary>
    public int bulletsReloaded;
    /// <summary>
    /// Seconds for a whole magazine, or for each shell step after the first.
    /// </summary>
    public float reloadTime = 1.75f;
    public float reloadStartTime;
    public bool reloadState;
    /// <summary>
    /// While true, a cancelled magazine reload is not counted as done after half its time. Raising
    /// the gun clears it.
    /// </summary>
    public bool sprintReloadState;
    public float reloadEndTime;
    public float reloadAnimSpeed = 1.15f;
    public float shellRldAnimSpeed = 0.7f;
    public float readyAnimSpeed = 1f;
    /// <summary>
    /// Seconds after the draw during which an empty magazine does not start a reload by itself.
    /// </summary>
    public float readyTime = 0.6f;
    public float recoveryTimeAmt;
    public float startTime;
    public float reloadLastTime = 1.2f;
    /// <summary>
    /// A value of 0 is taken as not set: start-up then moves it back by reloadLastTime, so that the
    /// waiting time is already over.
    /// </summary>
    public float reloadLastStartTime;
    public bool lastReload;
    /// <summary>
    /// True once the trigger has been released, which allows one dry click at the next pull.
    /// </summary>
    public bool cantFireState;

    // Muzzle flash, light and barrel smoke
    public Transform? muzzleFlash;
    public float muzzleFlashReduction = 6.5f;
    public Color muzzleFlashColor = new(1f, 1f, 1f, 0f);
    public SceneObject? muzzleLightObj;
    public float muzzleLightDelay = 0.1f;
    public float muzzleLightReduction = 100f;
    public MeshRenderer? muzzleRendererComponent;
    public PointLight? muzzleLightComponent;
    public MeshRenderer? muzzleSmokeComponent;
    public bool useBarrelSmoke = true;
    public int barrelSmokeShots;
    public Transform? barrelSmokePos;
    /// <summary>
    /// Goes back to 0 when 0.35 s have passed since the last shot, so it counts shots in quick
    /// succession.
    /// </summary>
    public int bulletsJustFired;
    public bool emitBarrelSmoke;
    public float barrelSmokeTime;
    public Color muzzleSmokeColor = Color.White;
    public float muzzleSmokeAlpha = 0.25f;
    public bool useTracers = true;
    public float shotSpread;
    public float shotSpreadAmt;

    // Recoil
    public Quaternion kickRotation = Quaternion.Identity;
    public float kickUp = 7f;
    public float kickSide = 2f;
    public float kickUpAmt;
    public float kickSideAmt;
    public float kickBackAmtUnzoom = -0.025f;
    public float kickBackAmtZoom = -0.0175f;
    public bool useViewClimb;
    public float viewClimbUp = 1f;
    public float viewClimbSide = 1f;
    public float viewClimbRight = 0.75f;
    public bool useRecoilIncrease;
    public int shotsBeforeRecoil = 4;
    public float viewKickIncrease = 1.75f;
    public float aimDirRecoilIncrease = 2f;

    // Shells
    public SceneObject? shellPrefabRB;
    public SceneObject? shellPrefabMesh;
    public SceneObject? shell;
    public SceneObject? shell2;
    public Vector3 shellEjectDirection;
    public Transform? shellEjectPosition;
    public Transform? shellEjectPositionZoom;
    public Transform? shellEjectPos;
    public Vector3 shellScale = Vector3.One;
    public float shellEjectDelay;
    public float shellForce = 0.2f;
    public float shellUp = 0.75f;
    public float shellSide = 1f;
    public float shellForward = 0.1f;
    public float shellRotateUp = 0.25f;
    public float shellRotateSide = 0.25f;
    public int shellDuration = 5;

    // Audio and the rest
    public List<AudioSource> aSources = new();
    public AudioSource? firefx;
    /// <summary>
    /// Shared by the draw, reload and click sounds. Its pitch is set to the time scale every frame,
    /// so they slow down with the game.
    /// </summary>
    public AudioSource? otherfx;
    public AudioClip? fireSnd;
    public AudioClip? reloadSnd;
    public AudioClip? reloadLastSnd;
    /// <summary>
    /// Also played as the click when the fire mode changes.
    /// </summary>
    public AudioClip? noammoSnd;
    public AudioClip? readySnd;
    public CharacterMover? capsule;
    public GameHandler? gameHandlerScript;
    public bool once;
    public bool onceAgain;
    public UiText? countMagzineBullets;
    /// <summary>
    /// Copied from NoReloadModifier at start-up, so changing the modifier later does not reach a
    /// weapon that has already started.
    /// </summary>
    public bool noReload;
    public friendsAI? myFriend;

    /// <summary>A magazine weapon reloads whole clips; a smaller step means it loads one shell at a time.</summary>
    public bool LoadsShells => bulletsToReload != bulletsPerClip;
    public bool IsMelee => meleeSwingDelay != 0f;

    SceneObject IHeldWeapon.Object => Object;
    int IHeldWeapon.Slot => weaponNumber;
    bool IHeldWeapon.Owned { get => haveWeapon; set => haveWeapon = value; }
    bool IHeldWeapon.IsUnarmed => unarmed;
    bool IHeldWeapon.CanDrop => droppable;
    bool IHeldWeapon.CountsAsWeapon => addsToTotalWeaps;
    bool IHeldWeapon.IsFiring => shooting;
    bool IHeldWeapon.CanAimDownSights => canZoom;
    /// <summary>
    /// Can be negative before the first shot, so callers should compare it with the current time
    /// and not test it for 0.
    /// </summary>
    float IHeldWeapon.LastShotTime => shootStartTime;
    /// <summary>
    /// Three offsets in a fixed order: held normally, aimed and sprinting. Swapping two would still
    /// compile, as all of them are vectors.
    /// </summary>
    WeaponPoses IHeldWeapon.Poses => new(
        new Vector3(weaponUnzoomXPosition, weaponUnzoomYPosition, weaponUnzoomZPosition),
        new Vector3(weaponZoomXPosition, weaponZoomYPosition, weaponZoomZPosition),
        new Vector3(weaponSprintXPosition, weaponSprintYPosition, weaponSprintZPosition));
    AimHandling IHeldWeapon.Aim => new(zoomFOV, zoomSensitivity, swayAmountUnzoomed, swayAmountZoomed, kickBackAmtUnzoom, kickBackAmtZoom);
    WeaponBob IHeldWeapon.Bob => new(
        new Vector2(walkBobAmountX, walkBobAmountY), new Vector2(sprintBobAmountX, sprintBobAmountY), new Vector2(proneBobAmountX, proneBobAmountY));
    ShellSpin IHeldWeapon.Shells => new(shellRotateUp, shellRotateSide, shellDuration);
    /// <summary>
    /// Sets the reserve only, not the magazine, and stores the value as given; whoever adds rounds
    /// has to keep to MaxAmmo.
    /// </summary>
    int IAmmoHolder.Ammo { get => ammo; set => ammo = value; }
    int IAmmoHolder.MaxAmmo => maxAmmo;
}

/*
 * Holds the settings and running state that start-up, damage and healing work on, and shows part
 * of it to the kit through IShooterPlayer. Start-up fills references such as InputComponent by
 * component lookup, so code using them must allow for null. It also replaces hitPoints,
 * healthLeft, totalHitPoints, healthOfPlayer and fxVoulme, so values given to those earlier do not
 * last. The interface members keep no copies: they read the fields at the time of the call, and
 * Zoomed can also write its field.
 */
using System.Numerics;
using Vaultbreak.Engine.Audio;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Rendering;
using Vaultbreak.Engine.UI;
using Vaultbreak.Game.state;
using Vaultbreak.Game.ui;
using Vaultbreak.Game.weapons;
using Vaultbreak.Kit.Aim;
using Vaultbreak.Kit.Effects;
using Vaultbreak.Kit.Look;
using Vaultbreak.Kit.Movement;
using Vaultbreak.Kit.Props;
using Vaultbreak.Kit.Weapons;

namespace Vaultbreak.Game.player;

/// <summary>
/// The player's health and what being hit does (flash, pain sound, camera jerk, death), the crosshair
/// overlay, zoom and the use ray; the hub through which weapons and input find the kit's controllers.
/// </summary>
public partial class FPSPlayer : Component, IShooterPlayer, IDamageReceiver
{
    public float fxVoulme;
    public AimController? IronsightsComponent;
    public InputControl? InputComponent;
    public MovementController? FPSWalkerComponent;
    public WeaponSwitcher? PlayerWeaponsComponent;
    public WorldRecenter? WorldRecenterComponent;
    /// <summary>
    /// Start-up does not fill this one, unlike the references around it.
    /// </summary>
    public WeaponBehavior? WeaponBehaviorComponent;
    public LookController? MouseLookComponent;
    public WeaponEffects? WeaponEffectsComponent;

    public List<SceneObject> children = new();
    public SceneObject? weaponCameraObj;
    /// <summary>
    /// Start-up looks here for both the weapon switcher and the weapon effects; if it is null,
    /// neither is looked up.
    /// </summary>
    public SceneObject? weaponObj;
    public SceneObject? painFadeObj;
    public SceneObject? levelLoadFadeObj;
    public SceneObject? healthGuiObj, healthGuiObjInstance, hungerGuiObj, hungerGuiObjInstance, thirstGuiObj, thirstGuiObjInstance;
    public SceneObject? helpGuiObj, helpGuiObjInstance, PickUpGuiObj, PickUpGuiObjGuiObjInstance;
    public SceneObject? CrosshairGuiObj;
    public SceneObject? CrosshairGuiObjInstance;
    public Transform? mainCamTransform;

    public bool removePrefabRoot = true;
    /// <summary>
    /// This 100 is replaced at start-up by 400, 700 or 1e19, depending on the health tier.
    /// </summary>
    public float hitPoints = 100f;
    /// <summary>
    /// Limits healing, not the starting health: with a start of 400, HealPlayer has no effect until
    /// hitPoints falls below 200.
    /// </summary>
    public float maximumHitPoints = 200f;
    public bool godMode;
    public bool regenerateHealth;
    public float maxRegenHealth = 100f;
    public float healthRegenDelay = 7f;
    public float healthRegenRate = 25f;
    /// <summary>
    /// Game time of the last hit that got past the dead and god mode test, even if tier 2 lost no
    /// health by it.
    /// </summary>
    public float timeLastDamaged;

    public bool usePlayerHunger;
    public float maxHungerPoints = 100f;
    public float hungerInterval = 7f;
    public float hungerPoints;
    public float lastHungerTime;
    public float lastStarveTime;
    public float starveInterval = 3f;
    public float starveDmgAmt = -5f;
    public bool usePlayerThirst;
    public float maxThirstPoints = 100f;
    public float thirstInterval = 7f;
    public float thirstPoints;
    public float lastThirstTime;
    public float lastThirstDmgTime;
    public float thirstDmgInterval = 3f;
    public float thirstDmgAmt = -5f;

    public bool allowBulletTime = true;
    public bool showHelpText = true;
    /// <summary>
    /// Game time after which a pain sound may play again. It starts below zero because the test is
    /// strict, so a hit at time 0 is heard.
    /// </summary>
    public float gotHitTimer = -1f;
    /// <summary>
    /// A hit uses only the red, green and blue; its alpha is worked out from the damage.
    /// </summary>
    public Color PainColor = new(0.221f, 0f, 0f, 0.44f);
    public Texture2D? painTexture;
    public Color painFadeColor = new(0f, 0f, 0f, 0f);
    /// <summary>
    /// Used as a divisor, so a larger value makes the camera jerk weaker. It must not be zero.
    /// </summary>
    public float painScreenKickAmt = 0.016f;
    public float bulletTimeSpeed = 0.35f;
    public float pausedTime;
    public bool bulletTimeActive;
    public bool zoomBtnState = true;
    public float zoomStopTime;
    public bool zoomed;
    public float zoomStart = -2f;
    public bool zoomStartState;
    public float zoomEnd;
    public bool zoomEndState;
    public float zoomDelay = 0.4f;

    public bool crosshairEnabled = true;
    public bool crosshairVisibleState = true;
    public bool crosshairTextureState;
    public bool useSwapReticle = true;
    public Texture2D? aimingReticle;
    public Texture2D? enemyAimingReticle;
    public Texture2D? pickupReticle;
    public Texture2D? swapReticle;
    public Texture2D? noPickupReticle;
    public Texture2D? pickupTex;
    public Color pickupReticleColor = Color.White;
    /// <summary>
    /// Start-up keeps the colour but sets the alpha to 0.25, or to 0 when the crosshair is off.
    /// </summary>
    public Color reticleColor = Color.White;
    public int rayMask;
    public float reachDistance = 2.1f;
    public bool pickUpBtnState = true;
    /// <summary>
    /// While this is true, InputControl stops reading input and holds fire off.
    /// </summary>
    public bool restarting;

    public AudioClip? painLittle, painBig, painDrown;
    public AudioClip? gasp, catchBreath, jumpfx;
    public AudioClip? die, dieDrown;
    public AudioClip? enterBulletTimeFx, exitBulletTimeFx;
    public List<AudioSource> aSources = new();
    public AudioSource? otherfx;

    public GameHandler? gameHandlerScript;
    public UiImage? healthBarImage;
    /// <summary>
    /// Share of totalHitPoints, not clamped: a hit of 500 on 400 hit points leaves -0.25.
    /// </summary>
    public float healthLeft;
    public float totalHitPoints;
    public uiHandler? uiHanlerScript;
    /// <summary>
    /// The tier from HealthModifiers, 0 to 2, and not an amount of health.
    /// </summary>
    public int healthOfPlayer;

    float IShooterPlayer.HitPoints => hitPoints;
    bool IShooterPlayer.Zoomed { get => zoomed; set => zoomed = value; }
    bool IShooterPlayer.Restarting => restarting;
    float IShooterPlayer.EffectsVolume => fxVoulme;
    AudioClip? IShooterPlayer.JumpSound => jumpfx;
    AudioClip? IShooterPlayer.GaspSound => gasp;
    AudioClip? IShooterPlayer.CatchBreathSound => catchBreath;
}

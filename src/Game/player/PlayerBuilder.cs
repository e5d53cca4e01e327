/*
 * Assembles the player from scene objects and components and hands back references to them.
 * PlayerBuilder.Build reads a PlayerSetup and creates two separate trees, one for the body and one
 * for the camera with the weapon holder beneath it. It links their components once both trees
 * exist, because body, look and weapons refer to each other, and then packs everything into a
 * PlayerRig. The builder keeps no state between calls, so each call creates a new set of objects
 * and templates.
 */
using System.Numerics;
using Vaultbreak.Engine.Animation;
using Vaultbreak.Engine.Audio;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Physics;
using Vaultbreak.Engine.Rendering;
using Vaultbreak.Engine.UI;
using Vaultbreak.Kit.Aim;
using Vaultbreak.Kit.Effects;
using Vaultbreak.Kit.Look;
using Vaultbreak.Kit.Movement;
using Vaultbreak.Kit.Ui;
using Vaultbreak.Kit.Weapons;

namespace Vaultbreak.Game.player;

/// <summary>What the scene hands the player: sounds, reticles, HUD widgets and templates. All optional.</summary>
public sealed class PlayerSetup
{
    /// <summary>
    /// Build applies this to the body's root and to the camera root separately, since neither is a
    /// child of the other.
    /// </summary>
    public Vector3 Position;
    public float Yaw;
    public AudioClip? PainLittle, PainBig, PainDrown, Die, DieDrown, Gasp, CatchBreath, Jump, EnterBulletTime, ExitBulletTime;
    /// <summary>
    /// Left null, the aiming, enemy, pickup and no-pickup reticles are generated by Build and the
    /// swap reticle borrows the pickup one; PainTexture has no fallback and is passed on as null.
    /// </summary>
    public Texture2D? AimingReticle, EnemyAimingReticle, PickupReticle, SwapReticle, NoPickupReticle, PainTexture;
    public UiImage? HealthBar;
    public UiImage? ChangeWeaponButton;
    public Texture2D? PistolImage, ShotgunImage, Mp5Image, AkImage;
    public VirtualJoystick? Joystick;
    /// <summary>Layers the use ray hits; world geometry and pickups by default.</summary>
    public int UseRayMask = Layers.All & ~((1 << PlayerBuilder.PlayerLayer) | (1 << PlayerBuilder.PlayerPartsLayer) | (1 << 2));
}

/// <summary>The parts of a built player, for the scene builder to wire into HUD, weapons and NPCs.</summary>
public sealed class PlayerRig
{
    /// <summary>
    /// CameraRoot is not under Root, so code that moves, hides or removes the whole player has to
    /// handle both.
    /// </summary>
    public required SceneObject Root, Player, CameraRoot, Camera, WeaponHolder, PlayerPos;
    public required FPSPlayer FPSPlayer;
    public required InputControl Input;
    public required CameraKick Kick;
    public required MovementController Walker;
    public required AimController Aim;
    public required LookController Look;
    public required WeaponSwitcher Weapons;
    public required WeaponEffects Effects;
    public required DesktopControls Desktop;
}

/// <summary>
/// Builds the player: body capsule on the player layer tagged "Player", the zone the partner follows,
/// the look pivot with the main camera and its kick, and the weapon holder under the camera.
/// </summary>
public static class PlayerBuilder
{
    /// <summary>
    /// Used both as an object's layer and as a shift count in masks: layer 11 becomes bit 1
    /// &lt;&lt; 11 = 2048, which the default UseRayMask clears so that the use ray passes through
    /// the player's own body.
    /// </summary>
    public const int PlayerLayer = 11;
    public const int PlayerPartsLayer = 20;
    public const float PlayerPosRadius = 3f;

    /// <summary>
    /// Objects are created first and cross-linked afterwards; a new component that needs the camera
    /// or weapon holder should be wired in the later section, where those exist.
    /// </summary>
    public static PlayerRig Build(Scene scene, PlayerSetup? setup = null)
    {
        // Without a setup the player stands at the origin with yaw 0, silent, with generated
        // reticles and no HUD widgets.
        setup ??= new PlayerSetup();
        // Shared by the body and the camera root so that both start out facing the same way.
        var rotation = MathX.Euler(0f, setup.Yaw, 0f);
        // The prefab root the player dissolves at start, as it would be when placed from a template.
        var root = scene.CreateObject("Player Prefab");
        // The player child is given no position of its own below, so the root's position is what
        // places it.
        root.Transform.Position = setup.Position;

        var player = root.AddChild("Player");
        player.Tag = "Player";
        player.Layer = PlayerLayer;
        player.Transform.Rotation = rotation;
        var mover = player.AddComponent<CharacterMover>();
        mover.Radius = 0.35f;
        mover.Height = 1.8f;
        // The walker plays through this same source, assigned to its soundSource below.
        var source = player.AddComponent<AudioSource>();
        // Ahead of the input controller, so a key press reaches this frame's movement.
        var desktop = player.AddComponent<DesktopControls>();
        var input = player.AddComponent<InputControl>();
        var walker = player.AddComponent<MovementController>();
        walker.playerPartsLayer = PlayerPartsLayer;
        walker.soundSource = source;
        var aim = player.AddComponent<AimController>();
        var recenter = player.AddComponent<WorldRecenter>();
        recenter.recenterDistance = 100000f;
        var fps = player.AddComponent<FPSPlayer>();

        var playerPos = player.AddChild("PlayerPos");
        playerPos.Tag = "PlayerPos";
        // Layer 2 is the third layer cleared in the default UseRayMask; on a layer left in that
        // mask, this sphere around the player could catch the use ray.
        playerPos.Layer = 2;
        var zone = playerPos.AddComponent<SphereCollider>();
        zone.Radius = PlayerPosRadius;
        // A trigger reports overlaps without blocking, so the zone, 6 units across, does not push
        // bodies away.
        zone.IsTrigger = true;

        var camRoot = scene.CreateObject("Camera Root");
        camRoot.Transform.Position = setup.Position;
        camRoot.Transform.Rotation = rotation;
        var look = camRoot.AddComponent<LookController>();
        look.playerObj = player;

        var cam = camRoot.AddChild("Main Camera");
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 65f;
        cam.AddComponent<AudioListener>();
        // Stays idle until something plays a clip; the weapon switcher receives this component as
        // its cameraAnimation, so it must be added before that lookup.
        cam.AddComponent<ClipAnimation>().PlayAutomatically = false;
        var kick = cam.AddComponent<CameraKick>();
        kick.playerObj = player;

        var holder = cam.AddChild("Weapons");
        // Same constant as the walker's playerPartsLayer, so the two stay in step if the number
        // changes.
        holder.Layer = PlayerPartsLayer;
        var switcher = holder.AddComponent<WeaponSwitcher>();
        switcher.playerObj = player;
        switcher.cameraAnimation = cam.GetComponent<ClipAnimation>();
        var effects = holder.AddComponent<WeaponEffects>();
        // Set here and not beside the kick's other field because the holder is created after the
        // kick.
        kick.weaponObj = holder;

        // The aim controller sits on the body but works with the camera, holder, switcher and
        // look, none of which existed when it was added.
        aim.cameraObj = cam;
        aim.weaponHolder = holder.Transform;
        aim.PlayerWeaponsComponent = switcher;
        aim.MouseLookComponent = look;

        fps.weaponObj = holder;
        fps.painFadeObj = PainFlashTemplate();
        fps.levelLoadFadeObj = LevelFadeTemplate();
        fps.CrosshairGuiObj = CrosshairTemplate();
        fps.rayMask = setup.UseRayMask;
        fps.painLittle = setup.PainLittle; fps.painBig = setup.PainBig; fps.painDrown = setup.PainDrown;
        fps.die = setup.Die; fps.dieDrown = setup.DieDrown;
        fps.gasp = setup.Gasp; fps.catchBreath = setup.CatchBreath; fps.jumpfx = setup.Jump;
        fps.enterBulletTimeFx = setup.EnterBulletTime; fps.exitBulletTimeFx = setup.ExitBulletTime;
        fps.aimingReticle = setup.AimingReticle ?? Reticles.Cross("Reticle", Color.White);
        fps.enemyAimingReticle = setup.EnemyAimingReticle ?? Reticles.Cross("Enemy Reticle", new Color(1f, 0.15f, 0.1f));
        fps.pickupReticle = setup.PickupReticle ?? Reticles.Ring("Pickup Reticle", Color.White);
        // Must follow the pickup line, as it reads the value already resolved there: with only
        // PickupReticle supplied, swapping shows that texture too; with neither supplied, both
        // share the generated white ring.
        fps.swapReticle = setup.SwapReticle ?? fps.pickupReticle;
        fps.noPickupReticle = setup.NoPickupReticle ?? Reticles.Ring("No Pickup Reticle", new Color(1f, 0.3f, 0.3f));
        fps.painTexture = setup.PainTexture;
        fps.healthBarImage = setup.HealthBar;

        input.changeWeaponButton = setup.ChangeWeaponButton;
        input.pistolImage = setup.PistolImage; input.shotgunImage = setup.ShotgunImage;
        input.mp5Image = setup.Mp5Image; input.akImage = setup.AkImage;
        input.joystickValue = setup.Joystick;

        // The rig's members are required, so adding one there stops this initializer from
        // compiling until it is filled in.
        return new PlayerRig
        {
            Root = root, Player = player, CameraRoot = camRoot, Camera = cam, WeaponHolder = holder, PlayerPos = playerPos,
            FPSPlayer = fps, Input = input, Kick = kick, Walker = walker, Aim = aim, Look = look, Weapons = switcher, Effects = effects, Desktop = desktop,
        };
    }

    private static SceneObject PainFlashTemplate()
    {
        var t = SceneObject.CreateTemplate("Pain Flash");
        t.AddComponent<PainFader>();
        return t;
    }

    private static SceneObject LevelFadeTemplate()
    {
        var t = SceneObject.CreateTemplate("Level Load Fade");
        t.AddComponent<LevelLoadFader>();
        return t;
    }

    private static SceneObject CrosshairTemplate()
    {
        var t = SceneObject.CreateTemplate("Crosshair");
        // GameHandler switches the crosshair by looking for a ScreenOverlay directly on the
        // player's crosshair instance, so keep this component on the template object itself and
        // not on a child.
        var overlay = t.AddComponent<ScreenOverlay>();
        overlay.PixelSize = new Vector2(32f, 32f);
        return t;
    }
}

using System.Collections;
using System.Numerics;
using Vaultbreak.Engine.Audio;
using Vaultbreak.Engine.Core;
using Vaultbreak.Kit.Look;
using Vaultbreak.Kit.Movement;
using Vaultbreak.Kit.Npc;
using Vaultbreak.Kit.Props;
using Vaultbreak.Kit.Weapons;

namespace Vaultbreak.Kit.Tests;

/// <summary>A runtime with one empty scene, stepped at a fixed frame time.</summary>
internal sealed class KitWorld : IDisposable
{
    public KitWorld(float frameTime = 1f / 60f)
    {
        Runtime = new Runtime(seed: 7);
        Runtime.Scenes.Register(0, "Test", new DelegateSceneBuilder(_ => { }));
        Runtime.Scenes.StartWith(0);
        Loop = new HeadlessLoop(Runtime, frameTime);
    }

    public Runtime Runtime { get; }
    public HeadlessLoop Loop { get; }
    public Scene Scene => Runtime.Scene!;
    public Clock Clock => Runtime.Clock;

    public void Step(int frames = 1) => Loop.Step(frames);
    public void StepSeconds(float s) => Loop.StepSeconds(s);
    public int Count(string name) => Scene.AllObjects.Count(o => o.Name == name && !o.IsDestroyed);

    public void Dispose() => Runtime.Dispose();
}

internal sealed class FakeInput : Component, IMovementInput, ILookInput, IWeaponSelectInput
{
    public float MoveX, MoveY, LookX, LookY, Wheel;
    public bool Sprint, Crouch, Prone, Jump, JumpPress, Zoom, Fire, Reload, LeanLeft, LeanRight, Holster;
    public readonly bool[] Select = new bool[10];

    float IMovementInput.moveX => MoveX;
    float IMovementInput.moveY => MoveY;
    bool IMovementInput.sprintHold => Sprint;
    bool IMovementInput.crouchHold => Crouch;
    bool IMovementInput.proneHold => Prone;
    bool IMovementInput.jumpHold => Jump;
    bool IMovementInput.jumpPress => JumpPress;
    bool IMovementInput.zoomHold => Zoom;
    bool IMovementInput.fireHold => Fire;
    bool IMovementInput.reloadPress => Reload;
    bool IMovementInput.leanLeftHold => LeanLeft;
    bool IMovementInput.leanRightHold => LeanRight;
    float ILookInput.lookX => LookX;
    float ILookInput.lookY => LookY;
    bool IWeaponSelectInput.SelectPressed(int slot) => Select[slot];
    bool IWeaponSelectInput.selectNextPress => false;
    bool IWeaponSelectInput.selectPrevPress => false;
    bool IWeaponSelectInput.holsterPress => Holster;
    bool IWeaponSelectInput.dropPress => false;
    float IWeaponSelectInput.mouseWheel => Wheel;
    bool IWeaponSelectInput.xboxDpadLeftPress => false;
    bool IWeaponSelectInput.xboxDpadRightPress => false;
}

internal sealed class FakePlayer : Component, IShooterPlayer, IDamageReceiver
{
    public float HitPoints = 400f;
    public bool Zoomed;
    public float DamageTaken;
    public int Hits;

    float IShooterPlayer.hitPoints => HitPoints;
    bool IShooterPlayer.zoomed { get => Zoomed; set => Zoomed = value; }
    bool IShooterPlayer.restarting => false;
    float IShooterPlayer.fxVoulme => 1f;
    AudioClip? IShooterPlayer.jumpfx => null;
    AudioClip? IShooterPlayer.gasp => null;
    AudioClip? IShooterPlayer.catchBreath => null;

    public void ApplyDamage(float damage) { DamageTaken += damage; Hits++; }
}

internal sealed class FakeWeapon : Component, IHeldWeapon, IAmmoHolder
{
    public int Ammo = 10, MaxAmmo = 50;
    int IAmmoHolder.ammo { get => Ammo; set => Ammo = value; }
    int IAmmoHolder.maxAmmo => MaxAmmo;
    public int Number;
    public bool Have = true, Unarmed, CanZoom = true;
    public float ZoomFov = 40f, ZoomSens = 0.3f;
    /// <summary>The switcher's switching flag as the weapon saw it when drawn.</summary>
    public List<bool> DrawnWhileSwitching = new();
    public WeaponSwitcher? Switcher;

    protected override void OnEnabled() { if (Switcher != null) DrawnWhileSwitching.Add(Switcher.switching); }

    int IHeldWeapon.weaponNumber => Number;
    bool IHeldWeapon.haveWeapon { get => Have; set => Have = value; }
    bool IHeldWeapon.unarmed => Unarmed;
    bool IHeldWeapon.droppable => true;
    bool IHeldWeapon.addsToTotalWeaps => !Unarmed;
    public bool Shooting;
    bool IHeldWeapon.shooting => Shooting;
    bool IHeldWeapon.canZoom => CanZoom;
    float IHeldWeapon.shootStartTime => -16f;
    float IHeldWeapon.weaponUnzoomXPosition => -0.02f;
    float IHeldWeapon.weaponUnzoomYPosition => 0.0127f;
    float IHeldWeapon.weaponUnzoomZPosition => 0f;
    float IHeldWeapon.weaponZoomXPosition => -0.07f;
    float IHeldWeapon.weaponZoomYPosition => 0.032f;
    float IHeldWeapon.weaponZoomZPosition => 0f;
    float IHeldWeapon.weaponSprintXPosition => 0.075f;
    float IHeldWeapon.weaponSprintYPosition => 0.0075f;
    float IHeldWeapon.weaponSprintZPosition => 0f;
    float IHeldWeapon.zoomFOV => ZoomFov;
    float IHeldWeapon.zoomSensitivity => ZoomSens;
    float IHeldWeapon.swayAmountUnzoomed => 1f;
    float IHeldWeapon.swayAmountZoomed => 1f;
    float IHeldWeapon.sprintBobAmountX => 1f;
    float IHeldWeapon.sprintBobAmountY => 1f;
    float IHeldWeapon.walkBobAmountX => 1f;
    float IHeldWeapon.walkBobAmountY => 1f;
    float IHeldWeapon.proneBobAmountX => 1f;
    float IHeldWeapon.proneBobAmountY => 1f;
    float IHeldWeapon.kickBackAmtUnzoom => -0.025f;
    float IHeldWeapon.kickBackAmtZoom => -0.0175f;
    float IHeldWeapon.shellRotateUp => 0.25f;
    float IHeldWeapon.shellRotateSide => 0.25f;
    int IHeldWeapon.shellDuration => 5;
}

internal sealed class FakeNpc : Component, ISpawnableNpc
{
    public bool Spawned, WalkOnPatrol = true, Hunt;
    public NPCSpawner? Spawner;
    public WaypointGroup? Route;
    public int FirstWaypoint;
    public int SpawnRoutinesRun;

    bool ISpawnableNpc.spawned { get => Spawned; set => Spawned = value; }
    NPCSpawner? ISpawnableNpc.NPCSpawnerComponent { get => Spawner; set => Spawner = value; }
    WaypointGroup? ISpawnableNpc.waypointGroup { get => Route; set => Route = value; }
    int ISpawnableNpc.firstWaypoint { get => FirstWaypoint; set => FirstWaypoint = value; }
    bool ISpawnableNpc.walkOnPatrol { get => WalkOnPatrol; set => WalkOnPatrol = value; }
    bool ISpawnableNpc.huntPlayer { get => Hunt; set => Hunt = value; }

    public IEnumerator SpawnNPC()
    {
        SpawnRoutinesRun++;
        yield return Wait.Seconds(1f);
    }

    public void Die() => Spawner?.UnregisterSpawnedNPC(this);
}

/// <summary>A flat floor at y = 0 under the capsule's feet, with an optional low ceiling.</summary>
internal sealed class FloorBody : IMoveBody
{
    public Vector3 Position;
    public float FeetBelowOrigin = 0.9f;
    public float Ceiling = float.PositiveInfinity;
    public int Moves;

    public MoveContact Move(Vector3 motion)
    {
        Moves++;
        Position += motion;
        if (Position.Y - FeetBelowOrigin < 0f) { Position.Y = FeetBelowOrigin; return MoveContact.Below; }
        return MoveContact.None;
    }

    Vector3 IMoveBody.Position => Position;
    public bool HasHeadroom(float height) => Position.Y - FeetBelowOrigin + height <= Ceiling;
}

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

    Vector2 IMovementInput.Move => new(MoveX, MoveY);
    bool IMovementInput.SprintHeld => Sprint;
    bool IMovementInput.CrouchHeld => Crouch;
    bool IMovementInput.ProneHeld => Prone;
    bool IMovementInput.JumpHeld => Jump;
    bool IMovementInput.JumpPressed => JumpPress;
    bool IMovementInput.ZoomHeld => Zoom;
    bool IMovementInput.FireHeld => Fire;
    bool IMovementInput.ReloadPressed => Reload;
    bool IMovementInput.LeanLeftHeld => LeanLeft;
    bool IMovementInput.LeanRightHeld => LeanRight;
    Vector2 ILookInput.LookDelta => new(LookX, LookY);
    bool IWeaponSelectInput.SelectPressed(int slot) => Select[slot];
    bool IWeaponSelectInput.NextPressed => false;
    bool IWeaponSelectInput.PreviousPressed => false;
    bool IWeaponSelectInput.HolsterPressed => Holster;
    bool IWeaponSelectInput.DropPressed => false;
    float IWeaponSelectInput.Wheel => Wheel;
    bool IWeaponSelectInput.PadLeftPressed => false;
    bool IWeaponSelectInput.PadRightPressed => false;
}

internal sealed class FakePlayer : Component, IShooterPlayer, IDamageReceiver
{
    public float HitPoints = 400f;
    public bool Zoomed;
    public float DamageTaken;
    public int Hits;

    float IShooterPlayer.HitPoints => HitPoints;
    bool IShooterPlayer.Zoomed { get => Zoomed; set => Zoomed = value; }
    bool IShooterPlayer.Restarting => false;
    float IShooterPlayer.EffectsVolume => 1f;
    AudioClip? IShooterPlayer.JumpSound => null;
    AudioClip? IShooterPlayer.GaspSound => null;
    AudioClip? IShooterPlayer.CatchBreathSound => null;

    public void ApplyDamage(float damage) { DamageTaken += damage; Hits++; }
}

internal sealed class FakeWeapon : Component, IHeldWeapon, IAmmoHolder
{
    public int Ammo = 10, MaxAmmo = 50;
    int IAmmoHolder.Ammo { get => Ammo; set => Ammo = value; }
    int IAmmoHolder.MaxAmmo => MaxAmmo;
    public int Number;
    public bool Have = true, Unarmed, CanZoom = true;
    public float ZoomFov = 40f, ZoomSens = 0.3f;
    /// <summary>The switcher's switching flag as the weapon saw it when drawn.</summary>
    public List<bool> DrawnWhileSwitching = new();
    public WeaponSwitcher? Switcher;

    protected override void OnEnabled() { if (Switcher != null) DrawnWhileSwitching.Add(Switcher.switching); }

    int IHeldWeapon.Slot => Number;
    bool IHeldWeapon.Owned { get => Have; set => Have = value; }
    bool IHeldWeapon.IsUnarmed => Unarmed;
    bool IHeldWeapon.CanDrop => true;
    bool IHeldWeapon.CountsAsWeapon => !Unarmed;
    public bool Shooting;
    bool IHeldWeapon.IsFiring => Shooting;
    bool IHeldWeapon.CanAimDownSights => CanZoom;
    float IHeldWeapon.LastShotTime => -16f;
    WeaponPoses IHeldWeapon.Poses => new(new Vector3(-0.02f, 0.0127f, 0f), new Vector3(-0.07f, 0.032f, 0f), new Vector3(0.075f, 0.0075f, 0f));
    AimHandling IHeldWeapon.Aim => new(ZoomFov, ZoomSens, 1f, 1f, -0.025f, -0.0175f);
    WeaponBob IHeldWeapon.Bob => new(Vector2.One, Vector2.One, Vector2.One);
    ShellSpin IHeldWeapon.Shells => new(0.25f, 0.25f, 5);
}

internal sealed class FakeNpc : Component, ISpawnableNpc
{
    public bool Spawned, WalkOnPatrol = true, Hunt;
    public NPCSpawner? Spawner;
    public WaypointGroup? Route;
    public int FirstWaypoint;
    public int SpawnRoutinesRun;

    bool ISpawnableNpc.Spawned { get => Spawned; set => Spawned = value; }
    NPCSpawner? ISpawnableNpc.Spawner { get => Spawner; set => Spawner = value; }
    WaypointGroup? ISpawnableNpc.Route { get => Route; set => Route = value; }
    int ISpawnableNpc.FirstWaypoint { get => FirstWaypoint; set => FirstWaypoint = value; }
    bool ISpawnableNpc.Patrols { get => WalkOnPatrol; set => WalkOnPatrol = value; }
    bool ISpawnableNpc.HuntsPlayer { get => Hunt; set => Hunt = value; }

    public IEnumerator Spawn()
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

using System.Numerics;
using Vaultbreak.Engine.Core;

namespace Vaultbreak.Kit.Weapons;

/// <summary>A weapon under the weapon holder, as the switcher, aim controller and shells read it.</summary>
public interface IHeldWeapon
{
    SceneObject Object { get; }
    /// <summary>Place in the switcher's order; negative keeps the weapon out of it.</summary>
    int Slot { get; }
    bool Owned { get; set; }
    /// <summary>The empty-hands slot: selectable, but never aims and never counts as a weapon.</summary>
    bool IsUnarmed { get; }
    bool CanDrop { get; }
    bool CountsAsWeapon { get; }
    bool IsFiring { get; }
    /// <summary>Game time of the last shot, which starts the kick-back.</summary>
    float LastShotTime { get; }
    bool CanAimDownSights { get; }

    WeaponPoses Poses { get; }
    AimHandling Aim { get; }
    WeaponBob Bob { get; }
    ShellSpin Shells { get; }
}

/// <summary>Where the weapon sits under the holder, in metres: from the hip, at the sights, while sprinting.</summary>
public readonly record struct WeaponPoses(Vector3 Hip, Vector3 Sights, Vector3 Sprint);

/// <summary>
/// How the weapon feels while aiming: the field of view and look gain at the sights, sway scales, and how
/// far a shot pushes the weapon back (metres along the holder's forward axis) from the hip and at the sights.
/// </summary>
public readonly record struct AimHandling(
    float SightsFieldOfView, float SightsLookGain, float HipSway, float SightsSway, float HipKickBack, float SightsKickBack);

/// <summary>Side (X) and up (Y) scales of the view bob while walking, sprinting and prone.</summary>
public readonly record struct WeaponBob(Vector2 Walk, Vector2 Sprint, Vector2 Prone);

/// <summary>How ejected cases spin (up and sideways) and how many seconds they stay.</summary>
public readonly record struct ShellSpin(float Up, float Side, int LifetimeSeconds);

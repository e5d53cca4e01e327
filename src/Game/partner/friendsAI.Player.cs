using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Game.weapons;
using Vaultbreak.Kit.Weapons;

namespace Vaultbreak.Game.partner;

// What she reads of the player: where he is, how tall, whether he leans or has just fired.
public sealed partial class friendsAI
{
    private void LinkPlayer()
    {
        playerObj = PartnerPlayerLinks.FindPlayer(Scene, playerObj);
        playerTransform = playerObj?.Transform;
        FPSWalker = playerObj?.GetComponent<Kit.Movement.MovementController>();
        var weapons = PartnerPlayerLinks.Kick(Scene)?.weaponObj;
        PlayerWeaponsComponent = weapons?.GetComponentInChildren<WeaponSwitcher>() ?? PlayerWeaponsComponent;
    }

    /// <summary>A quarter of the player's capsule height: where she aims above the player's origin.</summary>
    internal float PlayerEyeHeight => 0.25f * (FPSWalker?.capsule?.Height ?? 1.8f);

    private Vector3 PlayerPoint => playerTransform!.Position + playerTransform.Up * PlayerEyeHeight;

    private Transform? LeanTransform => FPSWalker?.leanObj is { IsAlive: true } lean ? lean.Transform : null;

    private float PlayerLeanAmount => FPSWalker?.leanAmt ?? 0f;

    /// <summary>True when the player's current weapon fired after <paramref name="since"/> and is not silenced.</summary>
    private bool PlayerShotAudiblySince(float since)
    {
        if (PlayerWeaponsComponent?.CurrentWeaponBehaviorComponent is not WeaponBehavior weapon) return false;
        WeaponBehaviorComponent = weapon;
        return since < weapon.shootStartTime && !weapon.silentShots;
    }

    internal void TargetPlayer()
    {
        target = playerTransform;
        targetEyeHeight = PlayerEyeHeight;
    }
}

using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Game.npc;
using Vaultbreak.Game.weapons;
using Vaultbreak.Kit.Weapons;

namespace Vaultbreak.Game.characters;

// What an NPC reads of the player: where the player is, how tall, leaning, shooting.
public abstract partial class NpcBrain
{
    private const float StandingPlayerHeight = 1.8f;

    private void LinkPlayer()
    {
        playerObj = PlayerLinks.FindPlayer(Scene, playerObj);
        playerTransform = playerObj?.Transform;
        PlayerWeaponsComponent = PlayerLinks.WeaponHolder(Scene)?.GetComponentInChildren<WeaponSwitcher>() ?? PlayerWeaponsComponent;
        FPSWalker = PlayerLinks.Movement(playerObj);
    }

    /// <summary>A quarter of the player's capsule height: the height NPCs aim at above the player's origin.</summary>
    internal float PlayerEyeHeight => 0.25f * (FPSWalker?.capsule?.Height ?? StandingPlayerHeight);

    private Vector3 PlayerPoint => playerTransform!.Position + playerTransform.Up * PlayerEyeHeight;

    protected Transform? LeanTransform => FPSWalker?.leanObj is { IsAlive: true } lean ? lean.Transform : null;

    private float PlayerLeanAmount => FPSWalker?.leanAmt ?? 0f;

    /// <summary>True when the player's current weapon fired after <paramref name="since"/> and is not silenced.</summary>
    private bool PlayerShotAudiblySince(float since)
    {
        if (PlayerWeaponsComponent?.CurrentWeaponBehaviorComponent is not WeaponBehavior weapon) return false;
        WeaponBehaviorComponent = weapon;
        return weapon.shootStartTime > since && !weapon.silentShots;
    }

    internal void TargetPlayer()
    {
        target = playerTransform;
        targetEyeHeight = PlayerEyeHeight;
    }
}

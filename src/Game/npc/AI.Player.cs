using System.Numerics;
using Vaultbreak.Engine.Core;

namespace Vaultbreak.Game.npc;

// What a hostile NPC reads of the player: where the player is, how tall, leaning, crouched, shooting, alive.
public sealed partial class AI
{
    private void LinkPlayer()
    {
        // needs CameraKick: playerObj = CameraKick.playerObj of the main camera
        playerTransform = playerObj?.Transform;
        // needs WeaponSwitcher: PlayerWeaponsComponent in the children of CameraKick.weaponObj
        // needs MovementController: FPSWalker on playerObj
    }

    /// <summary>A quarter of the player's capsule height: the height NPCs aim at above the player's origin.</summary>
    internal float PlayerEyeHeight => 0.25f * 1.8f; // needs MovementController: FPSWalker.capsule height

    private Vector3 PlayerPoint => playerTransform!.Position + playerTransform.Up * PlayerEyeHeight;

    private Transform? LeanTransform => null; // needs MovementController: FPSWalker.leanObj

    private float PlayerLeanAmount => 0f; // needs MovementController: FPSWalker.leanAmt

    internal bool PlayerCrouched => false; // needs MovementController
    internal bool PlayerProne => false; // needs MovementController

    private bool PlayerHasDied => false; // needs GameHandler: GameHandler.gsh.playerDie

    /// <summary>True when the player's current weapon fired after <paramref name="since"/> and is not silenced.</summary>
    private bool PlayerShotAudiblySince(float since) => false; // needs WeaponSwitcher, WeaponBehavior

    internal void TargetPlayer()
    {
        target = playerTransform;
        targetEyeHeight = PlayerEyeHeight;
    }
}

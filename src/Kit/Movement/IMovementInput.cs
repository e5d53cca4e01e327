using System.Numerics;

namespace Vaultbreak.Kit.Movement;

/// <summary>What the movement controller reads of the player's input state each frame.</summary>
public interface IMovementInput
{
    /// <summary>Strafe (X) and forward (Y), each -1..1.</summary>
    Vector2 Move { get; }
    bool SprintHeld { get; }
    bool CrouchHeld { get; }
    bool ProneHeld { get; }
    bool JumpHeld { get; }
    bool JumpPressed { get; }
    bool ZoomHeld { get; }
    bool FireHeld { get; }
    bool ReloadPressed { get; }
    bool LeanLeftHeld { get; }
    bool LeanRightHeld { get; }
}

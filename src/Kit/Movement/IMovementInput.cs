namespace Vaultbreak.Kit.Movement;

/// <summary>What the movement controller reads of the player's input state each frame.</summary>
public interface IMovementInput
{
    float moveX { get; }
    float moveY { get; }
    bool sprintHold { get; }
    bool crouchHold { get; }
    bool proneHold { get; }
    bool jumpHold { get; }
    bool jumpPress { get; }
    bool zoomHold { get; }
    bool fireHold { get; }
    bool reloadPress { get; }
    bool leanLeftHold { get; }
    bool leanRightHold { get; }
}

using Vaultbreak.Engine.Core;

namespace Vaultbreak.Kit.Weapons;

/// <summary>A weapon under the weapon holder, as the switcher, aim controller and shells read it.</summary>
public interface IHeldWeapon
{
    SceneObject Object { get; }
    int weaponNumber { get; }
    bool haveWeapon { get; set; }
    bool unarmed { get; }
    bool droppable { get; }
    bool addsToTotalWeaps { get; }
    bool shooting { get; }
    bool canZoom { get; }
    float shootStartTime { get; }

    float weaponUnzoomXPosition { get; }
    float weaponUnzoomYPosition { get; }
    float weaponUnzoomZPosition { get; }
    float weaponZoomXPosition { get; }
    float weaponZoomYPosition { get; }
    float weaponZoomZPosition { get; }
    float weaponSprintXPosition { get; }
    float weaponSprintYPosition { get; }
    float weaponSprintZPosition { get; }

    float zoomFOV { get; }
    float zoomSensitivity { get; }
    float swayAmountUnzoomed { get; }
    float swayAmountZoomed { get; }
    float sprintBobAmountX { get; }
    float sprintBobAmountY { get; }
    float walkBobAmountX { get; }
    float walkBobAmountY { get; }
    float proneBobAmountX { get; }
    float proneBobAmountY { get; }
    float kickBackAmtUnzoom { get; }
    float kickBackAmtZoom { get; }

    float shellRotateUp { get; }
    float shellRotateSide { get; }
    int shellDuration { get; }
}

/*
 * Stands in for the player's weapon wherever an IHeldWeapon is asked for, without firing or
 * animating anything. A test sets shootStartTime to say when the gun last fired and haveWeapon to
 * say whether it is held; the other members return fixed values that only satisfy the interface.
 */
using Vaultbreak.Engine.Core;
using Vaultbreak.Kit.Weapons;

namespace Vaultbreak.Game.Tests.npc;

/// <summary>The player's gun as the hearing test reads it: only when it last fired matters.</summary>
internal sealed class FakeWeapon : IHeldWeapon
{
    /// <summary>
    /// Starts 100 seconds before time zero, so a gun that no test has fired does not look recently
    /// fired to a clock that begins near zero.
    /// </summary>
    public float shootStartTime { get; set; } = -100f;
    public SceneObject Object { get; } = new("Gun");
    public int weaponNumber => 1;
    public bool haveWeapon { get; set; } = true;
    public bool unarmed => false;
    public bool droppable => false;
    public bool addsToTotalWeaps => true;
    public bool shooting => false;
    public bool PistolSprintAnim => false;
    public bool canZoom => true;
    public float weaponUnzoomXPosition => 0f;
    public float weaponUnzoomYPosition => 0f;
    public float weaponUnzoomZPosition => 0f;
    public float weaponZoomXPosition => 0f;
    public float weaponZoomYPosition => 0f;
    public float weaponZoomZPosition => 0f;
    public float weaponSprintXPosition => 0f;
    public float weaponSprintYPosition => 0f;
    public float weaponSprintZPosition => 0f;
    public float zoomFOV => 40f;
    public float zoomSensitivity => 1f;
    public float swayAmountUnzoomed => 0f;
    public float swayAmountZoomed => 0f;
    public float sprintBobAmountX => 0f;
    public float sprintBobAmountY => 0f;
    public float walkBobAmountX => 0f;
    public float walkBobAmountY => 0f;
    public float proneBobAmountX => 0f;
    public float proneBobAmountY => 0f;
    public float kickBackAmtUnzoom => 0f;
    public float kickBackAmtZoom => 0f;
    public float shellRotateUp => 0f;
    public float shellRotateSide => 0f;
    public int shellDuration => 0;
}

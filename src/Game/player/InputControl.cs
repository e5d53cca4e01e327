/*
 * Gathers buttons, joystick, pad and mouse into one set of values per frame. The button handlers
 * change flags as they are called; EveryFrame then reads the joystick, which overwrites the
 * direction flags, and combines flags and axes into moveX, moveY, lookX and lookY. The interface
 * members at the end hand the results to movement, look and weapon selection. BeforeFirstFrame has
 * to find the FPSPlayer first, since without one EveryFrame only clears fireHold.
 */
using System.Collections;
using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Input;
using Vaultbreak.Game.state;
using Vaultbreak.Engine.Rendering;
using Vaultbreak.Engine.UI;
using Vaultbreak.Kit.Look;
using Vaultbreak.Kit.Movement;
using Vaultbreak.Kit.Ui;
using Vaultbreak.Kit.Weapons;

namespace Vaultbreak.Game.player;

/// <summary>
/// One set of input flags and axes from the on-screen controls, the virtual joystick and the engine's
/// axes; the movement, look, weapon and player components read these instead of raw input.
/// </summary>
public partial class InputControl : Component, IMovementInput, ILookInput, IWeaponSelectInput
{
    public FPSPlayer? FPSPlayerComponent;
    public UiImage? changeWeaponButton;
    public Texture2D? pistolImage, shotgunImage, mp5Image, akImage;
    public bool fireHold;
    public bool reloadPress;
    public bool fireModePress;
    public bool jumpHold, jumpPress;
    public bool crouchHold;
    public bool proneHold;
    public bool sprintHold;
    public bool zoomHold;
    public bool leanLeftHold, leanRightHold;
    public bool useHold;
    public bool holsterPress;
    public bool dropPress;
    public bool bulletTimePress;
    public bool moveHold, movePress, throwHold;
    public bool helpPress;
    public bool pausePress;
    public bool restartHold, exitHold;
    public bool selectNextPress, selectPrevPress;
    public bool selectWeap1Press, selectWeap2Press, selectWeap3Press, selectWeap4Press;
    public bool selectWeap5Press, selectWeap6Press, selectWeap7Press, selectWeap8Press, selectWeap9Press, selectWeap0Press;
    public float mouseWheel;
    public bool leftHold, rightHold, forwardHold, backHold;
    public float moveXButton, moveYButton;
    /// <summary>
    /// Must stay below 1, because DeadZone divides by 1 minus this value.
    /// </summary>
    public float deadzone = 0.25f;
    public Vector2 moveInput, lookInput;
    /// <summary>
    /// Buttons and stick are added without a clamp, so a held button plus half a stick push gives
    /// 1.5.
    /// </summary>
    public float moveX, moveY;
    public float lookX, lookY;
    public bool xboxDpadLeftHold, xboxDpadRightHold, xboxDpadUpHold, xboxDpadDownHold;
    public bool xboxDpadLeftPress, xboxDpadRightPress, xboxDpadUpPress, xboxDpadDownPress;
    /// <summary>
    /// Remember from frame to frame that a direction is already pushed, which lets Pad end a press
    /// after one frame.
    /// </summary>
    public bool xbdpLstate, xbdpRstate, xbdpUstate, xbdpDstate;
    public bool game_started_guards, game_started_animation;
    public bool fire_gun_now;
    public bool zooming_now;
    public bool change_weapon_now;
    /// <summary>
    /// Set by the joystick's push depth; while true, going forward also holds sprint.
    /// </summary>
    public bool sprint_now;
    public bool axe_equipt;
    public VirtualJoystick? joystickValue;
    public TouchLookArea? rc;
    public SceneObject? sniperEnabled;
    public bool isGun1, isGun2, isGun3, isGun4;
    /// <summary>
    /// Must be 1 to 4: from any other number NextOwnedGun returns 0 and the button can no longer
    /// move on.
    /// </summary>
    public int weaponNo = 1;
    public int maxAllowed;

    public void left_button_Down() => leftHold = true;
    public void left_button_Up() => leftHold = false;
    public void right_button_Down() => rightHold = true;
    public void right_button_Up() => rightHold = false;
    public void forward_button_Down() { forwardHold = true; if (sprint_now) sprintHold = true; }
    /// <summary>
    /// Ends the sprint only if sprint_now is set, so a sprint held by its own button goes on
    /// otherwise.
    /// </summary>
    public void forward_button_Up() { forwardHold = false; if (sprint_now) sprintHold = false; }
    public void back_button_Down() => backHold = true;
    public void back_button_Up() => backHold = false;
    public void sprintButton_Down() => sprintHold = true;
    public void sprintButton_Up() => sprintHold = false;
    public void crouch_Button_Down() => crouchHold = true;
    public void crouch_Button_Up() => crouchHold = false;
    public void fireNow() => fireHold = true;
    public void firestop() => fireHold = false;
    public void fire_gun_down() => fire_gun_now = true;
    public void fire_gun_up() => fire_gun_now = false;
    /// <summary>
    /// A toggle, not a hold: EveryFrame keeps zoomHold true until the second press.
    /// </summary>
    public void zoom_toggle_Pressed() => zooming_now = !zooming_now;
    public void holster_weapon() => holsterPress = !holsterPress;
    public void reload_gun() => reloadPress = true;

    /// <summary>
    /// The factors 0.25 and 4 cancel, leaving the input times its own size: 0.5 gives 0.25 and -0.5
    /// gives -0.25, so small pushes aim finely. The time factor is 1 at 60 frames per second.
    /// </summary>
    public float AccelerateInput(float input) => input * 0.25f * (MathF.Abs(input) * 4f) * Clock.SmoothDeltaTime * 60f;

    /// <summary>Sets reloadPress and holds for a second; kept for scenes that bind it.</summary>
    public IEnumerator reload_done()
    {
        reloadPress = true;
        yield return Wait.Seconds(1f);
    }

    public IEnumerator delayed_call_guards()
    {
        yield return Wait.Seconds(2f);
    }

    protected override void BeforeFirstFrame()
    {
        FPSPlayerComponent = GetComponent<FPSPlayer>();
        isGun1 = true;
        isGun2 = ProfileKeys.Gun2.ReadInt() == 1;
        isGun3 = ProfileKeys.Gun3.ReadInt() == 1;
        isGun4 = ProfileKeys.Gun4.ReadInt() == 1;
        // Needs the ownership flags set above. With only gun 1 owned there is no next gun, and the
        // button keeps the picture it has.
        enableNextWeaponImage();
    }

    protected override void EveryFrame()
    {
        // On this way out the axes and the other holds keep their values from the last full frame.
        if (FPSPlayerComponent == null || FPSPlayerComponent.restarting)
        {
            fireHold = false;
            return;
        }
        // Must come before the two sums below, which read the direction flags it writes. While the
        // joystick is in use, it replaces what the direction buttons set.
        if (MyGameConstants.isJoystick && joystickValue != null) ReadJoystick(joystickValue);

        // Opposite directions held together cancel out to 0.
        moveXButton = leftHold == rightHold ? 0f : leftHold ? -1f : 1f;
        moveYButton = forwardHold == backHold ? 0f : forwardHold ? 1f : -1f;

        var axes = InputState.Of(Runtime);
        moveInput = DeadZone(new Vector2(axes.GetAxis(InputNames.JoystickMoveX), axes.GetAxis(InputNames.JoystickMoveY)), deadzone);
        lookInput = DeadZone(new Vector2(axes.GetAxis(InputNames.JoystickLookX), axes.GetAxis(InputNames.JoystickLookY)), deadzone);
        moveX = moveXButton + moveInput.X;
        moveY = moveYButton + moveInput.Y;
        // Mouse movement is added as it comes; only the stick goes through the acceleration curve.
        lookX = axes.GetAxisRaw(InputNames.MouseX) + AccelerateInput(lookInput.X);
        lookY = axes.GetAxisRaw(InputNames.MouseY) + AccelerateInput(lookInput.Y);
        // Rewritten every frame, so a lasting zoom has to be set through zooming_now.
        zoomHold = axes.GetAxisRaw(InputNames.XboxLTrigger) > 0.1f || axes.GetButton(InputNames.Zoom) || zooming_now;

        // The positive direction comes first in each pair of arguments: right here, up in the next
        // call. Swapping a pair would reverse the pad.
        Pad(axes.GetAxis(InputNames.XboxDpadX), ref xboxDpadRightHold, ref xboxDpadLeftHold, ref xboxDpadRightPress, ref xboxDpadLeftPress, ref xbdpRstate, ref xbdpLstate);
        Pad(axes.GetAxis(InputNames.XboxDpadY), ref xboxDpadUpHold, ref xboxDpadDownHold, ref xboxDpadUpPress, ref xboxDpadDownPress, ref xbdpUstate, ref xbdpDstate);
        mouseWheel = axes.GetAxis(InputNames.MouseScrollWheel);
        // Only ever raises the flag. A plain assignment would wipe out a press made through
        // reload_gun before this frame.
        if (!reloadPress) reloadPress = axes.GetButtonDown(InputNames.Reload);
    }

    private void ReadJoystick(VirtualJoystick stick)
    {
        float h = stick.horizontal, v = stick.vertical;
        bool up = stick.released;
        // A released stick counts as centred even if its last reading is still off centre.
        leftHold = h < -0.2f && !up;
        rightHold = h > 0.2f && !up;
        if (v > 0.3f && !up)
        {
            forwardHold = true;
            if (sprint_now) sprintHold = true;
        }
        else
        {
            forwardHold = false;
            if (sprint_now) sprintHold = false;
        }
        // Set after the forward branch, which therefore sees the previous frame's value. A push
        // past 0.8 starts the sprint one frame later, and letting go from there still finds
        // sprint_now true and clears sprintHold.
        sprint_now = v > 0.8f && !up;
        backHold = v < -0.3f && !up;
    }

    /// <summary>Radial dead zone: shorter than <paramref name="zone"/> is rest, the rest rescaled to reach 1 at full push.</summary>
    public static Vector2 DeadZone(Vector2 v, float zone)
    {
        float len = v.Length();
        if (len < zone) return Vector2.Zero;
        // With a zone of 0.25, a length of 0.625 becomes 0.5 and 1 stays 1. Without the rescaling,
        // output would jump from 0 to 0.25 at the edge. A length above 1 is not cut off.
        return v / len * ((len - zone) / (1f - zone));
    }

    // One pad axis: holds follow the push, presses last only the first frame of a push.
    private static void Pad(float value, ref bool posHold, ref bool negHold, ref bool posPress, ref bool negPress, ref bool posState, ref bool negState)
    {
        if (value > 0f)
        {
            // Clearing the other side's state lets a direct swing from one side to the other count
            // as a new press.
            negHold = false; posHold = true; negState = false;
            if (posState) posPress = false;
            else { posPress = true; posState = true; }
        }
        else if (value < 0f)
        {
            posHold = false; negHold = true; posState = false;
            if (negState) negPress = false;
            else { negPress = true; negState = true; }
        }
        else
        {
            // Back at rest both states are cleared, so the next push in either direction is a
            // press again.
            posHold = negHold = posPress = negPress = posState = negState = false;
        }
    }

    Vector2 IMovementInput.Move => new(moveX, moveY);
    bool IMovementInput.SprintHeld => sprintHold;
    bool IMovementInput.CrouchHeld => crouchHold;
    bool IMovementInput.ProneHeld => proneHold;
    bool IMovementInput.JumpHeld => jumpHold;
    bool IMovementInput.JumpPressed => jumpPress;
    bool IMovementInput.ZoomHeld => zoomHold;
    bool IMovementInput.FireHeld => fireHold;
    bool IMovementInput.ReloadPressed => reloadPress;
    bool IMovementInput.LeanLeftHeld => leanLeftHold;
    bool IMovementInput.LeanRightHeld => leanRightHold;
    Vector2 ILookInput.LookDelta => new(lookX, lookY);
    bool IWeaponSelectInput.NextPressed => selectNextPress;
    bool IWeaponSelectInput.PreviousPressed => selectPrevPress;
    bool IWeaponSelectInput.HolsterPressed => holsterPress;
    bool IWeaponSelectInput.DropPressed => dropPress;
    // The wheel goes through change_weapon, which keeps weaponNo and the button's picture in step.
    float IWeaponSelectInput.Wheel => 0f;
    bool IWeaponSelectInput.PadLeftPressed => xboxDpadLeftPress;
    bool IWeaponSelectInput.PadRightPressed => xboxDpadRightPress;

    /// <summary>
    /// Slot 0 has a flag of its own, and a number outside 0 to 9 counts as not pressed.
    /// </summary>
    bool IWeaponSelectInput.SelectPressed(int slot) => slot switch
    {
        1 => selectWeap1Press, 2 => selectWeap2Press, 3 => selectWeap3Press, 4 => selectWeap4Press,
        5 => selectWeap5Press, 6 => selectWeap6Press, 7 => selectWeap7Press, 8 => selectWeap8Press,
        9 => selectWeap9Press, 0 => selectWeap0Press, _ => false,
    };
}

using System.Numerics;
using Vaultbreak.Engine.Core;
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
    public float deadzone = 0.25f;
    public Vector2 moveInput, lookInput;
    public float moveX, moveY;
    public float lookX, lookY;
    public bool xboxDpadLeftHold, xboxDpadRightHold, xboxDpadUpHold, xboxDpadDownHold;
    public bool xboxDpadLeftPress, xboxDpadRightPress, xboxDpadUpPress, xboxDpadDownPress;
    public bool xbdpLstate, xbdpRstate, xbdpUstate, xbdpDstate;
    public bool game_started_guards, game_started_animation;
    public bool fire_gun_now;
    public bool zooming_now;
    public bool change_weapon_now;
    public bool sprint_now;
    public bool axe_equipt;
    public VirtualJoystick? joystickValue;
    public TouchLookArea? rc;
    public SceneObject? sniperEnabled;
    public bool isGun1, isGun2, isGun3, isGun4;
    public int weaponNo = 1;
    public int maxAllowed;

    public void left_button_Down() => leftHold = true;
    public void left_button_Up() => leftHold = false;
    public void right_button_Down() => rightHold = true;
    public void right_button_Up() => rightHold = false;
    public void forward_button_Down() { forwardHold = true; if (sprint_now) sprintHold = true; }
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
    public void zoom_toggle_Pressed() => zooming_now = !zooming_now;
    public void holster_weapon() => holsterPress = !holsterPress;
    public void reload_gun() => reloadPress = true;
    public void change_weapon() { }
    public void get_weapon(int temp) { }
    public void enableNextWeapon() { }
    public void enableNextWeaponImage() { }
    public float AccelerateInput(float input) => input * 0.25f * (MathF.Abs(input) * 4f) * Clock.SmoothDeltaTime * 60f;

    float IMovementInput.moveX => moveX;
    float IMovementInput.moveY => moveY;
    bool IMovementInput.sprintHold => sprintHold;
    bool IMovementInput.crouchHold => crouchHold;
    bool IMovementInput.proneHold => proneHold;
    bool IMovementInput.jumpHold => jumpHold;
    bool IMovementInput.jumpPress => jumpPress;
    bool IMovementInput.zoomHold => zoomHold;
    bool IMovementInput.fireHold => fireHold;
    bool IMovementInput.reloadPress => reloadPress;
    bool IMovementInput.leanLeftHold => leanLeftHold;
    bool IMovementInput.leanRightHold => leanRightHold;
    float ILookInput.lookX => lookX;
    float ILookInput.lookY => lookY;
    bool IWeaponSelectInput.selectNextPress => selectNextPress;
    bool IWeaponSelectInput.selectPrevPress => selectPrevPress;
    bool IWeaponSelectInput.holsterPress => holsterPress;
    bool IWeaponSelectInput.dropPress => dropPress;
    float IWeaponSelectInput.mouseWheel => mouseWheel;
    bool IWeaponSelectInput.xboxDpadLeftPress => xboxDpadLeftPress;
    bool IWeaponSelectInput.xboxDpadRightPress => xboxDpadRightPress;

    bool IWeaponSelectInput.SelectPressed(int slot) => slot switch
    {
        1 => selectWeap1Press, 2 => selectWeap2Press, 3 => selectWeap3Press, 4 => selectWeap4Press,
        5 => selectWeap5Press, 6 => selectWeap6Press, 7 => selectWeap7Press, 8 => selectWeap8Press,
        9 => selectWeap9Press, 0 => selectWeap0Press, _ => false,
    };
}

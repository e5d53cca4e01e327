using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Input;

namespace Vaultbreak.Game.player;

/// <summary>
/// Keyboard, mouse and gamepad press the same handlers as the on-screen controls. The mouse looks
/// while the game runs; in dialogs, or after Tab frees it, the cursor is free and the left button
/// touches the on-screen controls instead of firing. A fire press held over from a dialog (the click
/// on its button) never fires: the gun waits for the next press.
/// </summary>
public class DesktopControls : Component
{
    public const Key TouchModeKey = Key.Tab;
    // Dialogs run the game at a time scale near zero; anything this slow counts as a dialog.
    private const float DialogTimeScale = 0.01f;

    public InputControl? InputComponent;
    public FPSPlayer? FPSPlayerComponent;
    /// <summary>Tab toggles playing with the mouse as a finger on the on-screen controls.</summary>
    public bool touchMode;

    private bool _firing;
    private bool _fireHeldOver;
    private bool _wasPlaying;

    /// <summary>True while the player plays: no dialog is open, the game runs, the player lives and the window has focus.</summary>
    public bool Playing { get; private set; }

    protected override void BeforeFirstFrame()
    {
        InputComponent ??= GetComponent<InputControl>();
        FPSPlayerComponent ??= GetComponent<FPSPlayer>();
    }

    protected override void EveryFrame()
    {
        var input = InputComponent;
        if (input == null) return;
        var keys = InputState.Of(Runtime);
        if (keys.GetKeyDown(TouchModeKey)) touchMode = !touchMode;

        bool playing = Clock.TimeScale > DialogTimeScale && FPSPlayerComponent is not { hitPoints: < 1f } && keys.HasFocus
            && FPSPlayerComponent?.uiHanlerScript is not { DialogOpen: true };
        bool wasPlaying = _wasPlaying;
        _wasPlaying = Playing = playing;
        keys.CursorLocked = playing && !touchMode;

        switch (Edge(keys, InputNames.Forward)) { case 1: input.forward_button_Down(); break; case -1: input.forward_button_Up(); break; }
        switch (Edge(keys, InputNames.Back)) { case 1: input.back_button_Down(); break; case -1: input.back_button_Up(); break; }
        switch (Edge(keys, InputNames.Left)) { case 1: input.left_button_Down(); break; case -1: input.left_button_Up(); break; }
        switch (Edge(keys, InputNames.Right)) { case 1: input.right_button_Down(); break; case -1: input.right_button_Up(); break; }
        switch (Edge(keys, InputNames.Sprint)) { case 1: input.sprintButton_Down(); break; case -1: input.sprintButton_Up(); break; }
        switch (Edge(keys, InputNames.Crouch)) { case 1: input.crouch_Button_Down(); break; case -1: input.crouch_Button_Up(); break; }

        // The left button fires only while it looks; a free cursor leaves it to the on-screen fire button.
        bool held = keys.GetButton(InputNames.Fire);
        if (!playing && held) _fireHeldOver = true;
        else if (!held) _fireHeldOver = false;
        bool fire = held && playing && !_fireHeldOver && (keys.CursorLocked || !keys.GetMouseButton((int)MouseButton.Left));
        if (fire && !_firing) input.fireNow();
        else if (!fire && _firing) input.firestop();
        _firing = fire;

        // The key that closed a dialog (Space, Enter) belongs to the dialog, not to the next frame of play.
        if (!playing || !wasPlaying) return;
        // Space jumps: a press lasts one frame, the hold as long as the key is down.
        if (_jumpPressed) { input.jumpPress = false; _jumpPressed = false; }
        switch (Edge(keys, InputNames.Jump))
        {
            case 1: input.jumpPress = input.jumpHold = _jumpPressed = true; break;
            case -1: input.jumpHold = false; break;
        }
        if (keys.GetButtonDown(InputNames.SwitchWeapon) || keys.GetButtonDown(InputNames.NextWeapon) || keys.MouseWheel != 0f) input.change_weapon();
        for (int gun = 1; gun <= 4; gun++)
            if (keys.GetButtonDown(WeaponButton(gun)) && input.IsGunOwned(gun)) SelectGun(input, gun);
    }

    // Keeps the change-weapon button's count in step with a gun picked by number.
    private bool _jumpPressed;

    private static void SelectGun(InputControl input, int gun)
    {
        input.weaponNo = gun;
        input.get_weapon(gun);
    }

    private static string WeaponButton(int gun) => gun switch
    {
        1 => InputNames.Weapon1,
        2 => InputNames.Weapon2,
        3 => InputNames.Weapon3,
        _ => InputNames.Weapon4,
    };

    private static int Edge(InputState keys, string button) => keys.GetButtonDown(button) ? 1 : keys.GetButtonUp(button) ? -1 : 0;

    protected override void OnDisabled()
    {
        if (_firing) InputComponent?.firestop();
        _firing = false;
    }
}

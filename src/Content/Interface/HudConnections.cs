using Vaultbreak.Content.Templates;
using Vaultbreak.Content.Textures;
using Vaultbreak.Engine.UI;
using Vaultbreak.Game.audio;
using Vaultbreak.Game.frontend;
using Vaultbreak.Game.ui;

namespace Vaultbreak.Content.Interface;

/// <summary>Ties a built HUD to the player and the sound manager: widgets the player draws into, control presses, sounds.</summary>
public static class HudConnections
{
    /// <summary>Hands the player builder the HUD widgets it fills: health bar, change-weapon picture, joystick, and the pain flash's picture unless the scene brings one.</summary>
    public static void FillPlayerSetup(Hud hud, PlayerSetup setup)
    {
        setup.HealthBar = hud.HealthBarFill;
        setup.ChangeWeaponButton = hud.SwitchWeaponPicture;
        setup.Joystick = hud.Joystick;
        setup.PainTexture ??= PainVignette.Texture;
    }

    public static void Connect(Hud hud, PlayerRig rig, soundManagerGamePlay? sounds)
    {
        var ui = hud.Ui;
        var input = rig.Input;
        ui.fpsPlayerHandler = rig.FPSPlayer;
        // The player reports its death to the level controller and its wounds to the health-pack button.
        rig.FPSPlayer.gameHandlerScript = ui.gameHandlerScript;
        rig.FPSPlayer.uiHanlerScript = ui;
        ui.soundHandler = sounds!;
        hud.SettingsDialog.Settings.soundManager = sounds!;
        hud.SettingsDialog.Controls.soundManager = sounds;
        hud.Typewriter.soundHandler = sounds!;
        hud.Tutorial.soundManager = sounds!;
        hud.Tutorial.inputControl = input;
        ui.gameHandlerScript.inputControlsHandler = input;

        Hold(hud.Fire, input.fireNow, input.firestop);
        Hold(hud.Walk, input.forward_button_Down, input.forward_button_Up);
        Hold(hud.Run, input.sprintButton_Down, input.sprintButton_Up);
        Hold(hud.Sprint, input.sprintButton_Down, input.sprintButton_Up);
        Hold(hud.Crouch, input.crouch_Button_Down, input.crouch_Button_Up);
        hud.Reload.OnPressed += input.reload_gun;
        hud.Zoom.OnPressed += input.zoom_toggle_Pressed;
        hud.SwitchWeapon.OnClick += input.change_weapon;

        var view = rig.Player.AddComponent<DesktopView>();
        view.controls = rig.Desktop;
        view.Attach(rig.Look, rig.Aim);

        if (hud.HudCanvas.Object.GetComponent<PlayerReadout>() is { } readout)
        {
            readout.player = rig.FPSPlayer;
            readout.weapons = rig.Weapons;
        }
        if (hud.HudCanvas.Object.GetComponent<HitMarker>() is { } marker) marker.weapons = rig.Weapons;
        if (hud.HudCanvas.Object.GetComponent<DamageDirection>() is { } hurt)
        {
            hurt.player = rig.FPSPlayer;
            hurt.view = rig.Camera.Transform;
        }

        var crosshair = rig.Camera.GetComponent<ChangeCrossHair>() ?? rig.Camera.AddComponent<ChangeCrossHair>();
        crosshair.fpsPlayer = rig.FPSPlayer;
    }

    // A hold control: held while pressed, let go on release (also when the finger slides off).
    static void Hold(UiButton button, Action down, Action up)
    {
        button.OnPressed += down;
        button.OnReleased += up;
    }
}

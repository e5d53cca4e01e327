/*
 * Carries the references to HUD pieces from the code that builds them to the code that wires them
 * up. It has no logic of its own. The object references start as null behind null!, so a builder
 * must assign each one before it is read; the compiler won't warn about one left out.
 */
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.UI;
using Vaultbreak.Game.state;
using Vaultbreak.Kit.Ui;

namespace Vaultbreak.Game.ui;

/// <summary>What the HUD builder made: the controller and the pieces other builders wire to the player.</summary>
public sealed class Hud
{
    public uiHandler Ui = null!;
    public Canvas HudCanvas = null!, DialogCanvas = null!;
    public SceneObject[] Controls = Array.Empty<SceneObject>();
    public VirtualJoystick Joystick = null!;
    public UiButton Fire = null!, Reload = null!, Zoom = null!, Crouch = null!, Sprint = null!, Pause = null!;
    public UiButton SwitchWeapon = null!, Store = null!, Walk = null!, Run = null!, HealthPack = null!, Settings = null!;
    public UiImage SwitchWeaponPicture = null!;
    public SceneObject SwipeScreen = null!;
    public UiImage HealthBarFill = null!;
    public UiText AmmoText = null!;
    public LetterTyping Typewriter = null!;
    public Tutorial Tutorial = null!;
    public HudKeys Keys = null!;
    public LaunchScene Loading = null!;
    public FPSDisplay FrameTime = null!;
    public UiButton ObjectiveOk = null!, Resume = null!, Next = null!, QuitToDesktop = null!;
    /// <summary>
    /// Empty until filled, so a loop over either array does nothing rather than fail.
    /// </summary>
    public UiButton[] Restart = Array.Empty<UiButton>(), Home = Array.Empty<UiButton>();
    public UiButton StoreClose = null!, SettingsClose = null!, PauseControls = null!;
    public Vaultbreak.Game.frontend.SettingsParts SettingsDialog = null!;
}

/*
 * Loads the stored audio, control and desktop values into the dialog's widgets once, before the
 * first frame, and writes each later change out from the matching handler. Loading goes through
 * the WithoutNotify setters, so showing a value does not count as the player changing it. Volumes
 * go to the sound manager, the control scheme to MyGameConstants and the profile, and the rest to
 * DesktopOptions. How the dialog closes depends on MyGameConstants.sceneToLoad: at 1 a clip plays
 * before a delayed hide, otherwise the component's own object is switched off at once.
 */
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Storage;
using Vaultbreak.Engine.UI;
using Vaultbreak.Game.audio;
using Vaultbreak.Game.services;
using Vaultbreak.Game.state;

namespace Vaultbreak.Game.frontend;

/// <summary>
/// The settings dialog of both scenes: music and effects loudness, the on-screen control scheme, rate us,
/// and the desktop's own mouse, field-of-view and window options.
/// </summary>
public class MySettings : Component
{
    public SceneObject? settingsDialogue;
    public UiImage joystickImage = null!;
    public UiImage buttonsImage = null!;
    /// <summary>Highlight of the desktop's own scheme; a dialog without it offers only the two touch schemes.</summary>
    public UiImage? keyboardImage;
    public UiSlider musicSlider = null!;
    public UiSlider soundSlider = null!;
    public soundManagerGamePlay soundManager = null!;

    // Desktop additions; a dialog may leave any of them out.
    public UiSlider? sensitivitySlider;
    public UiSlider? fieldOfViewSlider;
    public UiToggle? invertYToggle;
    public UiToggle? fullscreenToggle;
    public UiToggle? vsyncToggle;

    protected override void BeforeFirstFrame()
    {
        musicSlider.SetValueWithoutNotify(soundManager.musicValue);
        soundSlider.SetValueWithoutNotify(soundManager.soundValue);
        // ShowScheme rather than ChooseScheme, so loading the saved scheme makes no click sound
        // and does not write the profile again.
        ShowScheme(MyGameConstants.StoredScheme(ProfileKeys.ControlsSelected.ReadInt()));
        ShowDesktopOptions();
    }

    /// <summary>
    /// Enables the highlight whose scheme matches and disables the others. It also sets the shared
    /// controlScheme, so the call made before the first frame applies the stored choice as well as
    /// drawing it.
    /// </summary>
    void ShowScheme(ControlScheme scheme)
    {
        if (joystickImage != null) joystickImage.Enabled = scheme == ControlScheme.Joystick;
        if (buttonsImage != null) buttonsImage.Enabled = scheme == ControlScheme.Buttons;
        if (keyboardImage != null) keyboardImage.Enabled = scheme == ControlScheme.KeyboardAndMouse;
        MyGameConstants.controlScheme = scheme;
    }

    /// <summary>
    /// The player's route to a scheme: ShowScheme applies it for the running game, and the profile
    /// write keeps the enum's number for later sessions.
    /// </summary>
    void ChooseScheme(ControlScheme scheme)
    {
        Click();
        ShowScheme(scheme);
        Profile.SetInt(MyPlayerPrefs.controlsSelected, (int)scheme);
    }

    void ShowDesktopOptions()
    {
        sensitivitySlider?.SetValueWithoutNotify(DesktopOptions.MouseSensitivity);
        fieldOfViewSlider?.SetValueWithoutNotify(DesktopOptions.FieldOfView);
        invertYToggle?.SetWithoutNotify(DesktopOptions.InvertY);
        fullscreenToggle?.SetWithoutNotify(DesktopOptions.Fullscreen);
        vsyncToggle?.SetWithoutNotify(DesktopOptions.VSync);
    }

    public void CrossButtonClicked()
    {
        Click();
        // The gameplay scene runs with sceneToLoad at 2: its dialog goes at once, without a clip.
        if (MyGameConstants.sceneToLoad != 1)
        {
            Object.SetActive(false);
            return;
        }
        DialogSound();
        MenuDialogs.PlayClip(settingsDialogue, "settingGoneAnim");
        // The dialog must stay active while its closing clip plays; hiding it straight away would
        // cut the clip off.
        CallLater(HideSettingDialogue, 1.5f);
    }

    public void HideSettingDialogue() => settingsDialogue?.SetActive(false);

    public void RateUsClicked()
    {
        Click();
        // RateUsHandler reads this flag too: once it is 1, the menu stops prompting, whatever the
        // player does on the rating page.
        Profile.SetInt(ProfileKeys.RateUs.Name, 1);
        AdsUtility.openRateApp();
    }

    public void MusicSliderValueChanged()
    {
        soundManager.musicValueChanged(musicSlider.Value);
    }

    public void SoundSliderValueChanged()
    {
        soundManager.soundValueChanged(soundSlider.Value);
    }

    public void JoystickButtonClicked() => ChooseScheme(ControlScheme.Joystick);

    public void ButtonsButtonClicked() => ChooseScheme(ControlScheme.Buttons);

    public void KeyboardButtonClicked() => ChooseScheme(ControlScheme.KeyboardAndMouse);

    public void SensitivitySliderValueChanged() { if (sensitivitySlider != null) DesktopOptions.MouseSensitivity = sensitivitySlider.Value; }
    public void FieldOfViewSliderValueChanged() { if (fieldOfViewSlider != null) DesktopOptions.FieldOfView = fieldOfViewSlider.Value; }
    /// <summary>
    /// The click sounds before the null check, so it is heard even in a dialog without this toggle.
    /// </summary>
    public void InvertYToggled() { Click(); if (invertYToggle != null) DesktopOptions.InvertY = invertYToggle.IsOn; }
    public void FullscreenToggled() { Click(); if (fullscreenToggle != null) DesktopOptions.Fullscreen = fullscreenToggle.IsOn; }
    public void VSyncToggled() { Click(); if (vsyncToggle != null) DesktopOptions.VSync = vsyncToggle.IsOn; }

    void Click() => soundManager?.playButtonClickedSound();
    void DialogSound() => soundManager?.dialogueBoxSound();
}

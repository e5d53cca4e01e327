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
        ShowScheme(ProfileKeys.ControlsSelected.ReadInt() != 0);
        ShowDesktopOptions();
    }

    void ShowScheme(bool joystick)
    {
        if (joystickImage != null) joystickImage.Enabled = joystick;
        if (buttonsImage != null) buttonsImage.Enabled = !joystick;
        MyGameConstants.isJoystick = joystick;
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
        CallLater(HideSettingDialogue, 1.5f);
    }

    public void HideSettingDialogue() => settingsDialogue?.SetActive(false);

    public void RateUsClicked()
    {
        Click();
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

    public void JoystickButtonClicked()
    {
        Click();
        ShowScheme(true);
        Profile.SetInt(MyPlayerPrefs.controlsSelected, 1);
    }

    public void ButtonsButtonClicked()
    {
        Click();
        ShowScheme(false);
        Profile.SetInt(MyPlayerPrefs.controlsSelected, 0);
    }

    public void SensitivitySliderValueChanged() { if (sensitivitySlider != null) DesktopOptions.MouseSensitivity = sensitivitySlider.Value; }
    public void FieldOfViewSliderValueChanged() { if (fieldOfViewSlider != null) DesktopOptions.FieldOfView = fieldOfViewSlider.Value; }
    public void InvertYToggled() { Click(); if (invertYToggle != null) DesktopOptions.InvertY = invertYToggle.IsOn; }
    public void FullscreenToggled() { Click(); if (fullscreenToggle != null) DesktopOptions.Fullscreen = fullscreenToggle.IsOn; }
    public void VSyncToggled() { Click(); if (vsyncToggle != null) DesktopOptions.VSync = vsyncToggle.IsOn; }

    void Click() => soundManager?.playButtonClickedSound();
    void DialogSound() => soundManager?.dialogueBoxSound();
}

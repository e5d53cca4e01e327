using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Storage;
using Vaultbreak.Engine.UI;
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
    // needs soundManagerGamePlay: public soundManagerGamePlay soundManager;

    // Desktop additions; a dialog may leave any of them out.
    public UiSlider? sensitivitySlider;
    public UiSlider? fieldOfViewSlider;
    public UiToggle? invertYToggle;
    public UiToggle? fullscreenToggle;
    public UiToggle? vsyncToggle;

    protected override void BeforeFirstFrame()
    {
        // needs soundManagerGamePlay: musicSlider.Value = soundManager.musicValue; soundSlider.Value = soundManager.soundValue
        musicSlider.SetValueWithoutNotify(Profile.GetFloat(MyPlayerPrefs.musicValue, 0.4f));
        soundSlider.SetValueWithoutNotify(Profile.GetFloat(MyPlayerPrefs.fxValue, 0.8f));
        ShowScheme(Profile.GetInt(MyPlayerPrefs.controlsSelected, 0) != 0);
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
        Profile.SetInt("RateUs", 1);
        AdsUtility.openRateApp();
    }

    public void MusicSliderValueChanged()
    {
        // needs soundManagerGamePlay: soundManager.musicValueChanged(musicSlider.Value)
        Profile.SetFloat(MyPlayerPrefs.musicValue, musicSlider.Value);
    }

    public void SoundSliderValueChanged()
    {
        // needs soundManagerGamePlay: soundManager.soundValueChanged(soundSlider.Value)
        Profile.SetFloat(MyPlayerPrefs.fxValue, soundSlider.Value);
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

    void Click() { /* needs soundManagerGamePlay: soundManager.playButtonClickedSound() */ }
    void DialogSound() { /* needs soundManagerGamePlay: soundManager.dialogueBoxSound() */ }
}

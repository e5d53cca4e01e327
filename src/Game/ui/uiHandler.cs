using System.Collections;
using Vaultbreak.Engine.Animation;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Storage;
using Vaultbreak.Engine.UI;
using Vaultbreak.Game.audio;
using Vaultbreak.Game.player;
using Vaultbreak.Game.services;
using Vaultbreak.Game.state;
using Vaultbreak.Kit.Ui;

namespace Vaultbreak.Game.ui;

/// <summary>HUD and dialog controller of the gameplay scene: dialogs, on-screen controls, kill counter, health packs, time scale while dialogs are open.</summary>
public class uiHandler : Component
{
    public const float PausedTimeScale = 0.00001f;

    // Fixed control indices.
    public const int JoystickControl = 0;
    public const int ReloadControl = 2;
    public const int TimerControl = 4;
    public const int SwitchWeaponControl = 7;
    public const int ButtonsSchemeControlA = 9;
    public const int ButtonsSchemeControlB = 10;
    public const int HealthPackControl = 11;

    public const int LevelReward = 150;
    public const int RewardCeiling = 10000;
    public const float HealthPackHeal = 50f;

    public SceneObject ObjectiveDialogue = null!;
    public SceneObject PauseDialogue = null!;
    public SceneObject SettingsDialog = null!;
    /// <summary>The controls screen, opened from the pause or the settings; it takes Esc before the dialogs under it.</summary>
    public Vaultbreak.Game.frontend.ControlsScreen? controlsScreen;
    public SceneObject levelFailDialogue = null!;
    public SceneObject levelCompleteDialogue = null!;
    public SceneObject[] controls = Array.Empty<SceneObject>();
    public GameHandler gameHandlerScript = null!;
    public SceneObject afterResumeSheet = null!;
    public SceneObject[] afterpausetext = Array.Empty<SceneObject>();
    public UiText levelFailText = null!;
    public SceneObject loading = null!;
    public UiText criminalCount = null!;
    private bool objectiveDialogueShown;
    public SceneObject timerImage = null!;
    public UiText objText = null!;
    public string[] objectiveTexts = Array.Empty<string>();
    public string[] levelCompleteTexts = Array.Empty<string>();
    public UiText levelCompleteText = null!;
    public string[] levelFailTexts = Array.Empty<string>();
    public bool buttonPressed;
    public SceneObject okButton2 = null!;
    public UiText coinsTextLevelComplete = null!;
    public soundManagerGamePlay soundHandler = null!;
    public bool noReload;
    public SceneObject storeDialogue = null!;
    public UiSlider musicSlider = null!, soundSlider = null!;
    public bool shouldEnableSwitchWeaponButton;
    public SceneObject toBeContinuedDialogue = null!;
    public SceneObject tutorialObj = null!;
    public int noOfHealthPacks;
    public UiText healthPacksText = null!;
    public FPSPlayer fpsPlayerHandler = null!;

    // Desktop additions: the keyboard scheme's read-outs, shown in place of the touch controls.
    public SceneObject[] keyboardHints = Array.Empty<SceneObject>();
    public UiText? keyboardHealthPacksText;
    public UiText? healthPackKeyText;

    public const string HealthPackReady = "USE";
    public const string HealthPackNotNeeded = "NOT NEEDED";
    public const string HealthPackNoneLeft = "NONE LEFT";

    /// <summary>True while play shows its controls (touch controls or the keyboard read-outs), false while a dialog hides them.</summary>
    public bool ControlsShown { get; private set; }

    /// <summary>The health-pack button's usable state, kept also while the keyboard scheme does not draw it.</summary>
    public bool HealthPackUsable => Control(HealthPackControl)?.GetComponent<UiButton>() is { Interactable: true };

    /// <summary>The no-reload modifier, read once when the HUD starts; switched on from the command line or a test.</summary>
    public static bool noReloadModifier;

    public const string timeUpText = "You were supposed to rescue hostage in given time";
    public const string hostageKilledText = "Oh shoot! You killed an innocent man.";

    public bool ObjectiveShown => objectiveDialogueShown;

    /// <summary>True while a dialog, the resume countdown or the loading overlay covers play: the view and the gun stay still.</summary>
    public bool DialogOpen =>
        Shown(ObjectiveDialogue) || Shown(PauseDialogue) || Shown(afterResumeSheet) || Shown(SettingsDialog) || Shown(controlsScreen?.Object) || Shown(storeDialogue)
        || Shown(levelCompleteDialogue) || Shown(levelFailDialogue) || Shown(toBeContinuedDialogue) || Shown(loading);

    static bool Shown(SceneObject? o) => o != null && o.ActiveInHierarchy;

    /// <summary>
    /// The back key inside the HUD: closes the settings or the store, resumes from the pause (with its
    /// countdown), confirms or skips the objective. False when no dialog took it, so the level may pause.
    /// </summary>
    public bool BackPressed()
    {
        if (controlsScreen != null && Shown(controlsScreen.Object)) { controlsScreen.Back(); return true; }
        if (Shown(SettingsDialog)) { Click(); SettingsDialog.SetActive(false); return true; }
        if (Shown(storeDialogue)) { if (!storeClosing) crossClicked2(); return true; }
        // The countdown is already on its way back to play.
        if (Shown(afterResumeSheet)) return true;
        if (Shown(PauseDialogue)) { resumeButtonClicked(); return true; }
        if (Shown(ObjectiveDialogue)) { ConfirmOrSkipObjective(); return true; }
        return false;
    }

    /// <summary>A key on the objective: the whole text at once while it types, then the OK button's job.</summary>
    public void ConfirmOrSkipObjective()
    {
        if (!Shown(ObjectiveDialogue)) return;
        if (Shown(okButton2)) okButtonClicked();
        else objText?.GetComponent<LetterTyping>()?.skipIt();
    }

    protected override void OnCreated()
    {
        objectiveTexts = new[]
        {
            "Eliminate the guards and clear the hall.",
            "Clear the stairs and take out all the guards.",
            "Take out all the guards.",
            "To find the vault, clear the first floor.",
            "The vault seems to be on the 2nd floor. Go find it!",
            "Make sure the hall is clear.",
            "Clear the floor and find the vault.",
            "Clear the vault and escape.",
            "Special Ops are here. Escape the vault!",
            "Find a way out. Clear the hall.",
            "Move on to the next hall and take out the rangers.",
            "Find the stairs to escape through it.",
            "Zorelle has been arrested. Find her!",
            "Evacuate Zorelle from the police custody.",
            "Fight the special ops coming in waves.",
            "Take out all the cops and clear the 1st floor.",
            "Make sure the stairs are clear for your escape.",
            "Evacuate the building from the ground floor.",
        };
        levelCompleteTexts = new[]
        {
            "That's how evil mind works! Good Job",
            "You made a mad man happy. Keep kickin'!",
            "You took craziness to the next level. Level up!",
            "Sky is the limit but there isn't any limit for you. Keep moving.",
        };
        levelFailTexts = new[]
        {
            "Mercy gives you early Death! Avoid it.",
            "Don't hide the evil inside you. Try again!",
            "When they hurt you, hurt them back! Go for it again.",
        };
    }

    protected override void BeforeFirstFrame()
    {
        noOfHealthPacks = ProfileKeys.HealthPacks.ReadInt();
        ShowHealthPacks();
        Clock.TimeScale = 1f;
        noReload = noReloadModifier;
        if (soundHandler != null)
        {
            musicSlider?.SetValueWithoutNotify(soundHandler.musicValue);
            soundSlider?.SetValueWithoutNotify(soundHandler.soundValue);
        }
        shouldEnableSwitchWeaponButton = ProfileKeys.Gun2.ReadInt() == 1
            || ProfileKeys.Gun3.ReadInt() == 1
            || ProfileKeys.Gun4.ReadInt() == 1;
    }

    protected override void EveryFrame() => criminalUpdate();

    public void criminalUpdate()
    {
        if (criminalCount == null || gameHandlerScript == null) return;
        int kills = gameHandlerScript.killCount;
        int level = MyGameConstants.currentLevel;
        var totals = gameHandlerScript.totalCriminals;
        int total = level >= 0 && level < totals.Length ? totals[level] : 0;
        // Written only when a figure changes: past the cached pairs a fresh string would be made every frame.
        if (kills == _shownKills && total == _shownTotal && ReferenceEquals(criminalCount.Text, _shownText)) return;
        // A new total makes every count of it at once, so the frame after a kill makes no string.
        if (total != _shownTotal && (uint)total < NumberText.CachedFractionLimit) for (int k = 0; k <= total; k++) KillCounterText(k, total);
        _shownKills = kills;
        _shownTotal = total;
        criminalCount.Text = _shownText = KillCounterText(kills, total);
    }

    private int _shownKills = -1, _shownTotal = -1;
    private string? _shownText;

    public static string KillCounterText(int kills, int total) => NumberText.Fraction(kills, total);

    // ---- controls ----

    public void hideControls()
    {
        stopThePlayer();
        if (gameHandlerScript?.playerObject?.GetComponent<InputControl>() is { } input) input.fireHold = false;
        foreach (var c in controls) c?.SetActive(false);
        foreach (var h in keyboardHints) h?.SetActive(false);
        ControlsShown = false;
    }

    public void stopThePlayer()
    {
        if (controls.Length > JoystickControl && controls[JoystickControl]?.GetComponent<VirtualJoystick>() is { } stick)
            stick.released = true;
    }

    public void showControls()
    {
        // A result or the loading overlay ends play; a tutorial still finishing brings back no control behind it.
        if (Shown(levelFailDialogue) || Shown(levelCompleteDialogue) || Shown(toBeContinuedDialogue) || Shown(loading)) return;
        ControlsShown = true;
        // Keyboard and mouse: none of the touch controls, only what tells the player which key does what.
        bool touch = MyGameConstants.touchControls;
        foreach (var h in keyboardHints) h?.SetActive(!touch);
        if (!touch)
        {
            foreach (var c in controls) c?.SetActive(false);
            return;
        }
        foreach (var c in controls) c?.SetActive(true);
        if (noReload) Control(ReloadControl)?.SetActive(false);
        if (!shouldEnableSwitchWeaponButton) Control(SwitchWeaponControl)?.SetActive(false);
        if (!MyGameConstants.isJoystick)
            Control(JoystickControl)?.SetActive(false);
        else
        {
            Control(ButtonsSchemeControlA)?.SetActive(false);
            Control(ButtonsSchemeControlB)?.SetActive(false);
        }
    }

    SceneObject? Control(int index) => index < controls.Length ? controls[index] : null;

    public void timerControls()
    {
        Control(TimerControl)?.SetActive(false);
        timerImage?.SetActive(true);
    }

    public void timerOffControls()
    {
        Control(TimerControl)?.SetActive(true);
        timerImage?.SetActive(false);
    }

    public void HealthPackButton(bool val)
    {
        if (Control(HealthPackControl)?.GetComponent<UiButton>() is { } button)
            button.Interactable = val;
        ShowHealthPackKey();
    }

    void ShowHealthPackKey()
    {
        if (healthPackKeyText == null) return;
        healthPackKeyText.Text = noOfHealthPacks <= 0 ? HealthPackNoneLeft : HealthPackUsable ? HealthPackReady : HealthPackNotNeeded;
    }

    // ---- objective ----

    public void showObjectiveDialogue() => CallLater(showObjective, 2f);

    public void objDialogue() => CallLater(showObjective, 1.5f);

    public void showObjective()
    {
        if (objectiveDialogueShown) return;
        objectiveDialogueShown = true;
        hideControls();
        DialogSound();
        ObjectiveDialogue.SetActive(true);
        int level = gameHandlerScript.currentLevel;
        string text = level >= 0 && level < objectiveTexts.Length ? objectiveTexts[level] : "";
        objText.GetComponent<LetterTyping>()?.startPrinting(text);
    }

    public void showokButton()
    {
        okButton2.SetActive(true);
    }

    public void okButtonClicked()
    {
        Click();
        DialogSound();
        PlayGameplayMusic(true);
        buttonPressed = true;
        ObjectiveDialogue.SetActive(false);
        Clock.TimeScale = 1f;
        if (MyGameConstants.currentLevel != 0) showControls();
        else tutorialObj.SetActive(true);
    }

    // ---- pause and resume ----

    public void showPauseDialogue()
    {
        Click();
        PlayGameplayMusic(false);
        hideControls();
        PauseDialogue.SetActive(true);
        AdsUtility.showAd(3);
        Clock.TimeScale = PausedTimeScale;
    }

    public void resumeButtonClicked()
    {
        Click();
        buttonPressed = true;
        PauseDialogue.SetActive(false);
        afterResumeSheet.SetActive(true);
        StartRoutine(nameof(afterResume), afterResume());
    }

    public IEnumerator afterResume()
    {
        for (int i = 0; i < 3 && i < afterpausetext.Length; i++)
        {
            SetLabelVisible(afterpausetext[i], true);
            // At the paused time scale this lasts about one real second.
            yield return Wait.Seconds(PausedTimeScale);
            SetLabelVisible(afterpausetext[i], false);
        }
        afterResumeSheet.SetActive(false);
        showControls();
        Clock.TimeScale = 1f;
        PlayGameplayMusic(true);
    }

    static void SetLabelVisible(SceneObject label, bool visible)
    {
        if (label.GetComponent<UiText>() is { } text) text.Enabled = visible;
        else label.SetActive(visible);
    }

    public void ControlsButtonClicked()
    {
        Click();
        controlsScreen?.Open();
    }

    public void SettingsButtonClicked()
    {
        Click();
        SettingsDialog.SetActive(true);
    }

    public void MusicSliderValueChanged()
    {
        soundHandler?.musicValueChanged(musicSlider.Value);
    }

    public void SoundSliderValueChanged()
    {
        soundHandler?.soundValueChanged(soundSlider.Value);
    }

    // ---- results ----

    public void showLevelCompleteDialogue()
    {
        EndTutorial();
        PlayGameplayMusic(false);
        soundHandler?.playLevelComplete();
        AwardLevel();
        hideControls();
        levelCompleteText.Text = levelCompleteTexts[Random.Range(0, levelCompleteTexts.Length)];
        levelCompleteDialogue.SetActive(true);
        StartRoutine(nameof(DisplayIncrementingCoins), DisplayIncrementingCoins());
        CallLater(DisplayADAndLogEventLevelComplete, 0.5f);
        StartRoutine(nameof(timeScale), timeScale());
    }

    public void showToBeContinuedDialogue()
    {
        EndTutorial();
        PlayGameplayMusic(false);
        soundHandler?.playLevelComplete();
        AwardLevel();
        hideControls();
        toBeContinuedDialogue.SetActive(true);
    }

    // Unlocks the next level and adds the reward; above the ceiling no coins are added.
    void AwardLevel()
    {
        int unlocked = ProfileKeys.LevelsUnlocked.ReadInt();
        if (gameHandlerScript.currentLevel == unlocked)
            Profile.SetInt(MyPlayerPrefs.levelsUnlocked, unlocked + 1);
        int coins = ProfileKeys.Coins.ReadInt();
        if (coins <= RewardCeiling)
            Profile.SetInt(MyPlayerPrefs.coins, coins + LevelReward);
    }

    public void DisplayADAndLogEventLevelComplete()
    {
        AdsUtility.showAd(2);
        AdsUtility.showBigBanner(BigBannerPosition.Right);
    }

    public void DisplayADAndLogEventLevelFail()
    {
        AdsUtility.showAd(2);
        AdsUtility.showBigBanner(BigBannerPosition.Right);
    }

    int shownCoins;

    public int ShownCoins => shownCoins;

    public IEnumerator DisplayIncrementingCoins()
    {
        int target = ProfileKeys.Coins.ReadInt();
        shownCoins = target - LevelReward;
        PrepareCoinFigures(shownCoins, target);
        ShowCoins();
        // Real time: the result freeze may stop game time while the figure is still counting.
        yield return Wait.RealSeconds(0.3f);
        soundHandler?.playCoinsIncrementSoundLevelComplete(true);
        while (shownCoins < target)
        {
            shownCoins++;
            ShowCoins();
            yield return Wait.RealSeconds(0.003f);
        }
        StopCoinSound();
    }

    // Every figure the count will show, made as it starts, so the frames it counts through allocate nothing
    // (a purse past ten thousand has no shared figures to draw on).
    private string[] _coinFigures = [];
    private int _firstCoinFigure, _coinFigureCount;

    void PrepareCoinFigures(int from, int to)
    {
        _coinFigureCount = Math.Max(0, to - from) + 1;
        if (_coinFigures.Length < _coinFigureCount) _coinFigures = new string[_coinFigureCount];
        for (int i = 0; i < _coinFigureCount; i++) _coinFigures[i] = NumberText.Of(from + i);
        _firstCoinFigure = from;
    }

    void ShowCoins()
    {
        int i = shownCoins - _firstCoinFigure;
        coinsTextLevelComplete.Text = (uint)i < (uint)_coinFigureCount ? _coinFigures[i] : NumberText.Of(shownCoins);
    }

    public void showLevelFailDialogue()
    {
        PlayGameplayMusic(false);
        soundHandler?.playLevelFail();
        OpenFailDialog(levelFailTexts[Random.Range(0, levelFailTexts.Length)]);
    }

    public void showLevelFailDialogueTimeUp()
    {
        PlayGameplayMusic(false);
        soundHandler?.playLevelFail();
        OpenFailDialog(timeUpText);
    }

    public void showHostageKilledDialogue() => OpenFailDialog(hostageKilledText);

    void OpenFailDialog(string line)
    {
        EndTutorial();
        hideControls();
        levelFailText.Text = line;
        levelFailDialogue.SetActive(true);
        CallLater(DisplayADAndLogEventLevelFail, 1.5f);
        StartRoutine(nameof(timeScale), timeScale());
    }

    // A result ends the lesson: its bar and skip button must not stay over the dialog.
    void EndTutorial()
    {
        if (tutorialObj != null && tutorialObj.ActiveSelf) tutorialObj.SetActive(false);
    }

    // Result freeze: a dialog button pressed since the last freeze cancels this one.
    public IEnumerator timeScale()
    {
        yield return Wait.Seconds(2f);
        if (buttonPressed) buttonPressed = false;
        else Clock.TimeScale = PausedTimeScale;
    }

    // ---- leaving the level ----

    public void restartButtonClicked()
    {
        Click();
        StopCoinSound();
        buttonPressed = true;
        Clock.TimeScale = 1f;
        AdsUtility.hideBigBanner();
        MyGameConstants.sceneToLoad = 2;
        loading.SetActive(true);
    }

    public void homeButtonClicked()
    {
        StopCoinSound();
        Click();
        AdsUtility.hideBigBanner();
        buttonPressed = true;
        Clock.TimeScale = 1f;
        AdsUtility.showAd(1);
        MyGameConstants.sceneToLoad = 1;
        var root = gameHandlerScript.levelObject.Transform;
        if (gameHandlerScript.currentLevel < root.ChildCount)
            root.GetChild(gameHandlerScript.currentLevel).Object.SetActive(false);
        loading.SetActive(true);
    }

    public void nextButtonClicked()
    {
        buttonPressed = true;
        StopCoinSound();
        Click();
        AdsUtility.hideBigBanner();
        if (gameHandlerScript.totalLevels != gameHandlerScript.currentLevel + 1)
            MyGameConstants.currentLevel = gameHandlerScript.currentLevel + 1;
        // The menu opens straight on the gun selection for the next level.
        MyGameConstants.takeToWeaponSelection = 1;
        MyGameConstants.sceneToLoad = 1;
        loading.SetActive(true);
    }

    /// <summary>Leaves the game from the pause, as closing the window does.</summary>
    public void quitButtonClicked()
    {
        Click();
        buttonPressed = true;
        Runtime.RequestQuit();
    }

    // ---- store and health packs ----

    public void storeButtonUp()
    {
        Click();
        DialogSound();
        storeDialogue.SetActive(true);
    }

    public void crossClicked2()
    {
        Click();
        DialogSound();
        storeDialogue.GetComponent<ClipAnimation>()?.Play("storeDialogueGone");
        storeClosing = true;
        CallLater(hideStoreDialogue, 1.5f);
        SyncHealthPacks();
    }

    bool storeClosing;

    public void hideStoreDialogue()
    {
        storeClosing = false;
        storeDialogue.SetActive(false);
        SyncHealthPacks();
    }

    // The in-game store writes the stored count; take it over so bought packs are neither lost nor counted twice.
    public void SyncHealthPacks()
    {
        noOfHealthPacks = ProfileKeys.HealthPacks.ReadInt();
        ShowHealthPacks();
    }

    public void ConsumeHealthPack()
    {
        Click();
        SyncHealthPacks();
        if (noOfHealthPacks <= 0) return;
        fpsPlayerHandler?.HealPlayer(HealthPackHeal);
        noOfHealthPacks--;
        Profile.SetInt(MyPlayerPrefs.healthPacks, noOfHealthPacks);
        ShowHealthPacks();
        TurnOffHealthPackButton();
    }

    public void TurnOffHealthPackButton()
    {
        if (fpsPlayerHandler != null && fpsPlayerHandler.hitPoints > 100f) HealthPackButton(false);
    }

    void ShowHealthPacks()
    {
        if (healthPacksText != null)
            healthPacksText.Text = NumberText.Of(noOfHealthPacks);
        if (keyboardHealthPacksText != null)
            keyboardHealthPacksText.Text = NumberText.Of(noOfHealthPacks);
        ShowHealthPackKey();
    }

    // ---- sound manager calls ----

    void Click() => soundHandler?.playButtonClickedSound();
    void DialogSound() => soundHandler?.dialogueBoxSound();

    void PlayGameplayMusic(bool on)
    {
        if (soundHandler == null) return;
        if (on) soundHandler.playGp(true);
        else soundHandler.gp?.Pause();
    }

    void StopCoinSound() => soundHandler?.coinSound?.Stop();
}

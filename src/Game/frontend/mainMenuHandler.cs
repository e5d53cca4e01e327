using System.Collections;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Input;
using Vaultbreak.Engine.UI;
using Vaultbreak.Game.audio;
using Vaultbreak.Game.services;
using Vaultbreak.Game.state;

namespace Vaultbreak.Game.frontend;

/// <summary>
/// The front panel: marks the menu as the scene to come back to, starts its music and banner, opens the
/// level selection, store and settings, and raises the exit prompt while the back key is held.
/// </summary>
public class mainMenuHandler : Component
{
    public SceneObject playButton = null!;
    public SceneObject settingsButton = null!;
    public SceneObject storeButton = null!;
    public SceneObject levelSelection = null!;
    public SceneObject mainMenu = null!;
    public soundManagerGamePlay soundManager = null!;
    public SceneObject settingsDialogue = null!;
    public SceneObject storeDialogue = null!;
    public SceneObject? guns;
    public SceneObject? gunSelection;
    public SceneObject? gunSelection2;
    public SceneObject? shopManager;
    private bool once;

    /// <summary>The maker's page of other games; a configuration value.</summary>
    public static string developerPageLink = "https://vaultbreak.example/developer";

    protected override void OnCreated()
    {
        MyGameConstants.sceneToLoad = 1;
        // The level-complete dialog's next button brings the player straight to the guns for the next level.
        if (MyGameConstants.takeToWeaponSelection == 1)
        {
            PlaySelectionMusic();
            shopManager?.SetActive(true);
            guns?.SetActive(true);
            gunSelection?.SetActive(true);
            gunSelection2?.SetActive(true);
            mainMenu.SetActive(false);
        }
    }

    protected override void BeforeFirstFrame()
    {
        Clock.TimeScale = 1f;
        CallLater(ShowBanner, 5f);
        if (MyGameConstants.takeToWeaponSelection == 1) MyGameConstants.takeToWeaponSelection = 0;
        else PlayMainMenuMusic();
    }

    protected override void EveryFrame()
    {
        var input = Runtime.TryService<InputState>();
        if (input == null || !input.GetKey(Key.Escape) || once || !mainMenu.ActiveSelf) return;
        // On the desktop Esc also closes an open dialog; that press must not raise the exit prompt too.
        if (DialogOpen()) return;
        once = true;
        // Esc asks whether to quit; a player on the way out sees no advert.
        AdsUtility.showExitPrompt();
        StartRoutine(nameof(EnableExitAd), EnableExitAd());
    }

    bool DialogOpen() =>
        (settingsDialogue != null && settingsDialogue.ActiveSelf) || (storeDialogue != null && storeDialogue.ActiveSelf);

    /// <summary>True while the exit prompt's one-second latch holds.</summary>
    public bool ExitLatched => once;

    public void ShowBanner() => AdsUtility.showBanner();

    public IEnumerator EnableExitAd()
    {
        yield return Wait.Seconds(1f);
        once = false;
    }

    public void playButtonClicked()
    {
        Clock.TimeScale = 1f;
        Click();
        soundManager?.StopMainMenuMusic();
        PlaySelectionMusic();
        levelSelection.SetActive(true);
        mainMenu.SetActive(false);
    }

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
        MenuDialogs.PlayClip(storeDialogue, "storeDialogueGone");
        CallLater(hideStoreDialogue, 1.5f);
    }

    public void hideStoreDialogue() => storeDialogue.SetActive(false);

    public void showSettingDialogue()
    {
        Click();
        DialogSound();
        settingsDialogue.SetActive(true);
    }

    public void moreAppsButton()
    {
        Click();
        AdsUtility.Links.Open(developerPageLink);
    }

    public void playButtonAnim()
    {
        var button = playButton.GetComponent<UiButton>();
        if (button != null) button.Interactable = false;
        playButton.SetActive(true);
    }

    public void otherMmAnims()
    {
        settingsButton.SetActive(true);
        storeButton.SetActive(true);
        var button = playButton.GetComponent<UiButton>();
        if (button != null) button.Interactable = true;
    }

    public void showAboutUsDialogue()
    {
        Clock.TimeScale = 1f;
        Click();
    }

    public void backToMmClicked() => Click();

    /// <summary>The front panel's QUIT: the player asked plainly, so the game ends without a further question.</summary>
    public void quitButtonClicked()
    {
        Click();
        Runtime.RequestQuit();
    }

    void Click() => soundManager?.playButtonClickedSound();
    void DialogSound() => soundManager?.dialogueBoxSound();
    void PlayMainMenuMusic() => soundManager?.PlayMainMenuMusic();
    void PlaySelectionMusic() => soundManager?.PlaySelectionScreenMusic();
}

/*
 * Counts menu visits in the profile and opens the rate dialog when the count is a multiple of
 * three, for as long as the RateUs flag is zero. Rating and refusing both set that flag, which
 * ends the prompting and the counting; postponing leaves it alone, so the dialog returns three
 * counted visits later. Each answer plays the closing clip and hides the dialog after 1.5 seconds.
 */
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Storage;
using Vaultbreak.Game.audio;
using Vaultbreak.Game.services;
using Vaultbreak.Game.state;

namespace Vaultbreak.Game.frontend;

/// <summary>The rate prompt: every third visit of the menu until the player rates the game or says never.</summary>
public class RateUsHandler : Component
{
    public SceneObject RateUsDialogue = null!;
    public SceneObject rateNowButton = null!;
    public SceneObject laterButton = null!;
    public SceneObject neverButton = null!;
    public bool notAllow;
    public soundManagerGamePlay soundManager = null!;

    protected override void OnCreated()
    {
        // Straight to the guns after a level: no prompt in the way.
        if (MyGameConstants.takeToWeaponSelection == 1) notAllow = true;
    }

    protected override void BeforeFirstFrame()
    {
        // A visit skipped here is not counted either, so coming back from a level does not bring
        // the next prompt nearer.
        if (notAllow || ProfileKeys.RateUs.ReadInt() != 0) return;
        int visits = ProfileKeys.RateIt.ReadInt();
        if (visits % 3 == 0)
        {
            DialogSound();
            RateUsDialogue.SetActive(true);
        }
        // Saved whether or not the dialog opened: counts 0, 3 and 6 prompt, while 1, 2, 4 and 5
        // only move on.
        Profile.SetInt(ProfileKeys.RateIt.Name, visits + 1);
    }

    public void RateUsClicked()
    {
        Click();
        DialogSound();
        MenuDialogs.PlayClip(RateUsDialogue, "rateUsDownAnim");
        // Hiding the pressed button prevents a second press during the closing clip.
        rateNowButton.SetActive(false);
        Profile.SetInt(ProfileKeys.RateUs.Name, 1);
        if (RateUsDialogue.ActiveSelf) CallLater(disappearDialogue, 1.5f);
        AdsUtility.openRateApp();
    }

    public void NotNowClicked()
    {
        Click();
        DialogSound();
        MenuDialogs.PlayClip(RateUsDialogue, "rateUsDownAnim");
        laterButton.SetActive(false);
        CallLater(disappearDialogue, 1.5f);
    }

    public void NeverClicked()
    {
        Click();
        DialogSound();
        MenuDialogs.PlayClip(RateUsDialogue, "rateUsDownAnim");
        neverButton.SetActive(false);
        CallLater(disappearDialogue, 1.5f);
        Profile.SetInt(ProfileKeys.RateUs.Name, 1);
    }

    public void disappearDialogue() => RateUsDialogue.SetActive(false);

    void Click() => soundManager?.playButtonClickedSound();
    void DialogSound() => soundManager?.dialogueBoxSound();
}

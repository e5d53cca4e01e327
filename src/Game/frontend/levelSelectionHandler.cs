/*
 * Shows or hides the lock overlay of each level button from the stored progress, once before the
 * first frame and whenever unlockLevels is called; startLevel refuses a button whose overlay is
 * showing.
 */
using Vaultbreak.Engine.Core;
using Vaultbreak.Game.audio;
using Vaultbreak.Game.services;
using Vaultbreak.Game.state;

namespace Vaultbreak.Game.frontend;

/// <summary>The level selection panel: one button per level, a lock overlay on each level beyond the player's progress.</summary>
public class levelSelectionHandler : Component
{
    public const int LevelCount = 18;

    public SceneObject levels = null!;
    public soundManagerGamePlay soundManager = null!;

    protected override void BeforeFirstFrame() => unlockLevels();

    public void unlockLevels()
    {
        var buttons = levels.Transform;
        for (int i = 0; i < LevelCount && i < buttons.ChildCount; i++)
        {
            var button = buttons.GetChild(i);
            // A button without children has no overlay to switch, and GetChild(0) needs one.
            if (button.ChildCount == 0) continue;
            int unlocked = ProfileKeys.LevelsUnlocked.ReadInt();
            // Progress counts from zero: a stored 2 opens buttons 0 to 2 and locks from 3 on.
            button.GetChild(0).Object.SetActive(i > unlocked);
        }
    }

    public void backButtonPressed()
    {
        Click();
        AdsUtility.showAd(1);
        Runtime.Scenes.Load("MainMenu");
    }

    void Click() => soundManager?.playButtonClickedSound();
}

using Vaultbreak.Engine.Core;
using Vaultbreak.Game.audio;
using Vaultbreak.Game.services;
using Vaultbreak.Game.state;

namespace Vaultbreak.Game.frontend;

/// <summary>A level button: records the level and opens the weapon selection, unless its lock overlay is up.</summary>
public class startLevel : Component
{
    public int levelNo;
    public SceneObject weaponSelection = null!;
    public SceneObject guns = null!;
    public SceneObject controls = null!;
    public SceneObject levelSelectionScreen = null!;
    public SceneObject shopManagerHandler = null!;
    public soundManagerGamePlay soundManager = null!;

    public void startIt()
    {
        Click();
        // A locked tile only clicks: no advert for a level that cannot be played.
        if (IsLocked) return;
        AdsUtility.showAd(5);
        // The shop refreshes on being enabled, before the level is recorded.
        shopManagerHandler.SetActive(true);
        MyGameConstants.currentLevel = levelNo;
        weaponSelection.SetActive(true);
        guns.SetActive(true);
        controls.SetActive(true);
        levelSelectionScreen.SetActive(false);
    }

    /// <summary>The button's own first child is its lock overlay.</summary>
    public bool IsLocked => Transform.ChildCount > 0 && Transform.GetChild(0).Object.ActiveInHierarchy;

    void Click() => soundManager?.playButtonClickedSound();
}

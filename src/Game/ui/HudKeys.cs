using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Input;
using Vaultbreak.Engine.UI;

namespace Vaultbreak.Game.ui;

/// <summary>Desktop keys for HUD buttons that have no input axis: H uses a health pack, as its on-screen button does.</summary>
public class HudKeys : Component
{
    public uiHandler hud = null!;

    protected override void EveryFrame()
    {
        if (!InputState.Of(Runtime).GetKeyDown(Key.H)) return;
        // Only while the button itself could be pressed: shown (not in a dialog) and usable.
        var button = hud.controls.Length > uiHandler.HealthPackControl ? hud.controls[uiHandler.HealthPackControl] : null;
        if (button != null && button.ActiveInHierarchy && button.GetComponent<UiButton>() is { Interactable: true })
            hud.ConsumeHealthPack();
    }
}

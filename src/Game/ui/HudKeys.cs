using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Input;
using Vaultbreak.Engine.UI;

namespace Vaultbreak.Game.ui;

/// <summary>
/// Desktop keys for the HUD: Enter or Space answers the objective as its OK button does (Esc goes
/// through the level's back key), and H uses a health pack, as its on-screen button does.
/// </summary>
public class HudKeys : Component
{
    public uiHandler hud = null!;

    protected override void EveryFrame()
    {
        var keys = InputState.Of(Runtime);
        if (keys.GetKeyDown(Key.Enter) || keys.GetKeyDown(Key.Space))
        {
            hud.ConfirmOrSkipObjective();
            return;
        }
        if (!keys.GetKeyDown(Key.H)) return;
        // Only while the button itself could be pressed: shown (not in a dialog) and usable.
        var button = hud.controls.Length > uiHandler.HealthPackControl ? hud.controls[uiHandler.HealthPackControl] : null;
        if (button != null && button.ActiveInHierarchy && button.GetComponent<UiButton>() is { Interactable: true })
            hud.ConsumeHealthPack();
    }
}

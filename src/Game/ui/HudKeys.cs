using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Input;

namespace Vaultbreak.Game.ui;

/// <summary>
/// Desktop keys for the HUD: Enter or Space answers the objective as its OK button does (Esc goes
/// through the level's back key), Enter skips the tutorial, and H uses a health pack, as its on-screen button does.
/// </summary>
public class HudKeys : Component
{
    public uiHandler hud = null!;
    public Tutorial? tutorial;

    protected override void EveryFrame()
    {
        var keys = InputState.Of(Runtime);
        bool enter = keys.GetKeyDown(Key.Enter) || keys.GetKeyDown(Key.KeypadEnter);
        if (enter || keys.GetKeyDown(Key.Space))
        {
            if (hud.ObjectiveDialogue != null && hud.ObjectiveDialogue.ActiveInHierarchy) { hud.ConfirmOrSkipObjective(); return; }
            // With the mouse held for looking the tutorial's skip button cannot be clicked; Enter skips it.
            if (enter && tutorial != null && tutorial.tutorialSkipButton is { ActiveInHierarchy: true }) { tutorial.SkipButtonTutorialClicked(); return; }
        }
        // Only while the button could be pressed: in play (not in a dialog) and usable, drawn or not.
        if (keys.GetButtonDown(InputNames.HealthPack) && hud.ControlsShown && hud.HealthPackUsable)
            hud.ConsumeHealthPack();
    }
}

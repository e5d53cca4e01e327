using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Input;
using Vaultbreak.Engine.UI;

namespace Vaultbreak.Game.frontend;

/// <summary>
/// Keyboard use of the menus: the first arrow or Tab picks a button of the topmost open screen, Tab
/// steps through its buttons, Enter presses (the interface does that), Esc presses the screen's back button.
/// The topmost screen is modal: a selection that wanders off it (an arrow towards a button underneath)
/// is brought back, so neither Enter nor Tab reaches a screen it covers.
/// </summary>
public class MenuKeyboard : Component
{
    sealed class ScreenEntry
    {
        public SceneObject Screen = null!;
        public UiButton? Back;
    }

    // Bottom to top: a dialog registered after its panel covers it.
    readonly List<ScreenEntry> _screens = new();
    readonly List<UiSelectable> _scratch = new();

    public void AddScreen(SceneObject screen, UiButton? back) => _screens.Add(new ScreenEntry { Screen = screen, Back = back });

    protected override void EveryFrame()
    {
        var input = Runtime.TryService<InputState>();
        if (input == null) return;
        var top = TopScreen();
        if (top == null) return;
        var ui = UiSystem.Of(Runtime);
        if (ui.NavigationPaused) return;
        KeepSelectionOn(top, ui);

        if (input.GetButtonDown(InputNames.Cancel) && top.Back != null && top.Back.IsActiveAndEnabled && top.Back.Interactable)
        {
            // Going back with Esc never brings up an advert by itself.
            Vaultbreak.Game.services.AdsUtility.WithoutInterstitial(top.Back.Click);
            return;
        }
        bool tab = input.GetKeyDown(Key.Tab);
        bool arrow = input.GetButtonDown(InputNames.MenuUp) || input.GetButtonDown(InputNames.MenuDown)
            || input.GetButtonDown(InputNames.MenuLeft) || input.GetButtonDown(InputNames.MenuRight);
        if (!tab && !arrow) return;

        Collect(top.Screen);
        if (_scratch.Count == 0) return;
        int at = ui.Selected == null ? -1 : _scratch.IndexOf(ui.Selected);
        if (at < 0) ui.Select(_scratch[0]);
        else if (tab) ui.Select(_scratch[(at + (input.GetKey(Key.LeftShift) ? _scratch.Count - 1 : 1)) % _scratch.Count]);
    }

    UiSelectable? _lastOnTop;

    void KeepSelectionOn(ScreenEntry top, UiSystem ui)
    {
        var selected = ui.Selected;
        if (selected == null) return;
        if (IsOn(selected, top.Screen)) { _lastOnTop = selected; return; }
        ui.Select(_lastOnTop != null && _lastOnTop.IsActiveAndEnabled && IsOn(_lastOnTop, top.Screen) ? _lastOnTop : null);
    }

    static bool IsOn(Component c, SceneObject screen)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
            if (t.Object == screen) return true;
        return false;
    }

    ScreenEntry? TopScreen()
    {
        for (int i = _screens.Count - 1; i >= 0; i--)
            if (_screens[i].Screen.IsAlive && _screens[i].Screen.ActiveInHierarchy) return _screens[i];
        return null;
    }

    void Collect(SceneObject screen)
    {
        _scratch.Clear();
        screen.GetComponentsInChildren(_scratch);
        for (int i = _scratch.Count - 1; i >= 0; i--)
            if (!_scratch[i].IsActiveAndEnabled || !_scratch[i].Interactable) _scratch.RemoveAt(i);
    }
}

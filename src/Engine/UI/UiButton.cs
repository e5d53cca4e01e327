using Vaultbreak.Engine.Core;

namespace Vaultbreak.Engine.UI;

/// <summary>
/// A button. <see cref="OnClick"/> fires when a press is released over the same button, as on a
/// touch screen. Hold buttons use <see cref="OnPressed"/> and <see cref="OnReleased"/>: the press lasts
/// as long as the pointer stays down, even if it slides off the button. A button that is not
/// interactable ignores presses but still blocks what lies beneath it.
/// </summary>
public sealed class UiButton : UiSelectable
{
    public event Action? OnClick;
    public event Action? OnPressed;
    public event Action? OnReleased;

    private bool _clickArmed;

    /// <summary>Clicks the button from code or the keyboard, if it is interactable.</summary>
    public void Click()
    {
        if (Interactable && IsActiveAndEnabled) OnClick?.Invoke();
    }

    public override void Submit() => Click();

    public override void PointerDown(in UiPointer pointer)
    {
        if (!Interactable || PressedBy != null) return;
        PressedBy = pointer.Id;
        OnPressed?.Invoke();
    }

    public override void PointerUp(in UiPointer pointer, bool overTarget)
    {
        if (PressedBy != pointer.Id) return;
        PressedBy = null;
        _clickArmed = overTarget;
        OnReleased?.Invoke();
    }

    public override void PointerClick(in UiPointer pointer)
    {
        // Only a press this button accepted can become a click.
        if (!_clickArmed) return;
        _clickArmed = false;
        if (Interactable) OnClick?.Invoke();
    }

    protected override void OnCopied(CopyMap map)
    {
        OnClick = UiEvents.Remap(OnClick, map);
        OnPressed = UiEvents.Remap(OnPressed, map);
        OnReleased = UiEvents.Remap(OnReleased, map);
        PressedBy = null;
        _clickArmed = false;
    }
}

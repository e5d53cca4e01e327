/*
 * Holds an on/off state that flips by click or by Submit, keeping the check mark's Enabled in line
 * with it. UiSystem calls PointerDown, PointerUp and then PointerClick; the release arms the click
 * and the click uses it up.
 */
using Vaultbreak.Engine.Core;

namespace Vaultbreak.Engine.UI;

/// <summary>An on/off switch; a click flips it and the check mark graphic shows when it is on.</summary>
public sealed class UiToggle : UiSelectable
{
    private bool _isOn;
    private bool _clickArmed;

    public UiGraphic? CheckMark;
    public event Action<bool>? OnValueChanged;

    public bool IsOn
    {
        get => _isOn;
        set
        {
            // Setting the same state again raises no event.
            if (_isOn == value) return;
            _isOn = value;
            if (CheckMark != null) CheckMark.Enabled = value;
            OnValueChanged?.Invoke(value);
        }
    }

    public void SetWithoutNotify(bool on)
    {
        _isOn = on;
        if (CheckMark != null) CheckMark.Enabled = on;
    }

    public override void Submit() { if (Interactable) IsOn = !IsOn; }

    public override void PointerDown(in UiPointer pointer)
    {
        if (Interactable && PressedBy == null) PressedBy = pointer.Id;
    }

    public override void PointerUp(in UiPointer pointer, bool overTarget)
    {
        if (PressedBy != pointer.Id) return;
        PressedBy = null;
        // Armed only if this pointer pressed the toggle and was released over it, so PointerClick
        // ignores a click without such a release.
        _clickArmed = overTarget;
    }

    public override void PointerClick(in UiPointer pointer)
    {
        if (!_clickArmed) return;
        _clickArmed = false;
        if (Interactable) IsOn = !IsOn;
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        // CheckMark may have been assigned after the state was set, so enabling applies it again.
        if (CheckMark != null) CheckMark.Enabled = _isOn;
    }

    protected override void OnCopied(CopyMap map)
    {
        OnValueChanged = UiEvents.Remap(OnValueChanged, map);
        PressedBy = null;
        _clickArmed = false;
    }
}

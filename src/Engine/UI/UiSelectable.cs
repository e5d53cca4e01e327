using Vaultbreak.Engine.Core;

namespace Vaultbreak.Engine.UI;

/// <summary>
/// An element that the pointer and the keyboard can operate. Its target graphic (the image on
/// the same object unless set) is tinted by state: disabled, pressed, selected, hovered or normal.
/// </summary>
public abstract class UiSelectable : Component, IPointerTarget
{
    private bool _interactable = true;

    public UiGraphic? TargetGraphic;
    public Color NormalColor = Color.White;
    public Color HighlightedColor = new(0.96f, 0.96f, 0.96f);
    public Color PressedColor = new(0.78f, 0.78f, 0.78f);
    public Color SelectedColor = new(0.96f, 0.96f, 0.96f);
    public Color DisabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            // Losing interactivity mid-press drops the press without a release.
            if (!value) CancelPress();
        }
    }

    /// <summary>Held down by a pointer right now.</summary>
    public bool IsPressed => PressedBy != null;
    internal int? PressedBy;
    internal bool Hovered;

    public bool IsSelected => Object.Scene?.Runtime.TryService<UiSystem>()?.Selected == this;
    public UiRect Rect => GetComponent<UiRect>() ?? Object.AddComponent<UiRect>();

    protected override void OnEnabled()
    {
        TargetGraphic ??= GetComponent<UiImage>();
        SceneUi.Of(Scene).AddSelectable(this);
    }

    protected override void OnDisabled()
    {
        // Hidden while held (the HUD hides its controls mid-press): the press ends silently.
        CancelPress();
        Hovered = false;
        Object.Scene?.TryService<SceneUi>()?.Selectables.Remove(this);
        if (TargetGraphic != null) TargetGraphic.StateTint = Color.White;
    }

    internal Color CurrentTint()
    {
        if (!_interactable) return DisabledColor;
        if (PressedBy != null) return PressedColor;
        if (IsSelected) return SelectedColor;
        if (Hovered) return HighlightedColor;
        return NormalColor;
    }

    internal void ApplyTint()
    {
        if (TargetGraphic != null) TargetGraphic.StateTint = CurrentTint();
    }

    protected virtual void CancelPress() => PressedBy = null;

    /// <summary>The keyboard's confirm on the selected element (Enter, the gamepad's south button).</summary>
    public virtual void Submit() { }
    /// <summary>Left or right on the selected element; true if it used the move (sliders do).</summary>
    public virtual bool Nudge(int direction) => false;

    public abstract void PointerDown(in UiPointer pointer);
    public virtual void PointerDrag(in UiPointer pointer) { }
    public abstract void PointerUp(in UiPointer pointer, bool overTarget);
    public virtual void PointerClick(in UiPointer pointer) { }
}

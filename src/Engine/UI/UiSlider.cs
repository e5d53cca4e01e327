/*
 * Keeps one number between two limits and shows it by moving the anchors of the fill and handle.
 * Pointer input, key nudges, NormalizedValue and the silent setter end in the private Set, which
 * limits the value, stores it, redraws and then notifies. UiSystem routes a press as PointerDown,
 * PointerDrag and PointerUp, with PressedBy naming the pointer that holds the slider in between.
 */
using Vaultbreak.Engine.Core;

namespace Vaultbreak.Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A slider. Pressing and dragging sets the value from the pointer's place along the drag area
/// (the slider's own rectangle unless set); <see cref="OnValueChanged"/> fires on every change while
/// the pointer moves, so a volume follows the knob. The fill and handle rectangles are re-anchored
/// to show the value.
/// </summary>
public sealed class UiSlider : UiSelectable
{
    /// <summary>
    /// Plain fields: changing a limit neither re-limits the stored value nor redraws until the next
    /// Set or enable.
    /// </summary>
    public float MinValue;
    public float MaxValue = 1f;
    public bool WholeNumbers;
    public SliderDirection Direction = SliderDirection.LeftToRight;
    public UiRect? FillRect;
    public UiRect? HandleRect;
    public UiRect? DragArea;
    /// <summary>The share of the range one key press moves (whole numbers move at least 1).</summary>
    public float KeyStep = 0.1f;

    private float _value;

    public event Action<float>? OnValueChanged;

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public float NormalizedValue
    {
        // Equal limits would divide by zero, so an empty range reads as 0.
        get => MaxValue == MinValue ? 0f : (_value - MinValue) / (MaxValue - MinValue);
        set => Value = MinValue + (MaxValue - MinValue) * MathX.Clamp01(value);
    }

    /// <summary>Shows a value without telling the listeners (restoring a stored setting).</summary>
    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    private void Set(float value, bool notify)
    {
        // The limits may be given in descending order; Math.Clamp throws if its minimum exceeds
        // its maximum, so they are sorted first.
        float lo = MathF.Min(MinValue, MaxValue), hi = MathF.Max(MinValue, MaxValue);
        // Math.Clamp lets NaN through, so NaN becomes the lower limit.
        float v = float.IsNaN(value) ? lo : Math.Clamp(value, lo, hi);
        // Halves go to the even neighbour: 2.5 gives 2, 3.5 gives 4.
        if (WholeNumbers) v = MathF.Round(v);
        bool changed = v != _value;
        _value = v;
        // Runs even for an unchanged value, because the limits or direction may have changed. It
        // precedes the event, so listeners find value and anchors up to date.
        UpdateVisuals();
        if (changed && notify) OnValueChanged?.Invoke(v);
    }

    private bool Vertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>
    /// With limits 0 and 10 and value 4, n is 0.4: the fill spans 0 to 0.4 and the handle sits at
    /// 0.4. Reversed, the fill spans 0.6 to 1 and the handle sits at 0.6.
    /// </summary>
    private void UpdateVisuals()
    {
        float n = MathX.Clamp01(NormalizedValue);
        int axis = Vertical ? 1 : 0;
        if (FillRect != null)
        {
            var min = new System.Numerics.Vector2(0f, 0f);
            var max = new System.Numerics.Vector2(1f, 1f);
            if (Reversed) Set(ref min, axis, 1f - n); else Set(ref max, axis, n);
            FillRect.AnchorMin = min; FillRect.AnchorMax = max;
        }
        if (HandleRect != null)
        {
            var min = new System.Numerics.Vector2(0f, 0f);
            var max = new System.Numerics.Vector2(1f, 1f);
            float at = Reversed ? 1f - n : n;
            Set(ref min, axis, at); Set(ref max, axis, at);
            HandleRect.AnchorMin = min; HandleRect.AnchorMax = max;
        }
    }

    private static void Set(ref System.Numerics.Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else v.Y = value;
    }

    private void SetFromPointer(in UiPointer pointer)
    {
        var area = DragArea ?? Rect;
        var local = area.ToNormalized(pointer.Position);
        float t = MathX.Clamp01(Vertical ? local.Y : local.X);
        // Mirrors the share just as UpdateVisuals does, so the handle lands under the pointer.
        if (Reversed) t = 1f - t;
        NormalizedValue = t;
    }

    public override void PointerDown(in UiPointer pointer)
    {
        // The first pointer keeps the slider until it is released; a second finger is ignored.
        if (!Interactable || PressedBy != null) return;
        PressedBy = pointer.Id;
        SetFromPointer(pointer);
    }

    public override void PointerDrag(in UiPointer pointer)
    {
        if (PressedBy == pointer.Id && Interactable) SetFromPointer(pointer);
    }

    public override void PointerUp(in UiPointer pointer, bool overTarget)
    {
        // Interactable is not checked, so a slider disabled during a drag still lets go.
        if (PressedBy == pointer.Id) PressedBy = null;
    }

    public override bool Nudge(int direction)
    {
        // Returning false lets UiSystem move the selection instead; true keeps it here, even when
        // the value is already at its limit.
        if (!Interactable) return false;
        float step = (MaxValue - MinValue) * KeyStep;
        if (WholeNumbers) step = MathF.Max(1f, MathF.Round(step));
        Value += (Reversed ? -direction : direction) * step;
        return true;
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        UpdateVisuals();
    }

    protected override void OnCopied(CopyMap map)
    {
        OnValueChanged = UiEvents.Remap(OnValueChanged, map);
        PressedBy = null;
    }
}

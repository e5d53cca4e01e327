using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Rendering;

namespace Vaultbreak.Engine.UI;

/// <summary>Something an interface element draws (an image or a text); it may catch the pointer.</summary>
public abstract class UiGraphic : Component
{
    public Color Color = Color.White;
    /// <summary>Catches the pointer: presses here reach this element's button or slider and nothing below.</summary>
    public bool RaycastTarget = true;

    /// <summary>The colour a button's state multiplies in (pressed, disabled ...); white when none.</summary>
    public Color StateTint { get; internal set; } = Color.White;

    private UiRect? _rect;
    public UiRect Rect => _rect is { IsDestroyed: false } r ? r : _rect = GetComponent<UiRect>() ?? Object.AddComponent<UiRect>();

    internal abstract void Emit(UiSystem ui, DrawList2D list, in ScreenRect rect, float pixelScale);
}

using System.Numerics;

namespace Vaultbreak.Engine.UI;

/// <summary>A pointer as an interface element sees it, in window pixels (Y down).</summary>
public readonly record struct UiPointer(int Id, Vector2 Position, Vector2 Delta);

/// <summary>
/// A component that takes pointer presses (buttons, sliders, the on-screen joystick). The element
/// that took the press gets the drags and the release of that pointer wherever it moves.
/// </summary>
public interface IPointerTarget
{
    void PointerDown(in UiPointer pointer);
    void PointerDrag(in UiPointer pointer) { }
    /// <summary><paramref name="overTarget"/>: the pointer was released over this same element.</summary>
    void PointerUp(in UiPointer pointer, bool overTarget);
    /// <summary>A press and release over the same element.</summary>
    void PointerClick(in UiPointer pointer) { }
}

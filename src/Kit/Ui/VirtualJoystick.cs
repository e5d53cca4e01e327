using System.Numerics;
using Vaultbreak.Engine.Core;

namespace Vaultbreak.Kit.Ui;

/// <summary>
/// The on-screen stick. A press inside its area grabs it; dragging gives <see cref="horizontal"/> and
/// <see cref="vertical"/>, the drag offset over <see cref="movementRange"/> pixels clamped to [-1, 1]
/// (up is positive). <see cref="released"/> is false while a finger drags and true once it lifts; setting
/// it to true from outside lets go of the stick.
/// </summary>
public sealed class VirtualJoystick : Component, IDragTarget
{
    /// <summary>Where a press may grab the stick, in normalised screen units: x, y, width, height.</summary>
    public Vector4 area = new(0f, 0.35f, 0.4f, 0.65f);
    public float movementRange = 90f;
    public float horizontal, vertical;
    public bool released = true;
    /// <summary>Take fingers from the input state's pointer events; off when the UI routes them itself.</summary>
    public bool followPointers = true;
    public Color baseColor = new(1f, 1f, 1f, 0.25f), knobColor = new(1f, 1f, 1f, 0.5f);

    private bool _dragging;
    private PointerFollower _finger = PointerFollower.Create();
    private Vector2 _origin, _knob;

    public Vector2 Origin => _origin;
    public Vector2 Knob => _knob;

    public bool PointerDown(Vector2 point, Vector2 screenSize)
    {
        if (screenSize.X <= 0f || screenSize.Y <= 0f) return false;
        var n = point / screenSize;
        if (n.X < area.X || n.X > area.X + area.Z || n.Y < area.Y || n.Y > area.Y + area.W) return false;
        _dragging = true;
        released = false;
        _origin = _knob = point;
        horizontal = vertical = 0f;
        return true;
    }

    public void PointerMove(Vector2 point)
    {
        if (!_dragging) return;
        var offset = point - _origin;
        float range = MathF.Max(1f, movementRange);
        horizontal = MathX.Clamp(offset.X / range, -1f, 1f);
        vertical = MathX.Clamp(-offset.Y / range, -1f, 1f);
        _knob = _origin + new Vector2(horizontal, -vertical) * range;
    }

    public void PointerUp()
    {
        _dragging = false;
        released = true;
        horizontal = vertical = 0f;
        _knob = _origin;
    }

    protected override void EveryFrame()
    {
        if (released && _dragging) { PointerUp(); _finger.Forget(); }
        if (followPointers) _finger.Feed(Runtime, this);
    }

    protected override void OnDisabled() { PointerUp(); _finger.Forget(); }

    protected override void OnInterfacePass()
    {
        if (!_dragging || Runtime.TryService<OverlaySurface>() is not { } surface) return;
        float r = movementRange;
        surface.List.Rect(_origin - new Vector2(r), new Vector2(r * 2f), baseColor);
        surface.List.Rect(_knob - new Vector2(r * 0.35f), new Vector2(r * 0.7f), knobColor);
    }
}

using System.Numerics;
using Vaultbreak.Engine.Core;

namespace Vaultbreak.Kit.Ui;

/// <summary>
/// A screen region that turns the view in touch-style play: a drag that starts inside it gives look
/// deltas (degrees per pixel times the swipe sensitivity) until the pointer lifts.
/// </summary>
public sealed class TouchLookArea : Component, IDragTarget
{
    /// <summary>Region in normalised screen units (0..1, origin top left): x, y, width, height.</summary>
    public Vector4 area = new(0.4f, 0f, 0.6f, 1f);
    public float swipeSensitivity = 0.15f;
    /// <summary>Take fingers from the input state's pointer events; off when the UI routes them itself.</summary>
    public bool followPointers = true;

    private bool _dragging;
    private Vector2 _last;
    private Vector2 _pending;
    private PointerFollower _finger = PointerFollower.Create();

    public bool Dragging => _dragging;

    public bool Contains(Vector2 normalisedPoint) =>
        normalisedPoint.X >= area.X && normalisedPoint.X <= area.X + area.Z &&
        normalisedPoint.Y >= area.Y && normalisedPoint.Y <= area.Y + area.W;

    /// <summary>A press at a window point; returns true when the area takes the drag.</summary>
    public bool PointerDown(Vector2 point, Vector2 screenSize)
    {
        if (screenSize.X <= 0f || screenSize.Y <= 0f || !Contains(point / screenSize)) return false;
        _dragging = true;
        _last = point;
        return true;
    }

    public void PointerMove(Vector2 point)
    {
        if (!_dragging) return;
        var d = point - _last;
        _last = point;
        // Screen y grows downwards; dragging up looks up.
        _pending += new Vector2(d.X, -d.Y) * swipeSensitivity;
    }

    public void PointerUp() => _dragging = false;

    /// <summary>Look delta gathered since the last call.</summary>
    public Vector2 TakeDelta()
    {
        var d = _pending;
        _pending = Vector2.Zero;
        return d;
    }

    protected override void EveryFrame()
    {
        if (followPointers) _finger.Feed(Runtime, this);
    }

    protected override void OnDisabled() { _dragging = false; _pending = Vector2.Zero; _finger.Forget(); }
}

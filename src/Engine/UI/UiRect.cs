using System.Numerics;
using Vaultbreak.Engine.Core;

namespace Vaultbreak.Engine.UI;

/// <summary>
/// The rectangle of an interface element inside its parent's rectangle, in canvas units with
/// (0, 0) at the parent's bottom left. The anchors mark points of the parent (as fractions); the
/// size is the distance between the anchor points plus <see cref="SizeDelta"/>; the pivot (a fraction of
/// the element's own size) sits at <see cref="AnchoredPosition"/> from the anchors' pivot-weighted point.
/// The object's local scale scales the element and its children about the pivot.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100f, 100f);

    /// <summary>Where the element was drawn last, in window pixels (Y down).</summary>
    public ScreenRect ScreenRect { get; private set; }
    /// <summary>The element's size in its own units (before scaling).</summary>
    public Vector2 Size { get; private set; }
    /// <summary>Window pixels per unit of this element's content (canvas scale times the local scales).</summary>
    public Vector2 PixelScale { get; private set; } = Vector2.One;
    /// <summary>The layout pass that last placed this element; stale rects belong to hidden elements.</summary>
    public long LayoutStamp { get; private set; }

    public void SetAnchors(Vector2 min, Vector2 max) { AnchorMin = min; AnchorMax = max; }

    /// <summary>Fills the parent: anchors at the corners, no size difference, no offset.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero; AnchorMax = Vector2.One; SizeDelta = Vector2.Zero; AnchoredPosition = Vector2.Zero;
    }

    /// <summary>A window point as a fraction of this rectangle, (0, 0) bottom left, (1, 1) top right.</summary>
    public Vector2 ToNormalized(Vector2 screenPoint)
    {
        var r = ScreenRect;
        float x = r.Width > 0f ? (screenPoint.X - r.X) / r.Width : 0f;
        float y = r.Height > 0f ? (r.Bottom - screenPoint.Y) / r.Height : 0f;
        return new Vector2(x, y);
    }

    /// <summary>Places this element inside its parent's frame and returns the frame for its children.</summary>
    internal LayoutFrame Place(in LayoutFrame parent, float screenHeight, long stamp)
    {
        var parentSize = parent.Size;
        var aMin = AnchorMin * parentSize;
        var aMax = AnchorMax * parentSize;
        var size = aMax - aMin + SizeDelta;
        var pivotPoint = aMin + (aMax - aMin) * Pivot + AnchoredPosition;
        var localMin = pivotPoint - size * Pivot;
        var scale3 = Transform.LocalScale;
        var local = new Vector2(scale3.X, scale3.Y);
        var scaledMin = pivotPoint + (localMin - pivotPoint) * local;

        var frame = new LayoutFrame
        {
            Min = parent.Min + scaledMin * parent.Scale,
            Size = size,
            Scale = parent.Scale * local,
        };
        Size = size;
        PixelScale = frame.Scale;
        var px = frame.Size * frame.Scale;
        // Negative scales mirror; keep the rectangle well-formed.
        float x = MathF.Min(frame.Min.X, frame.Min.X + px.X), w = MathF.Abs(px.X);
        float yUp = MathF.Min(frame.Min.Y, frame.Min.Y + px.Y), h = MathF.Abs(px.Y);
        ScreenRect = new ScreenRect(x, screenHeight - (yUp + h), w, h);
        LayoutStamp = stamp;
        return frame;
    }

    internal void PlaceRoot(in LayoutFrame frame, float screenHeight, long stamp)
    {
        Size = frame.Size;
        PixelScale = frame.Scale;
        var px = frame.Size * frame.Scale;
        ScreenRect = new ScreenRect(frame.Min.X, screenHeight - (frame.Min.Y + px.Y), px.X, px.Y);
        LayoutStamp = stamp;
    }
}

/// <summary>A laid-out rectangle: bottom-left corner in window pixels (Y up), size in units, pixels per unit.</summary>
internal struct LayoutFrame
{
    public Vector2 Min;
    public Vector2 Size;
    public Vector2 Scale;
}

using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Rendering;

namespace Vaultbreak.Engine.UI;

/// <summary>
/// A texture drawn straight onto the screen at a fixed pixel size (the crosshair), beneath the
/// canvases. Placed by a point of the window, (0.5, 0.5) the centre, plus a pixel offset.
/// </summary>
public sealed class ScreenOverlay : Component
{
    public Texture2D? Texture;
    public Color Color = Color.White;
    /// <summary>Fraction of the window, (0, 0) top left.</summary>
    public Vector2 ScreenPoint = new(0.5f, 0.5f);
    public Vector2 PixelOffset;
    public Vector2 PixelSize = new(32f, 32f);
    /// <summary>Higher depths draw later.</summary>
    public int Depth;

    public ScreenRect RectOn(float width, float height)
    {
        var c = new Vector2(ScreenPoint.X * width, ScreenPoint.Y * height) + PixelOffset;
        return new ScreenRect(c.X - PixelSize.X * 0.5f, c.Y - PixelSize.Y * 0.5f, PixelSize.X, PixelSize.Y);
    }

    protected override void OnEnabled() { UiSystem.Of(Scene.Runtime); SceneUi.Of(Scene).AddOverlay(this); }
    protected override void OnDisabled() => Object.Scene?.TryService<SceneUi>()?.Overlays.Remove(this);
}

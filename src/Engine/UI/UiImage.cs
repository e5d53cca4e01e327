using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Rendering;

namespace Vaultbreak.Engine.UI;

/// <summary>
/// A sprite (or a plain colour when it has none) filling its rectangle. With a fill method, only
/// <see cref="FillAmount"/> of it shows: from the left (origin 0) or right (1), from the bottom (0) or
/// top (1), or a clockwise sweep from the top for the radial fill.
/// </summary>
public sealed class UiImage : UiGraphic
{
    public Texture2D? Sprite;
    public FillMethod FillMethod = FillMethod.None;
    private float _fillAmount = 1f;
    public int FillOrigin;
    public bool PreserveAspect;
    /// <summary>Degrees clockwise on screen about the rectangle's centre.</summary>
    public float Rotation;

    /// <summary>Kept between 0 and 1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : MathX.Clamp01(value);
    }

    /// <summary>Sizes the rectangle to the sprite's pixels (one unit per pixel), anchors together.</summary>
    public void SetNativeSize()
    {
        if (Sprite == null) return;
        var r = Rect;
        r.AnchorMax = r.AnchorMin;
        r.SizeDelta = new Vector2(Sprite.Width, Sprite.Height);
    }

    internal override void Emit(UiSystem ui, DrawList2D list, in ScreenRect rect, float pixelScale)
    {
        var r = rect;
        if (PreserveAspect && Sprite != null && r.Width > 0f && r.Height > 0f)
        {
            float aspect = (float)Sprite.Width / Sprite.Height;
            float w = r.Width, h = r.Height;
            if (w / h > aspect) w = h * aspect; else h = w / aspect;
            r = new ScreenRect(r.X + (r.Width - w) * 0.5f, r.Y + (r.Height - h) * 0.5f, w, h);
        }
        float fill = FillMethod == FillMethod.None ? 1f : _fillAmount;
        if (fill <= 0f) return;
        var uv = new Vector4(0f, 0f, 1f, 1f);
        var pos = r.Position;
        var size = r.Size;
        var fillKind = FillMethod.None;
        switch (FillMethod)
        {
            case FillMethod.Horizontal when fill < 1f:
                size.X *= fill;
                if (FillOrigin == 1) { pos.X += r.Width - size.X; uv = new Vector4(1f - fill, 0f, fill, 1f); }
                else uv = new Vector4(0f, 0f, fill, 1f);
                break;
            case FillMethod.Vertical when fill < 1f:
                size.Y *= fill;
                // Texture rows run from the top; the bottom part of the picture shows for a bottom fill.
                if (FillOrigin == 1) uv = new Vector4(0f, 0f, 1f, fill);
                else { pos.Y += r.Height - size.Y; uv = new Vector4(0f, 1f - fill, 1f, fill); }
                break;
            case FillMethod.Radial360 when fill < 1f:
                fillKind = FillMethod.Radial360;
                break;
        }
        ref var d = ref list.Add();
        d.Kind = Sprite != null ? Draw2DKind.Image : Draw2DKind.Rect;
        d.Texture = Sprite;
        d.Position = pos;
        d.Size = size;
        d.Color = Color * StateTint;
        d.Uv = uv;
        d.Rotation = Rotation;
        d.Fill = fillKind;
        d.FillAmount = fillKind == FillMethod.None ? 1f : fill;
    }
}

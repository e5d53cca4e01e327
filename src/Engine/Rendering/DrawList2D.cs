using System.Numerics;
using Vaultbreak.Engine.Core;

namespace Vaultbreak.Engine.Rendering;

public enum TextAlign { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>How an image is cut when its fill amount is below 1.</summary>
public enum FillMethod { None, Horizontal, Vertical, Radial360 }

public enum Draw2DKind { Rect, Image, Text }

/// <summary>One screen-space drawing command, in window pixels with the origin at the top left.</summary>
public struct Draw2D
{
    public Draw2DKind Kind;
    public Vector2 Position;
    public Vector2 Size;
    public Color Color;
    public Texture2D? Texture;
    /// <summary>Source rectangle in texture UV (0..1): x, y, width, height.</summary>
    public Vector4 Uv;
    public FillMethod Fill;
    public float FillAmount;
    public string? Text;
    public float FontSize;
    public TextAlign Align;
    public bool Wrap;
    /// <summary>Rotation in degrees about the rectangle's centre.</summary>
    public float Rotation;
}

/// <summary>
/// The 2-D commands of one frame (UI canvases, overlays, the interface pass), drawn by the
/// renderer after the 3-D view in the order they were added. Reused every frame.
/// </summary>
public sealed class DrawList2D
{
    private Draw2D[] _items = new Draw2D[256];

    public int Count { get; private set; }
    public ref Draw2D this[int i] => ref _items[i];

    public void Clear() => Count = 0;

    public ref Draw2D Add()
    {
        if (Count == _items.Length) Array.Resize(ref _items, Count * 2);
        ref var d = ref _items[Count++];
        d = default;
        d.Uv = new Vector4(0, 0, 1, 1);
        d.FillAmount = 1f;
        return ref d;
    }

    public void Rect(Vector2 pos, Vector2 size, Color color)
    {
        ref var d = ref Add();
        d.Kind = Draw2DKind.Rect; d.Position = pos; d.Size = size; d.Color = color;
    }

    public void Image(Texture2D texture, Vector2 pos, Vector2 size, Color tint, FillMethod fill = FillMethod.None, float fillAmount = 1f)
    {
        ref var d = ref Add();
        d.Kind = Draw2DKind.Image; d.Texture = texture; d.Position = pos; d.Size = size; d.Color = tint;
        d.Fill = fill; d.FillAmount = fillAmount;
    }

    public void Text(string text, Vector2 pos, Vector2 size, float fontSize, Color color, TextAlign align = TextAlign.UpperLeft, bool wrap = true)
    {
        ref var d = ref Add();
        d.Kind = Draw2DKind.Text; d.Text = text; d.Position = pos; d.Size = size; d.FontSize = fontSize;
        d.Color = color; d.Align = align; d.Wrap = wrap;
    }
}

/// <summary>Measures text for layout (the renderer supplies the real font; headless runs estimate).</summary>
public interface ITextMeasurer
{
    Vector2 Measure(string text, float fontSize);
}

/// <summary>Headless text measure: a fixed advance per character.</summary>
public sealed class EstimatedTextMeasurer : ITextMeasurer
{
    public Vector2 Measure(string text, float fontSize) => new(text.Length * fontSize * 0.55f, fontSize * 1.2f);
}

using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Rendering;

namespace Vaultbreak.Engine.UI;

/// <summary>A text in its rectangle; with best fit, the largest size between the limits that fits is used.</summary>
public sealed class UiText : UiGraphic
{
    public string Text = "";
    /// <summary>In canvas units (pixels at the reference resolution).</summary>
    public float FontSize = 24f;
    public TextAlign Alignment = TextAlign.UpperLeft;
    public bool Wrap = true;
    public bool BestFit;
    public float MinFontSize = 10f;
    public float MaxFontSize = 40f;

    public UiText() => RaycastTarget = false;

    private string? _fitText;
    private float _fitW, _fitH, _fitScale, _fitSize;

    /// <summary>The size used at the last draw, in canvas units.</summary>
    public float ShownFontSize { get; private set; }

    internal override void Emit(UiSystem ui, DrawList2D list, in ScreenRect rect, float pixelScale)
    {
        if (string.IsNullOrEmpty(Text)) { ShownFontSize = FontSize; return; }
        float size = FontSize;
        if (BestFit) size = FittedSize(ui.TextMeasurer, rect, pixelScale);
        ShownFontSize = size;
        ref var d = ref list.Add();
        d.Kind = Draw2DKind.Text;
        d.Text = Text;
        d.Position = rect.Position;
        d.Size = rect.Size;
        d.FontSize = size * pixelScale;
        d.Color = Color * StateTint;
        d.Align = Alignment;
        d.Wrap = Wrap;
    }

    private float FittedSize(ITextMeasurer measurer, in ScreenRect rect, float pixelScale)
    {
        if (ReferenceEquals(_fitText, Text) && _fitW == rect.Width && _fitH == rect.Height && _fitScale == pixelScale) return _fitSize;
        _fitText = Text; _fitW = rect.Width; _fitH = rect.Height; _fitScale = pixelScale;
        float lo = MathF.Min(MinFontSize, MaxFontSize), hi = MathF.Max(MinFontSize, MaxFontSize);
        float best = lo;
        for (float s = MathF.Floor(hi); s >= lo; s -= 1f)
            if (TextFit.Fits(measurer, Text, s * pixelScale, rect.Width, rect.Height, Wrap)) { best = s; break; }
        return _fitSize = best;
    }
}

/// <summary>Whether a text fits a box at a size, with greedy word wrapping.</summary>
internal static class TextFit
{
    public static bool Fits(ITextMeasurer m, string text, float fontSize, float width, float height, bool wrap)
    {
        float lineHeight = m.Measure("Ag", fontSize).Y;
        // One line that fits is what greedy wrapping would leave it as; read-outs that change (rounds,
        // counts) are such lines, and splitting them on every change would allocate.
        if (!text.Contains('\n') && m.Measure(text, fontSize).X <= width) return lineHeight <= height;
        int lines = 0;
        foreach (var paragraph in text.Split('\n'))
        {
            if (!wrap)
            {
                if (m.Measure(paragraph, fontSize).X > width) return false;
                lines++;
                continue;
            }
            var words = paragraph.Split(' ');
            string line = "";
            lines++;
            foreach (var word in words)
            {
                string attempt = line.Length == 0 ? word : line + " " + word;
                if (m.Measure(attempt, fontSize).X <= width) { line = attempt; continue; }
                if (line.Length == 0) return false;
                if (m.Measure(word, fontSize).X > width) return false;
                lines++;
                line = word;
            }
        }
        return lines * lineHeight <= height;
    }
}

/*
 * Passes immediate-mode calls on to the draw list held in Target, splitting each rectangle into
 * position and size, while window size and text metrics come from the UiSystem. Target starts out
 * null, so it must be set before the first label, box or texture.
 */
using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Rendering;

namespace Vaultbreak.Engine.UI;

/// <summary>Immediate-mode drawing for the interface pass, in window pixels; drawn over the canvases.</summary>
public interface IInterfacePainter
{
    float ScreenWidth { get; }
    float ScreenHeight { get; }
    void Label(ScreenRect rect, string text, float fontSize, Color color, TextAlign align = TextAlign.UpperLeft);
    void Box(ScreenRect rect, Color color);
    void Texture(ScreenRect rect, Texture2D texture, Color color);
    Vector2 MeasureText(string text, float fontSize);
}

internal sealed class InterfacePainter : IInterfacePainter
{
    private readonly UiSystem _ui;

    public InterfacePainter(UiSystem ui) => _ui = ui;

    /// <summary>Where the pass draws; the system points it at a side list while the pass runs.</summary>
    public DrawList2D Target { get; set; } = null!;

    /// <summary>
    /// Read from the system's screen on every call, so a resized window shows up without rebuilding
    /// the painter.
    /// </summary>
    public float ScreenWidth => _ui.Screen.Width;
    public float ScreenHeight => _ui.Screen.Height;

    public void Label(ScreenRect rect, string text, float fontSize, Color color, TextAlign align = TextAlign.UpperLeft)
    {
        // Null or empty text returns before Target is touched.
        if (string.IsNullOrEmpty(text)) return;
        Target.Text(text, rect.Position, rect.Size, fontSize, color, align);
    }

    public void Box(ScreenRect rect, Color color) => Target.Rect(rect.Position, rect.Size, color);

    public void Texture(ScreenRect rect, Texture2D texture, Color color) => Target.Image(texture, rect.Position, rect.Size, color);

    /// <summary>
    /// Asks the system's measurer, not Target, so it works even while no list is set.
    /// </summary>
    public Vector2 MeasureText(string text, float fontSize) => _ui.TextMeasurer.Measure(text, fontSize);
}

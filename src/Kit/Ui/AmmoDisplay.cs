using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Rendering;

namespace Vaultbreak.Kit.Ui;

/// <summary>
/// The ammunition count in the lower right corner. The held weapon writes the count and the offset
/// amounts each physics step (offsets of 5 screens push it out of view for melee and empty hands).
/// </summary>
public sealed class AmmoDisplay : Component
{
    public int ammoGui;
    /// <summary>Designer offsets from the lower right corner, in fractions of the screen.</summary>
    public float horizontalOffset = 0.12f, verticalOffset = 0.1f;
    public float horizontalOffsetAmt = 0.12f, verticalOffsetAmt = 0.1f;
    public float fontSize = 34f;
    public Color textColor = new(1f, 1f, 1f, 0.85f);

    private int _shown = int.MinValue;
    private string _text = "";

    /// <summary>The text for the current count; rebuilt only when the count changes.</summary>
    public string Text
    {
        get
        {
            if (_shown != ammoGui) { _shown = ammoGui; _text = ammoGui.ToString(System.Globalization.CultureInfo.InvariantCulture); }
            return _text;
        }
    }

    protected override void OnInterfacePass()
    {
        if (Runtime.TryService<OverlaySurface>() is not { } surface) return;
        var size = OverlaySurface.ScreenSize(Runtime);
        var pos = new Vector2(size.X * (1f - horizontalOffsetAmt), size.Y * (1f - verticalOffsetAmt));
        if (pos.X < 0f || pos.Y < 0f) return;
        surface.List.Text(Text, pos, new Vector2(size.X * 0.2f, fontSize * 1.3f), fontSize, textColor, TextAlign.MiddleLeft, false);
    }
}

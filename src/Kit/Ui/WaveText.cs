/*
 * Draws two centred lines near the top of the screen in the interface pass, from counts held in
 * public fields, rebuilding each string only when its number changes.
 */
using System.Globalization;
using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Rendering;

namespace Vaultbreak.Kit.Ui;

/// <summary>The wave read-out: the wave number and the NPCs left in it, at the top of the screen.</summary>
public sealed class WaveText : Component
{
    public int waveGui;
    public int waveGui2;
    public float fontSize = 28f;
    public Color textColor = new(1f, 0.9f, 0.6f, 0.9f);

    /// <summary>
    /// Start at int.MinValue so that the first read builds the text even when the count is 0.
    /// </summary>
    private int _wave = int.MinValue, _left = int.MinValue;
    private string _waveText = "", _leftText = "";

    public string WaveLine
    {
        get
        {
            if (_wave != waveGui) { _wave = waveGui; _waveText = "Wave " + waveGui.ToString(CultureInfo.InvariantCulture); }
            return _waveText;
        }
    }

    public string RemainingLine
    {
        get
        {
            // The raw count is cached and only the text is floored, so -2 reads "Remaining: 0".
            if (_left != waveGui2) { _left = waveGui2; _leftText = "Remaining: " + Math.Max(0, waveGui2).ToString(CultureInfo.InvariantCulture); }
            return _leftText;
        }
    }

    protected override void OnInterfacePass()
    {
        if (Runtime.TryService<OverlaySurface>() is not { } surface) return;
        var size = OverlaySurface.ScreenSize(Runtime);
        var box = new Vector2(size.X * 0.4f, fontSize * 1.3f);
        // A 0.4-wide box starting at 0.3 is centred: 384 to 896 on a 1280-pixel screen.
        var x = size.X * 0.3f;
        surface.List.Text(WaveLine, new Vector2(x, size.Y * 0.04f), box, fontSize, textColor, TextAlign.MiddleCenter, false);
        // Starts one box height lower, 28 * 1.3 = 36.4 pixels by default, so the lines don't
        // overlap.
        surface.List.Text(RemainingLine, new Vector2(x, size.Y * 0.04f + box.Y), box, fontSize * 0.75f, textColor, TextAlign.MiddleCenter, false);
    }
}

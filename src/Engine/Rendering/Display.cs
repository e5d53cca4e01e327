namespace Vaultbreak.Engine.Rendering;

/// <summary>
/// The size of the drawing surface in pixels and its density. The desktop host keeps it up to date
/// as a runtime service; headless runs use the default 1280 x 720 at 96 dpi.
/// </summary>
public sealed class Display
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public float Dpi { get; set; } = 96f;
    public bool Focused { get; set; } = true;
    /// <summary>The size of the monitor the window is on, in its own pixels; 0 where there is no monitor (headless).</summary>
    public int MonitorWidth { get; set; }
    public int MonitorHeight { get; set; }
    /// <summary>
    /// The share of the window's size the 3-D view was last drawn at (the automatic render scale),
    /// or null where nothing is drawn.
    /// </summary>
    public float? ViewScale { get; set; }

    public float Aspect => Height > 0 ? (float)Width / Height : 1f;
}

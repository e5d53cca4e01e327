namespace Vaultbreak.Desktop.Backends;

/// <summary>
/// How large the 3-D view is drawn before it is scaled up to the window. Fixed, or automatic: it
/// watches each frame's wall time and the share of it spent drawing, since only drawing gets
/// cheaper with fewer pixels. It steps down while frames are slow and the drawing is a real part
/// of them, and back up when the frame it predicts at the larger size (the rest as it is, the
/// drawing grown with the pixel count) would still be quick, so it settles instead of see-sawing.
/// </summary>
internal sealed class RenderScaler
{
    public static readonly float[] Steps = { 1f, 0.92f, 0.85f, 0.78f, 0.7f, 0.6f, 0.5f };
    // Judged on the slower frames of each window (the 80th percentile), since hitches are what show;
    // "slow" sits clear of a 60 Hz vsync interval so a synced frame never counts as one.
    public const double SlowMs = 18.0, QuickMs = 14.5;
    private const int Window = 30;

    private readonly double[] _frames = new double[Window];
    private readonly double[] _draws = new double[Window];
    private int _count, _step;
    private float? _fixed;

    /// <summary>A fixed scale in (0, 1], or null for automatic.</summary>
    public float? Fixed
    {
        get => _fixed;
        set { _fixed = value is { } v ? Math.Clamp(v, 0.25f, 1f) : null; _count = 0; }
    }

    public float Scale => _fixed ?? Steps[_step];

    /// <summary>
    /// Feeds one frame: its whole wall time and the part of it spent drawing the 3-D view and
    /// presenting it (waiting for the rasteriser included). Returns true when the scale changed.
    /// </summary>
    public bool Observe(double frameMs, double drawMs)
    {
        if (_fixed != null || !double.IsFinite(frameMs) || frameMs <= 0 || !double.IsFinite(drawMs)) return false;
        _frames[_count] = frameMs;
        _draws[_count++] = Math.Clamp(drawMs, 0, frameMs);
        if (_count < Window) return false;
        _count = 0;
        Array.Sort(_frames);
        Array.Sort(_draws);
        double slow = _frames[Window * 4 / 5], drawing = _draws[Window * 4 / 5];
        double rest = Math.Max(0, slow - drawing);
        // A frame slowed by the simulation is not helped by a smaller view.
        if (slow > SlowMs && drawing > rest * 0.5 && _step < Steps.Length - 1) { _step++; return true; }
        if (_step > 0)
        {
            float up = Steps[_step - 1], now = Steps[_step];
            if (rest + drawing * (up * up) / (now * now) < QuickMs) { _step--; return true; }
        }
        return false;
    }
}

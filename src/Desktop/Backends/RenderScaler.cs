namespace Vaultbreak.Desktop.Backends;

/// <summary>
/// How large the 3-D view is drawn before it is scaled up to the window. Fixed, or automatic: it
/// watches whole frame times and steps down while frames are slow, and back up only when the
/// step above would still be quick, so it settles instead of see-sawing.
/// </summary>
internal sealed class RenderScaler
{
    public static readonly float[] Steps = { 1f, 0.85f, 0.7f, 0.6f, 0.5f };
    // Judged on the slower frames of each window (the 80th percentile), since hitches are what show;
    // "slow" sits clear of a 60 Hz vsync interval so a synced frame never counts as one.
    public const double SlowMs = 18.0, QuickMs = 13.0;
    private const int Window = 30;

    private readonly double[] _samples = new double[Window];
    private readonly double[] _sorted = new double[Window];
    private int _count, _step;
    private float? _fixed;

    /// <summary>A fixed scale in (0, 1], or null for automatic.</summary>
    public float? Fixed
    {
        get => _fixed;
        set { _fixed = value is { } v ? Math.Clamp(v, 0.25f, 1f) : null; _count = 0; }
    }

    public float Scale => _fixed ?? Steps[_step];

    /// <summary>Feeds one frame's wall time; returns true when the scale changed.</summary>
    public bool Observe(double frameMs)
    {
        if (_fixed != null || !double.IsFinite(frameMs) || frameMs <= 0) return false;
        _samples[_count++] = frameMs;
        if (_count < Window) return false;
        _count = 0;
        Array.Copy(_samples, _sorted, Window);
        Array.Sort(_sorted);
        double slow = _sorted[Window * 4 / 5];
        if (slow > SlowMs && _step < Steps.Length - 1) { _step++; return true; }
        if (_step > 0)
        {
            // Guess the frame at the larger size as if it all scaled with pixel count (an overestimate).
            float up = Steps[_step - 1], now = Steps[_step];
            if (slow * (up * up) / (now * now) < QuickMs) { _step--; return true; }
        }
        return false;
    }
}

namespace Vaultbreak.Game.frontend;

/// <summary>The window's sizes: the one it first opens at on a monitor, and the sizes the settings offer.</summary>
public static class WindowSizes
{
    /// <summary>Share of the monitor's work area a new window may take.</summary>
    public const float WorkAreaShare = 0.8f;
    public const int PreferredMinWidth = 1280, PreferredMinHeight = 720;

    /// <summary>
    /// The largest 16:9 size within 80 % of the work area, but at least 1280 x 720 when the work area
    /// holds that; on a smaller screen, the largest 16:9 size that fits it at all, never above it.
    /// Sizes are even, as some drivers want.
    /// </summary>
    public static (int Width, int Height) Initial(int workWidth, int workHeight)
    {
        if (workWidth <= 0 || workHeight <= 0) return (PreferredMinWidth, PreferredMinHeight);
        var (w, h) = Largest16By9(workWidth * WorkAreaShare, workHeight * WorkAreaShare);
        if (w >= PreferredMinWidth) return (w, h);
        if (workWidth >= PreferredMinWidth && workHeight >= PreferredMinHeight) return (PreferredMinWidth, PreferredMinHeight);
        // A small screen: 80 % of it is too small to read, so the window takes as much as fits.
        var (fw, fh) = Largest16By9(workWidth, workHeight);
        return (Math.Max(fw, Math.Min(workWidth, DesktopOptions.MinWindowWidth)), Math.Max(fh, Math.Min(workHeight, DesktopOptions.MinWindowHeight)));
    }

    static (int, int) Largest16By9(float width, float height)
    {
        float w = MathF.Min(width, height * 16f / 9f);
        int iw = (int)MathF.Floor(w / 16f) * 16;
        return (iw, iw * 9 / 16);
    }

    static readonly (int, int)[] Common =
    {
        (800, 600), (1024, 768), (1280, 720), (1280, 800), (1366, 768), (1440, 900), (1600, 900), (1680, 1050),
        (1920, 1080), (1920, 1200), (2560, 1080), (2560, 1440), (2560, 1600), (3440, 1440), (3840, 2160),
    };

    /// <summary>
    /// The windowed sizes offered on a monitor: the usual display sizes that fit on it, and the
    /// monitor's own size, smallest first. A monitor of unknown size offers the usual sizes up to 1920 x 1080.
    /// </summary>
    public static List<(int Width, int Height)> ChoicesFor(int monitorWidth, int monitorHeight)
    {
        bool known = monitorWidth > 0 && monitorHeight > 0;
        int maxW = known ? monitorWidth : 1920, maxH = known ? monitorHeight : 1080;
        var list = new List<(int, int)>();
        foreach (var (w, h) in Common) if (w <= maxW && h <= maxH) list.Add((w, h));
        if (known && !list.Contains((monitorWidth, monitorHeight))) list.Add((monitorWidth, monitorHeight));
        list.Sort((a, b) => a.Item1 != b.Item1 ? a.Item1.CompareTo(b.Item1) : a.Item2.CompareTo(b.Item2));
        return list;
    }

    /// <summary>The entry nearest to <paramref name="size"/> by area, for showing the current size in the list.</summary>
    public static int Nearest(List<(int Width, int Height)> choices, (int Width, int Height) size)
    {
        int best = 0;
        long bestDiff = long.MaxValue;
        for (int i = 0; i < choices.Count; i++)
        {
            long d = Math.Abs((long)choices[i].Width * choices[i].Height - (long)size.Width * size.Height)
                + Math.Abs(choices[i].Width - size.Width);
            if (d < bestDiff) { bestDiff = d; best = i; }
        }
        return best;
    }

    /// <summary>
    /// Where a new window goes: the remembered size while it still fits the monitor (else the size
    /// made for the monitor), at the remembered place moved onto the screen, or centred when none is kept.
    /// </summary>
    public static ((int Width, int Height) Size, (int X, int Y)? Position) Place((int Width, int Height)? rememberedSize,
        (int X, int Y)? rememberedPosition, int monitorWidth, int monitorHeight)
    {
        bool known = monitorWidth > 0 && monitorHeight > 0;
        var size = rememberedSize is { } kept && (!known || (kept.Width <= monitorWidth && kept.Height <= monitorHeight))
            ? kept
            : Initial(monitorWidth, monitorHeight);
        var at = OnScreen(rememberedPosition, size, monitorWidth, monitorHeight);
        if (at == null && known) at = ((monitorWidth - size.Width) / 2, (monitorHeight - size.Height) / 2);
        return (size, at);
    }

    /// <summary>Moves a window of the given size so that it lies on the monitor; null when the position is unknown.</summary>
    public static (int X, int Y)? OnScreen((int X, int Y)? position, (int Width, int Height) size, int monitorWidth, int monitorHeight)
    {
        if (position is not { } p || monitorWidth <= 0 || monitorHeight <= 0) return null;
        int x = Math.Clamp(p.X, 0, Math.Max(0, monitorWidth - size.Width));
        int y = Math.Clamp(p.Y, 0, Math.Max(0, monitorHeight - size.Height));
        return (x, y);
    }
}

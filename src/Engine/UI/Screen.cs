using Vaultbreak.Engine.Core;

namespace Vaultbreak.Engine.UI;

/// <summary>The window's drawable size in pixels and its density, set by the host (headless: 1280 x 720 at 96 dpi).</summary>
public sealed class Screen
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public float Dpi { get; set; } = 96f;

    public static Screen Of(Runtime runtime)
    {
        var s = runtime.TryService<Screen>();
        if (s == null) runtime.SetService(s = new Screen());
        return s;
    }
}

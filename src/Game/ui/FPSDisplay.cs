using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Rendering;
using Vaultbreak.Engine.UI;

namespace Vaultbreak.Game.ui;

/// <summary>Shows the smoothed frame time and frame rate on its own text, and the 3-D view's scale where one is drawn.</summary>
public class FPSDisplay : Component
{
    public float deltaTime;

    UiText? text;
    Display? display;
    int shownTenthsMs = -1, shownPercent = -1;
    float sinceShown = RefreshSeconds;

    // A figure that changes every frame cannot be read: the read-out moves four times a second.
    const float RefreshSeconds = 0.25f;
    // Each figure up to 200 ms (at each view scale) is formatted once, so the read-out allocates nothing once it has been seen.
    const int CachedTenths = 2000, NoScale = 1000;
    static readonly Dictionary<int, string> formatted = new();

    protected override void EveryFrame()
    {
        deltaTime += (Clock.RealDeltaTime - deltaTime) * 0.1f;
        sinceShown += Clock.RealDeltaTime;
    }

    protected override void OnInterfacePass()
    {
        text ??= GetComponent<UiText>();
        if (text == null || deltaTime <= 0f) return;
        display ??= Runtime.TryService<Display>();
        int percent = display?.ViewScale is { } scale ? (int)MathF.Round(scale * 100f) : NoScale;
        // The read-out only changes when its shown figure does; formatting every pass would allocate each frame.
        int tenths = (int)MathF.Round(deltaTime * 10000f);
        if ((tenths == shownTenthsMs && percent == shownPercent) || (sinceShown < RefreshSeconds && shownTenthsMs >= 0)) return;
        shownTenthsMs = tenths;
        shownPercent = percent;
        sinceShown = 0f;
        if (tenths < 1 || tenths > CachedTenths) { text.Text = Format(deltaTime, percent); return; }
        // Formatted from the shown figure itself, so the cached text is the same whatever delta rounded to it.
        int key = tenths * (NoScale + 1) + percent;
        if (!formatted.TryGetValue(key, out var shown)) formatted[key] = shown = Format(tenths / 10000f, percent);
        text.Text = shown;
    }

    public static string Format(float deltaTime, int viewPercent = NoScale) => viewPercent == NoScale
        ? string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", deltaTime * 1000f, 1f / deltaTime)
        : string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps), view {2}%", deltaTime * 1000f, 1f / deltaTime, viewPercent);
}

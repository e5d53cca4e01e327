using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.UI;

namespace Vaultbreak.Game.ui;

/// <summary>Shows the smoothed frame time and frame rate on its own text.</summary>
public class FPSDisplay : Component
{
    public float deltaTime;

    UiText? text;
    int shownTenthsMs = -1;
    float sinceShown = RefreshSeconds;

    // A figure that changes every frame cannot be read: the read-out moves four times a second.
    const float RefreshSeconds = 0.25f;
    // Each figure up to 200 ms is formatted once, so the read-out allocates nothing once it has been seen.
    const int CachedTenths = 2000;
    static readonly string?[] formatted = new string?[CachedTenths + 1];

    protected override void EveryFrame()
    {
        deltaTime += (Clock.RealDeltaTime - deltaTime) * 0.1f;
        sinceShown += Clock.RealDeltaTime;
    }

    protected override void OnInterfacePass()
    {
        text ??= GetComponent<UiText>();
        if (text == null || deltaTime <= 0f) return;
        // The read-out only changes when its shown figure does; formatting every pass would allocate each frame.
        int tenths = (int)MathF.Round(deltaTime * 10000f);
        if (tenths == shownTenthsMs || (sinceShown < RefreshSeconds && shownTenthsMs >= 0)) return;
        shownTenthsMs = tenths;
        sinceShown = 0f;
        if (tenths < 1 || tenths > CachedTenths) { text.Text = Format(deltaTime); return; }
        // Formatted from the shown figure itself, so the cached text is the same whatever delta rounded to it.
        text.Text = formatted[tenths] ??= Format(tenths / 10000f);
    }

    public static string Format(float deltaTime) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", deltaTime * 1000f, 1f / deltaTime);
}

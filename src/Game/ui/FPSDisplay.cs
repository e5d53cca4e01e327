using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.UI;

namespace Vaultbreak.Game.ui;

/// <summary>Shows the smoothed frame time and frame rate on its own text.</summary>
public class FPSDisplay : Component
{
    public float deltaTime;

    UiText? text;
    int shownTenthsMs = -1;

    protected override void EveryFrame() => deltaTime += (Clock.RealDeltaTime - deltaTime) * 0.1f;

    protected override void OnInterfacePass()
    {
        text ??= GetComponent<UiText>();
        if (text == null || deltaTime <= 0f) return;
        // The read-out only changes when its shown figure does; formatting every pass would allocate each frame.
        int tenths = (int)MathF.Round(deltaTime * 10000f);
        if (tenths == shownTenthsMs) return;
        shownTenthsMs = tenths;
        text.Text = Format(deltaTime);
    }

    public static string Format(float deltaTime) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", deltaTime * 1000f, 1f / deltaTime);
}

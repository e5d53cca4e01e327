/*
 * Components add themselves in OnEnabled and take themselves out of the lists in OnDisabled; the
 * Contains checks keep a repeated add from listing one twice.
 */
using Vaultbreak.Engine.Core;

namespace Vaultbreak.Engine.UI;

/// <summary>The enabled canvases, overlays and selectables of one scene.</summary>
public sealed class SceneUi
{
    internal readonly List<Canvas> Canvases = new();
    internal readonly List<ScreenOverlay> Overlays = new();
    internal readonly List<UiSelectable> Selectables = new();
    private int _order;

    public static SceneUi Of(Scene scene) => scene.Service<SceneUi>();

    internal void AddCanvas(Canvas c)
    {
        if (Canvases.Contains(c)) return;
        // Numbers only count up: with canvases 0, 1 and 2, re-enabling the first makes it 3.
        c.RegistrationOrder = _order++;
        Canvases.Add(c);
    }

    internal void AddOverlay(ScreenOverlay o) { if (!Overlays.Contains(o)) Overlays.Add(o); }
    internal void AddSelectable(UiSelectable s) { if (!Selectables.Contains(s)) Selectables.Add(s); }
}

using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.UI;

namespace Vaultbreak.Engine.Tests.Media;

internal static class UiFixture
{
    public static Canvas Canvas(Scene s, string name = "Canvas", int sortOrder = 0, float match = 0.5f)
    {
        var c = s.CreateObject(name).AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        c.MatchWidthOrHeight = match;
        return c;
    }

    /// <summary>An element anchored at the parent's bottom left with its pivot there: position and size in units.</summary>
    public static UiRect Element(Component parent, string name, float x, float y, float w, float h)
    {
        var o = parent.Object.AddChild(name);
        var r = o.AddComponent<UiRect>();
        r.AnchorMin = r.AnchorMax = Vector2.Zero;
        r.Pivot = Vector2.Zero;
        r.AnchoredPosition = new Vector2(x, y);
        r.SizeDelta = new Vector2(w, h);
        return r;
    }

    public static UiButton Button(Component parent, string name, float x, float y, float w, float h)
    {
        var r = Element(parent, name, x, y, w, h);
        r.Object.AddComponent<UiImage>();
        return r.Object.AddComponent<UiButton>();
    }

    /// <summary>Window pixels of a canvas point at 1280 x 720 (Y flips).</summary>
    public static Vector2 Px(float x, float y) => new(x, 720f - y);
}

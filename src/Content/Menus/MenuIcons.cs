using System.Numerics;
using Vaultbreak.Content.Textures;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Rendering;
using Vaultbreak.Engine.UI;
using static Vaultbreak.Content.Textures.ShapeTexture;

namespace Vaultbreak.Content.Menus;

/// <summary>The menus' icons, our own vector shapes: play, gear, cart, more, quit and back.</summary>
public static class MenuIcons
{
    public static Texture2D Play => Get("Menu icon play", p =>
        // A triangle pointing right: inside all three edges.
        MathF.Max(MathF.Max(-p.X - 0.55f, Vector2.Dot(p - new Vector2(0.75f, 0f), Vector2.Normalize(new Vector2(0.8f, -1f)))),
            Vector2.Dot(p - new Vector2(0.75f, 0f), Vector2.Normalize(new Vector2(0.8f, 1f)))));

    public static Texture2D Gear => Get("Menu icon gear", p =>
    {
        float r = p.Length(), a = MathF.Atan2(p.Y, p.X);
        // Eight teeth round a wheel, a hole in the middle.
        float teeth = MathF.Cos(a * 8f) > 0.2f ? 0.88f : 0.66f;
        return MathF.Max(r - teeth, 0.3f - r);
    });

    public static Texture2D Cart => Get("Menu icon cart", p =>
    {
        float basket = Box(p - new Vector2(0.12f, -0.12f), new Vector2(0.52f, 0.28f));
        float handle = Segment(p, new Vector2(-0.9f, -0.7f), new Vector2(-0.55f, -0.7f), 0.08f);
        float post = Segment(p, new Vector2(-0.55f, -0.7f), new Vector2(-0.45f, 0.3f), 0.08f);
        float rail = Segment(p, new Vector2(-0.45f, 0.3f), new Vector2(0.65f, 0.3f), 0.08f);
        float wheels = MathF.Min(Vector2.Distance(p, new Vector2(-0.3f, 0.65f)), Vector2.Distance(p, new Vector2(0.5f, 0.65f))) - 0.16f;
        return MathF.Min(MathF.Min(MathF.Min(basket, handle), MathF.Min(post, rail)), wheels);
    });

    public static Texture2D More => Get("Menu icon more", p =>
    {
        var q = Vector2.Abs(p) - new Vector2(0.42f);
        return Box(q, new Vector2(0.3f));
    });

    public static Texture2D Quit => Get("Menu icon quit", p =>
    {
        // A power mark: a ring open at the top and a bar through the gap.
        float r = p.Length();
        float ring = MathF.Abs(r - 0.62f) - 0.12f;
        float gap = MathF.Max(MathF.Abs(p.X) - 0.28f, p.Y + 0.1f);
        float bar = Segment(p, new Vector2(0f, -0.9f), new Vector2(0f, -0.1f), 0.12f);
        return MathF.Min(MathF.Max(ring, -gap), bar);
    });

    public static Texture2D Back => Get("Menu icon back", p =>
    {
        float head = MathF.Min(Segment(p, new Vector2(-0.7f, 0f), new Vector2(-0.1f, -0.55f), 0.12f),
            Segment(p, new Vector2(-0.7f, 0f), new Vector2(-0.1f, 0.55f), 0.12f));
        return MathF.Min(head, Segment(p, new Vector2(-0.65f, 0f), new Vector2(0.75f, 0f), 0.12f));
    });

    /// <summary>
    /// Gives a built button our face: an icon before its label, a light edge along its top and a dark one
    /// along its foot, so it stands off the hall behind it.
    /// </summary>
    public static void Dress(Scene scene, UiButton button, Texture2D icon, float iconSize)
    {
        var size = button.Object.GetComponent<UiRect>()!.SizeDelta;
        var o = button.Object.Transform;
        Edge(scene, o, "Bevel Top", new Vector2(0f, 1f), new Color(1f, 0.9f, 0.65f, 0.35f), 2f);
        Edge(scene, o, "Bevel Foot", new Vector2(0f, 0f), new Color(0f, 0f, 0f, 0.55f), 4f);
        var label = o.Find("Label")?.Object.GetComponent<UiText>();
        float shift = iconSize * 0.5f + 6f;
        if (label != null)
        {
            var r = label.Rect;
            r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 0.5f);
            r.SizeDelta = size;
            r.AnchoredPosition = new Vector2(shift, 0f);
        }
        // The icon sits just before the label's words, measured from the label's length at its size.
        float words = label != null ? label.Text.Length * label.FontSize * 0.58f : 0f;
        var image = scene.CreateObject("Icon", o);
        MenuWidgets.Place(image, new Vector2(shift - words * 0.5f - iconSize * 0.5f - 10f, 0f), new Vector2(iconSize, iconSize));
        var img = image.AddComponent<UiImage>();
        img.Sprite = icon;
        img.Color = MenuWidgets.Brass;
        img.RaycastTarget = false;
    }

    private static void Edge(Scene scene, Transform parent, string name, Vector2 at, Color color, float height)
    {
        var e = scene.CreateObject(name, parent);
        var r = e.AddComponent<UiRect>();
        r.AnchorMin = new Vector2(0f, at.Y);
        r.AnchorMax = new Vector2(1f, at.Y);
        r.Pivot = new Vector2(0.5f, at.Y);
        r.SizeDelta = new Vector2(0f, height);
        var i = e.AddComponent<UiImage>();
        i.Color = color;
        i.RaycastTarget = false;
    }
}

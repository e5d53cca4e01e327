using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Rendering;
using Vaultbreak.Engine.UI;

namespace Vaultbreak.Content.Interface;

/// <summary>Small helpers that build the HUD's rectangles, panels, labels and buttons on a 1280 x 720 canvas (y up).</summary>
internal static class HudWidgets
{
    // Dialogs in a level look as the menu's do: the same opaque face, buttons and lettering.
    public static readonly Color Panel = Vaultbreak.Content.Menus.MenuWidgets.DialogFace;
    public static readonly Color Dim = Vaultbreak.Content.Menus.MenuWidgets.Dimmer;
    public static readonly Color ControlTint = new(1f, 1f, 1f, 0.22f);
    public static readonly Color Accent = new(0.95f, 0.72f, 0.2f, 1f);
    /// <summary>The status boxes' face: dark enough for white figures over a lit marble floor.</summary>
    public static readonly Color StatusFace = new(0.02f, 0.025f, 0.04f, 0.72f);
    public static readonly Color Faint = new(1f, 1f, 1f, 0.6f);
    public static readonly Color ButtonFace = Vaultbreak.Content.Menus.MenuWidgets.ButtonFace;

    /// <summary>A rectangle anchored at <paramref name="anchor"/> (0..1 of the parent) with its pivot there too.</summary>
    public static UiRect Rect(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = parent.AddChild(name);
        var r = o.AddComponent<UiRect>();
        r.AnchorMin = r.AnchorMax = anchor;
        r.Pivot = anchor;
        r.AnchoredPosition = position;
        r.SizeDelta = size;
        return r;
    }

    public static UiRect Fill(SceneObject parent, string name)
    {
        var o = parent.AddChild(name);
        var r = o.AddComponent<UiRect>();
        r.Stretch();
        return r;
    }

    public static UiImage Image(UiRect rect, Color color, bool blocksPointer = true)
    {
        var i = rect.Object.AddComponent<UiImage>();
        i.Color = color;
        i.RaycastTarget = blocksPointer;
        return i;
    }

    public static UiText Label(SceneObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize, TextAlign align = TextAlign.MiddleCenter, Color? color = null)
    {
        var t = Rect(parent, name, anchor, position, size).Object.AddComponent<UiText>();
        t.Text = text;
        t.FontSize = fontSize;
        t.MaxFontSize = fontSize;
        t.Alignment = align;
        t.Color = color ?? Color.White;
        return t;
    }

    public static UiButton Button(SceneObject parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size,
        Color face, float fontSize = 24f)
    {
        var r = Rect(parent, name, anchor, position, size);
        var image = Image(r, face);
        var b = r.Object.AddComponent<UiButton>();
        b.TargetGraphic = image;
        bool dialogButton = face == ButtonFace;
        if (dialogButton)
        {
            b.HighlightedColor = new Color(1.35f, 1.3f, 1.1f);
            b.SelectedColor = new Color(1.6f, 1.5f, 1.2f);
        }
        if (caption.Length > 0)
        {
            var label = Fill(r.Object, "Label").Object.AddComponent<UiText>();
            label.Text = caption;
            label.FontSize = label.MaxFontSize = fontSize;
            label.Alignment = TextAlign.MiddleCenter;
            if (dialogButton) label.Color = Vaultbreak.Content.Menus.MenuWidgets.Brass;
        }
        return b;
    }

    /// <summary>A dialog: an inactive full-screen dimmer that swallows presses, with a centred panel and a title.</summary>
    public static (SceneObject root, SceneObject panel) Dialog(SceneObject canvas, string name, string title, Vector2 size)
    {
        var root = Fill(canvas, name);
        Image(root, Dim);
        var panel = Rect(root.Object, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        Image(panel, Panel);
        Vaultbreak.Content.Menus.MenuWidgets.Edge(canvas.Scene!, panel.Transform);
        if (title.Length > 0)
            Label(panel.Object, "Title", title, new Vector2(0.5f, 1f), new Vector2(0f, -18f), new Vector2(size.X - 40f, 56f), 40f, color: Accent);
        root.Object.SetActive(false);
        return (root.Object, panel.Object);
    }
}

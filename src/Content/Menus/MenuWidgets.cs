using System.Numerics;
using Vaultbreak.Engine.Animation;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Rendering;
using Vaultbreak.Engine.UI;

namespace Vaultbreak.Content.Menus;

/// <summary>The menu's look in one place: panels, buttons, labels and the dialogs' open and close clips.</summary>
public static class MenuWidgets
{
    // Faces are opaque: a dialog over another never lets the one beneath show through its words.
    public static readonly Color Backdrop = new(0.04f, 0.05f, 0.07f, 1f);
    public static readonly Color Opaque = Backdrop;
    public static readonly Color DialogFace = new(0.10f, 0.11f, 0.14f, 1f);
    /// <summary>The sheet behind a dialog in a level: the game stays visible, dimmed, around the dialog.</summary>
    public static readonly Color Dimmer = new(0f, 0f, 0f, 0.55f);
    public static readonly Color ButtonFace = new(0.20f, 0.17f, 0.10f);
    public static readonly Color Brass = new(0.95f, 0.78f, 0.42f);
    public static readonly Color Ink = new(0.93f, 0.93f, 0.95f);
    public static readonly Color Dim = new(0.6f, 0.62f, 0.68f);

    public static UiRect Place(SceneObject o, Vector2 position, Vector2 size)
    {
        var r = o.GetComponent<UiRect>() ?? o.AddComponent<UiRect>();
        r.AnchoredPosition = position;
        r.SizeDelta = size;
        return r;
    }

    public static SceneObject Panel(Scene scene, Transform parent, string name, Color color, bool fullScreen = true)
    {
        var o = scene.CreateObject(name, parent);
        var r = o.AddComponent<UiRect>();
        if (fullScreen) { r.Stretch(); }
        o.AddComponent<UiImage>().Color = color;
        return o;
    }

    public static UiText Label(Scene scene, Transform parent, string name, string text, Vector2 position, Vector2 size, float fontSize, Color color, TextAlign align = TextAlign.MiddleCenter)
    {
        var o = scene.CreateObject(name, parent);
        Place(o, position, size);
        var t = o.AddComponent<UiText>();
        t.Text = text;
        t.FontSize = fontSize;
        t.Color = color;
        t.Alignment = align;
        return t;
    }

    public static UiButton Button(Scene scene, Transform parent, string name, string label, Vector2 position, Vector2 size, Action onClick, float fontSize = MenuFont.Body)
    {
        var o = scene.CreateObject(name, parent);
        Place(o, position, size);
        o.AddComponent<UiImage>().Color = ButtonFace;
        var b = o.AddComponent<UiButton>();
        b.HighlightedColor = new Color(1.35f, 1.3f, 1.1f);
        b.SelectedColor = new Color(1.6f, 1.5f, 1.2f);
        b.OnClick += onClick;
        if (label.Length > 0)
        {
            var t = Label(scene, o.Transform, "Label", label, Vector2.Zero, size, fontSize, Brass);
            t.Rect.Stretch();
        }
        return b;
    }

    /// <summary>A centred dialog face, inactive, that pops in with <paramref name="openClip"/> and folds away with the closing clips.</summary>
    public static SceneObject Dialog(Scene scene, Transform parent, string name, Vector2 size, string? openClip, params string[] closingClips)
    {
        var o = scene.CreateObject(name, parent);
        Place(o, Vector2.Zero, size);
        o.AddComponent<UiImage>().Color = DialogFace;
        Edge(scene, o.Transform);
        var anim = o.AddComponent<ClipAnimation>();
        anim.UseRealTime = true;
        var open = Grow(openClip ?? name + "Open", 0.6f, 1f, 0.25f);
        anim.AddClip(open);
        anim.DefaultClip = open;
        foreach (var clip in closingClips) anim.AddClip(Grow(clip, 1f, 0f, 0.35f));
        o.SetActive(false);
        return o;
    }

    public static readonly Color EdgeColor = new(0.55f, 0.45f, 0.25f);

    /// <summary>A thin frame just inside a dialog's face, so a dialog over another of the same face reads as the one on top.</summary>
    public static void Edge(Scene scene, Transform face, float thickness = 2f)
    {
        void Bar(string name, Vector2 min, Vector2 max, Vector2 size)
        {
            var bar = scene.CreateObject(name, face);
            var r = bar.AddComponent<UiRect>();
            r.AnchorMin = min;
            r.AnchorMax = max;
            r.Pivot = new Vector2(min.X == max.X ? min.X : 0.5f, min.Y == max.Y ? min.Y : 0.5f);
            r.AnchoredPosition = Vector2.Zero;
            r.SizeDelta = size;
            var img = bar.AddComponent<UiImage>();
            img.Color = EdgeColor;
            img.RaycastTarget = false;
        }
        Bar("Edge Top", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, thickness));
        Bar("Edge Bottom", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, thickness));
        Bar("Edge Left", new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(thickness, 0f));
        Bar("Edge Right", new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(thickness, 0f));
    }

    /// <summary>A scale from one size to another, for dialogs that pop in or fold away.</summary>
    public static AnimationClip Grow(string name, float from, float to, float seconds) =>
        ClipBuilder.Named(name).Smooth()
            .Scale("", (0f, new Vector3(from, from, 1f)), (seconds, new Vector3(to, to, 1f)))
            .Build();
}

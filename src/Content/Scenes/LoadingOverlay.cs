/*
 * Assembles a canvas from scene objects in code and hands back its root switched off, so the
 * caller decides when it shows. Build makes the root first, hangs the backdrop and two labels made
 * by Label under it, and gives the hint label to the LaunchScene component on that same root.
 */
using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Rendering;
using Vaultbreak.Engine.UI;
using Vaultbreak.Game.state;

namespace Vaultbreak.Content.Scenes;

/// <summary>The main menu's inactive loading overlay: a dark screen, a title and the hint line.</summary>
public static class LoadingOverlay
{
    public static SceneObject Build(Scene scene)
    {
        var obj = scene.CreateObject("Loading Canvas");
        obj.AddComponent<Canvas>().SortOrder = 10;
        var back = scene.CreateObject("Backdrop", obj.Transform);
        back.AddComponent<UiRect>().Stretch();
        back.AddComponent<UiImage>().Color = new Color(0.02f, 0.02f, 0.03f);
        Label(scene, obj, "Title", "LOADING...", new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(600f, 70f), 48f, new Color(0.95f, 0.78f, 0.4f));
        var loading = obj.AddComponent<LaunchScene>();
        loading.hintText = Label(scene, obj, "Hint", "", new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(1100f, 60f), 26f, Color.White);
        // Switching off the root comes last, once the hint label is wired up; the caller must
        // activate the returned object to show the overlay.
        obj.SetActive(false);
        return obj;
    }

    internal static UiText Label(Scene scene, SceneObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color color)
    {
        var o = scene.CreateObject(name, parent.Transform);
        var rect = o.AddComponent<UiRect>();
        // Both anchors share one point, so the label keeps the size it is given rather than
        // stretching with its parent.
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        var t = o.AddComponent<UiText>();
        t.Text = text;
        t.FontSize = fontSize;
        t.Alignment = TextAlign.MiddleCenter;
        t.Color = color;
        return t;
    }
}

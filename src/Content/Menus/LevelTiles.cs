using Vaultbreak.Game.frontend;
using System.Globalization;
using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Rendering;
using Vaultbreak.Engine.UI;
using Vaultbreak.Game.audio;
using static Vaultbreak.Content.Menus.MenuWidgets;

namespace Vaultbreak.Content.Menus;

/// <summary>
/// A level selection tile: the level's number and name. A locked tile stays readable under a light
/// veil with a padlock and "LOCKED"; a level not built yet says so and cannot be pressed.
/// </summary>
public static class LevelTiles
{
    public static readonly Vector2 Size = new(172f, 120f);
    static readonly Color Veil = new(0.02f, 0.02f, 0.03f, 0.55f);
    static readonly Color Unbuilt = new(0.12f, 0.12f, 0.14f);

    public static startLevel Build(Scene scene, Transform parent, int index, Vector2 position, soundManagerGamePlay sound)
    {
        var o = scene.CreateObject("Level" + (index + 1), parent);
        var start = o.AddComponent<startLevel>();
        Place(o, position, Size);
        o.AddComponent<UiImage>().Color = ButtonFace;
        var b = o.AddComponent<UiButton>();
        b.HighlightedColor = new Color(1.35f, 1.3f, 1.1f);
        b.SelectedColor = new Color(1.6f, 1.5f, 1.2f);
        b.OnClick += start.startIt;
        // The lock overlay must be the button's first child.
        var veil = scene.CreateObject("Lock", o.Transform);
        veil.AddComponent<UiRect>().Stretch();
        veil.AddComponent<UiImage>().Color = Veil;
        Padlock(scene, veil.Transform, new Vector2(62f, 36f));
        Label(scene, veil.Transform, "Padlock", "LOCKED", new Vector2(0f, -44f), new Vector2(160f, 24f), MenuFont.Hint, Ink);
        // Drawn after the veil, so the number and name read clearly on a locked tile too.
        Label(scene, o.Transform, "Number", (index + 1).ToString(CultureInfo.InvariantCulture), new Vector2(0f, 26f), new Vector2(120f, 56f), MenuFont.Large, Brass);
        var name = Label(scene, o.Transform, "Name", "", new Vector2(0f, -16f), new Vector2(Size.X - 12f, 40f), MenuFont.Hint, Ink);
        name.BestFit = true;
        name.MaxFontSize = MenuFont.Hint;
        name.MinFontSize = 12f;
        start.levelNo = index;
        start.soundManager = sound;
        return start;
    }

    // A padlock from plain shapes: a shackle of three bars over a body with a keyhole.
    static void Padlock(Scene scene, Transform parent, Vector2 at)
    {
        void Bar(string n, Vector2 p, Vector2 s, Color c)
        {
            var bar = scene.CreateObject(n, parent);
            Place(bar, at + p, s);
            var img = bar.AddComponent<UiImage>();
            img.Color = c;
            img.RaycastTarget = false;
        }
        Bar("Shackle Left", new Vector2(-8f, 8f), new Vector2(4f, 14f), Ink);
        Bar("Shackle Right", new Vector2(8f, 8f), new Vector2(4f, 14f), Ink);
        Bar("Shackle Top", new Vector2(0f, 15f), new Vector2(20f, 4f), Ink);
        Bar("Body", new Vector2(0f, -4f), new Vector2(26f, 20f), Brass);
        Bar("Keyhole", new Vector2(0f, -4f), new Vector2(4f, 8f), new Color(0.1f, 0.08f, 0.05f));
    }

    /// <summary>Writes the level's name on its tile.</summary>
    public static void ShowName(SceneObject tile, string name)
    {
        if (tile.Transform.Find("Name")?.Object.GetComponent<UiText>() is { } text) text.Text = name;
    }

    /// <summary>A level still being built: it says so in place of its name and cannot be pressed, instead of starting an empty room.</summary>
    public static void MarkComingSoon(SceneObject tile)
    {
        if (tile.GetComponent<UiButton>() is { } b) b.Interactable = false;
        if (tile.GetComponent<UiImage>() is { } face) face.Color = Unbuilt;
        ShowName(tile, "COMING SOON");
        if (tile.Transform.Find("Number")?.Object.GetComponent<UiText>() is { } number) number.Color = Dim;
        // "Coming soon" already says it cannot be played; the padlock alone marks it locked as well.
        if (tile.Transform.Find("Lock/Padlock")?.Object.GetComponent<UiText>() is { } locked) locked.Enabled = false;
    }
}

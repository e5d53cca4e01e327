using System.Numerics;
using Vaultbreak.Content.Branding;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Rendering;
using Vaultbreak.Engine.UI;
using static Vaultbreak.Content.Menus.MenuWidgets;

namespace Vaultbreak.Content.Menus;

/// <summary>
/// The title as a logo: the cracked vault door of the splash and the icon beside the name in brass,
/// the name cast in a dark shadow so it reads over the lit hall, a brass rule and the tagline under it.
/// </summary>
public static class MenuLogo
{
    public const int MarkPixels = 256;
    public const string Name = "VAULTBREAK";
    public const string Tagline = "ONE NIGHT. ONE VAULT. NO WAY BACK.";
    static readonly Color Shadow = new(0f, 0f, 0f, 0.75f);

    private static Texture2D? _mark;
    private static readonly object Gate = new();

    /// <summary>The door mark as a texture, drawn once per process.</summary>
    public static Texture2D Mark
    {
        get
        {
            lock (Gate)
            {
                if (_mark != null) return _mark;
                var bytes = GameIcon.MarkRgba(MarkPixels);
                var t = new Texture2D("Logo mark", MarkPixels, MarkPixels) { Repeat = false };
                for (int i = 0; i < t.Pixels.Length; i++)
                    t.Pixels[i] = (uint)(bytes[i * 4] | bytes[i * 4 + 1] << 8 | bytes[i * 4 + 2] << 16 | bytes[i * 4 + 3] << 24);
                t.Apply();
                return _mark = t;
            }
        }
    }

    /// <summary>Builds the logo as one object named <paramref name="name"/> centred at <paramref name="position"/>, so it scales as one.</summary>
    public static SceneObject Build(Scene scene, Transform parent, string name, Vector2 position)
    {
        var logo = scene.CreateObject(name, parent);
        Place(logo, position, new Vector2(820f, 200f));
        var t = logo.Transform;

        var mark = scene.CreateObject("Mark", t);
        Place(mark, new Vector2(-315f, 0f), new Vector2(170f, 170f));
        var image = mark.AddComponent<UiImage>();
        image.Sprite = Mark;
        image.RaycastTarget = false;

        // The name, its shadow a few pixels down and right, then the rule and the tagline under it.
        Label(scene, t, "NameShadow", Name, new Vector2(93f, 23f), new Vector2(620f, 110f), MenuFont.Title, Shadow);
        Label(scene, t, "Name", Name, new Vector2(88f, 28f), new Vector2(620f, 110f), MenuFont.Title, Brass);
        var rule = scene.CreateObject("Rule", t);
        Place(rule, new Vector2(88f, -30f), new Vector2(580f, 3f));
        var ruleImage = rule.AddComponent<UiImage>();
        ruleImage.Color = new Color(Brass.R, Brass.G, Brass.B, 0.8f);
        ruleImage.RaycastTarget = false;
        Label(scene, t, "TaglineShadow", Tagline, new Vector2(90f, -60f), new Vector2(620f, 36f), MenuFont.Tagline, Shadow);
        Label(scene, t, "Tagline", Tagline, new Vector2(88f, -58f), new Vector2(620f, 36f), MenuFont.Tagline, Ink);
        return logo;
    }

    private static Texture2D? _scrim;

    /// <summary>
    /// A dark veil for the menu over the hall: light in the middle, where the hall shows, deeper toward the
    /// edges and the foot, where the key hints sit.
    /// </summary>
    public static Texture2D Scrim
    {
        get
        {
            lock (Gate)
            {
                if (_scrim != null) return _scrim;
                const int w = 64, h = 36;
                var t = new Texture2D("Menu scrim", w, h) { Repeat = false };
                for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    float u = (x + 0.5f) / w * 2f - 1f, v = (y + 0.5f) / h * 2f - 1f;
                    float edge = MathX.Clamp01((u * u * 0.8f + v * v) - 0.15f);
                    float foot = MathX.Clamp01((v - 0.55f) * 2.2f);
                    float alpha = MathX.Clamp01(0.3f + 0.5f * edge + 0.35f * foot);
                    t.SetPixel(x, y, new Color(0.01f, 0.012f, 0.02f, alpha));
                }
                t.Apply();
                return _scrim = t;
            }
        }
    }
}

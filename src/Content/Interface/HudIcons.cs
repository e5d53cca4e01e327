using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Content.Textures;
using Vaultbreak.Engine.Rendering;

namespace Vaultbreak.Content.Interface;

/// <summary>
/// The HUD's icons, drawn from shapes in white on clear so each image takes its colour from the HUD:
/// a medical cross for health, a cartridge for ammunition, a skull for kills.
/// </summary>
public static class HudIcons
{
    private static Texture2D Get(string name, Func<Vector2, float> distance) => ShapeTexture.Get("HUD icon " + name, distance);
    private static float Box(Vector2 p, Vector2 h) => ShapeTexture.Box(p, h);

    public static Texture2D Health => Get("health", p => MathF.Min(Box(p, new Vector2(0.26f, 0.8f)), Box(p, new Vector2(0.8f, 0.26f))) - 0.06f);

    // A rifle cartridge standing up: a pointed bullet on a case with a rim at its foot.
    public static Texture2D Ammo => Get("ammo", p =>
    {
        float head = MathF.Min(Vector2.Distance(p, new Vector2(0f, -0.5f)) - 0.26f, Box(p - new Vector2(0f, -0.4f), new Vector2(0.26f, 0.1f)));
        float caseBody = Box(p - new Vector2(0f, 0.22f), new Vector2(0.26f, 0.46f));
        float rim = Box(p - new Vector2(0f, 0.76f), new Vector2(0.32f, 0.08f));
        // A thin gap between the bullet and its case shows they are two parts.
        float gap = MathF.Abs(p.Y + 0.27f) - 0.03f;
        return MathF.Max(MathF.Min(MathF.Min(head, caseBody), rim), -gap);
    });

    // Four diagonal strokes with the middle left open for the crosshair.
    public static Texture2D HitMarker => Get("hit", p =>
    {
        var q = Vector2.Abs(p);
        float along = (q.X + q.Y) * 0.7071f, across = MathF.Abs(q.X - q.Y) * 0.7071f;
        return MathF.Max(MathF.Max(across - 0.07f, 0.45f - along), along - 1.2f);
    });

    // A chevron pointing up, the way the damage came from.
    public static Texture2D Chevron => Get("chevron", p => MathF.Min(
        ShapeTexture.Segment(p, new Vector2(-0.75f, 0.35f), new Vector2(0f, -0.4f), 0.15f),
        ShapeTexture.Segment(p, new Vector2(0.75f, 0.35f), new Vector2(0f, -0.4f), 0.15f)));

    public static Texture2D Kills => Get("kills", p =>
    {
        float skull = Vector2.Distance(p, new Vector2(0f, -0.15f)) - 0.62f;
        float jaw = Box(p - new Vector2(0f, 0.5f), new Vector2(0.34f, 0.28f));
        float shape = MathF.Min(skull, jaw);
        float eyes = MathF.Min(Vector2.Distance(p, new Vector2(-0.25f, -0.05f)), Vector2.Distance(p, new Vector2(0.25f, -0.05f))) - 0.16f;
        float nose = Box(p - new Vector2(0f, 0.22f), new Vector2(0.06f, 0.09f));
        float teeth = MathF.Max(Box(p - new Vector2(0f, 0.62f), new Vector2(0.3f, 0.12f)), -(MathF.Abs(MathX.Repeat(p.X + 0.1f, 0.2f) - 0.1f) - 0.035f));
        return MathF.Max(shape, -MathF.Min(MathF.Min(eyes, nose), teeth));
    });
}

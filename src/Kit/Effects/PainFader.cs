using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Rendering;
using Vaultbreak.Kit.Ui;

namespace Vaultbreak.Kit.Effects;

/// <summary>
/// The red flash of a hit: a full-screen texture whose alpha starts at the colour's alpha and falls to
/// nothing over the length (real time, so a hit taken as the game pauses does not stay on screen through
/// the pause), after which the flash object removes itself unless it is kept to be re-triggered.
/// </summary>
public sealed class PainFader : Component
{
    public Color color;
    public Texture2D? texture;
    public float length;
    public float elapsed;
    public bool fading;
    public bool keepWhenDone;

    public float CurrentAlpha => !fading ? 0f : length <= 0f ? 0f : color.A * MathX.Clamp01(1f - elapsed / length);

    public void FadeIn(Color fadeColor, Texture2D? fadeTexture, float fadeLength)
    {
        Object.Layer = GameLayers.PainFlash;
        color = fadeColor;
        texture = fadeTexture;
        length = fadeLength;
        elapsed = 0f;
        fading = true;
        if (fadeLength <= 0f) Finish();
    }

    protected override void EveryFrame()
    {
        if (!fading) return;
        elapsed += Clock.RealDeltaTime;
        if (elapsed >= length) Finish();
    }

    private void Finish()
    {
        fading = false;
        if (!keepWhenDone) Destroy(Object);
    }

    protected override void OnInterfacePass()
    {
        float a = CurrentAlpha;
        if (a <= 0f || Runtime.TryService<OverlaySurface>() is not { } surface) return;
        var tint = color.WithAlpha(a);
        if (texture != null) surface.List.Image(texture, Vector2.Zero, OverlaySurface.ScreenSize(Runtime), tint);
        else surface.List.Rect(Vector2.Zero, OverlaySurface.ScreenSize(Runtime), tint);
    }
}

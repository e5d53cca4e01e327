using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Kit.Ui;

namespace Vaultbreak.Kit.Effects;

/// <summary>
/// A full-screen colour fade for level starts and ends. <see cref="RequestFade"/> is the request the
/// player component makes, which only records itself; <see cref="StartFade"/> runs the visible fade in
/// real time, so pauses and slow motion do not stretch it. A finished fade-in removes its object; a
/// finished fade-out stays opaque until the scene changes.
/// </summary>
public sealed class LevelLoadFader : Component
{
    public Color fadeColor = Color.Black;
    public float fadeLength = 2f;
    public bool fadeIn = true;
    public bool fading;
    public float elapsed;
    public int requests;

    public void RequestFade(Color color, float length, bool fadeInFlag) => requests++;

    public void StartFade(Color color, float length, bool fadeInFlag)
    {
        fadeColor = color;
        fadeLength = length;
        fadeIn = fadeInFlag;
        elapsed = 0f;
        fading = true;
    }

    /// <summary>Opacity of the cover: 1 hides the scene, 0 shows it.</summary>
    public float CurrentAlpha
    {
        get
        {
            if (!fading) return fadeIn ? 0f : (elapsed > 0f ? fadeColor.A : 0f);
            float t = fadeLength <= 0f ? 1f : MathX.Clamp01(elapsed / fadeLength);
            return fadeColor.A * (fadeIn ? 1f - t : t);
        }
    }

    protected override void EveryFrame()
    {
        if (!fading) return;
        elapsed += Clock.RealDeltaTime;
        if (elapsed < fadeLength) return;
        fading = false;
        if (fadeIn) Destroy(Object);
    }

    protected override void OnInterfacePass()
    {
        float a = CurrentAlpha;
        if (a <= 0f || Runtime.TryService<OverlaySurface>() is not { } surface) return;
        surface.List.Rect(Vector2.Zero, OverlaySurface.ScreenSize(Runtime), fadeColor.WithAlpha(a));
    }
}

using System.Numerics;
using Vaultbreak.Engine.Core;

namespace Vaultbreak.Engine.UI;

/// <summary>
/// How a canvas grows with the window. <see cref="FitReference"/> keeps the whole reference
/// rectangle inside the window at any shape, so a 4:3 or a very wide window cuts nothing off.
/// </summary>
public enum CanvasScaleMode { ScaleWithScreenSize, ConstantPixelSize, ConstantPhysicalSize, FitReference }

/// <summary>
/// The root of a screen-space interface. Its children are laid out in canvas units: at the
/// reference resolution one unit is one pixel; on other windows the canvas scales, blending between
/// matching the width (0) and the height (1) of the reference.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution = new(1280f, 720f);
    public float MatchWidthOrHeight = 0.5f;
    public CanvasScaleMode ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
    /// <summary>Pixels per unit for <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor = 1f;
    /// <summary>Higher orders draw later, on top, and get the pointer first.</summary>
    public int SortOrder;

    /// <summary>Window pixels per canvas unit, as of the last layout.</summary>
    public float Scale { get; private set; } = 1f;
    /// <summary>The canvas size in units, as of the last layout.</summary>
    public Vector2 Size { get; private set; }

    internal int RegistrationOrder;

    public float ComputeScale(float width, float height, float dpi)
    {
        switch (ScaleMode)
        {
            case CanvasScaleMode.ConstantPixelSize: return ScaleFactor > 0f ? ScaleFactor : 1f;
            case CanvasScaleMode.ConstantPhysicalSize: return dpi > 0f ? dpi / 96f : 1f;
        }
        if (ReferenceResolution.X <= 0f || ReferenceResolution.Y <= 0f || width <= 0f || height <= 0f) return 1f;
        if (ScaleMode == CanvasScaleMode.FitReference) return MathF.Min(width / ReferenceResolution.X, height / ReferenceResolution.Y);
        // Blending in log space keeps a 2x wider and 2x shorter window at scale 1 for a match of 0.5.
        float m = MathX.Clamp01(MatchWidthOrHeight);
        float logW = MathF.Log2(width / ReferenceResolution.X), logH = MathF.Log2(height / ReferenceResolution.Y);
        return MathF.Pow(2f, logW + (logH - logW) * m);
    }

    internal void SetLayout(float scale, Vector2 size) { Scale = scale; Size = size; }

    protected override void OnEnabled() { UiSystem.Of(Scene.Runtime); SceneUi.Of(Scene).AddCanvas(this); }
    protected override void OnDisabled() => Object.Scene?.TryService<SceneUi>()?.Canvases.Remove(this);
}

using Vaultbreak.Engine.Core;

namespace Vaultbreak.Engine.Animation;

/// <summary>Something with a colour that clips may animate: a renderer's material tint, a UI image.</summary>
public interface IColorTarget
{
    Color AnimatedColor { get; set; }
}

/// <summary>
/// A component that exposes named floats to clips without reflection (UI rectangles: "AnchoredPosition.X",
/// "Size.Y" ...). Names are resolved to indices once, when a clip binds.
/// </summary>
public interface IAnimatableFloats
{
    /// <summary>The index of a named float, or -1 when this component has none by that name.</summary>
    int FindAnimatedFloat(string name);
    float GetAnimatedFloat(int index);
    void SetAnimatedFloat(int index, float value);
}

using System.Numerics;
using Vaultbreak.Engine.Input;
using Vaultbreak.Engine.Rendering;

namespace Vaultbreak.Desktop.Backends;

/// <summary>Something the host draws over the game (adverts, dialogs) that sees presses before the game does.</summary>
public interface IScreenPopup
{
    /// <summary>While true the game gets no input at all.</summary>
    bool HoldsInput { get; }
    /// <summary>A press at a window point; true when it landed on this popup (the game then never sees it).</summary>
    bool Press(Vector2 point, Vector2 screen);
    /// <summary>A key that went down while this popup holds the input.</summary>
    void KeyPressed(Key key) { }
    void Update(float realDelta) { }
    void Draw(DrawList2D list, Vector2 screen);
}

/// <summary>Sizes for the host's popups: one unit is a pixel in a 1280 x 720 window.</summary>
internal static class PopupScale
{
    public static float Of(Vector2 screen) => MathF.Max(0.25f, MathF.Min(screen.X / 1280f, screen.Y / 720f));

    public static bool Contains(this (Vector2 pos, Vector2 size) r, Vector2 p) =>
        p.X >= r.pos.X && p.Y >= r.pos.Y && p.X < r.pos.X + r.size.X && p.Y < r.pos.Y + r.size.Y;
}

using System.Numerics;

namespace Vaultbreak.Engine.Input;

/// <summary>A finger (or the mouse acting as one) touching the screen, in window pixels from the top left.</summary>
public struct TouchPoint
{
    public int Id;
    public Vector2 Position;
}

/// <summary>
/// The raw devices at one poll, filled by an <see cref="IInputSource"/>. Reused every frame.
/// Mouse delta is the motion since the previous poll; the wheel is in notches (up positive).
/// </summary>
public sealed class InputSnapshot
{
    public readonly bool[] Keys = new bool[(int)Key.Count];
    public readonly bool[] MouseButtons = new bool[(int)MouseButton.Count];
    public readonly bool[] GamepadButtons = new bool[(int)GamepadButton.Count];
    public readonly float[] GamepadAxes = new float[(int)GamepadAxis.Count];
    public readonly List<TouchPoint> Touches = new();
    public Vector2 MousePosition;
    public Vector2 MouseDelta;
    public float MouseWheel;
    public bool GamepadConnected;
    public bool HasFocus = true;

    /// <summary>Resets the per-poll motion; held states are left for the source to overwrite.</summary>
    public void BeginPoll()
    {
        MouseDelta = Vector2.Zero;
        MouseWheel = 0f;
    }

    public void ReleaseAll()
    {
        Array.Clear(Keys);
        Array.Clear(MouseButtons);
        Array.Clear(GamepadButtons);
        Array.Clear(GamepadAxes);
        Touches.Clear();
        MouseDelta = Vector2.Zero;
        MouseWheel = 0f;
    }

    public void CopyFrom(InputSnapshot other)
    {
        Array.Copy(other.Keys, Keys, Keys.Length);
        Array.Copy(other.MouseButtons, MouseButtons, MouseButtons.Length);
        Array.Copy(other.GamepadButtons, GamepadButtons, GamepadButtons.Length);
        Array.Copy(other.GamepadAxes, GamepadAxes, GamepadAxes.Length);
        Touches.Clear();
        Touches.AddRange(other.Touches);
        MousePosition = other.MousePosition;
        MouseDelta = other.MouseDelta;
        MouseWheel = other.MouseWheel;
        GamepadConnected = other.GamepadConnected;
        HasFocus = other.HasFocus;
    }
}

/// <summary>The devices behind the input model: a window backend, a script for tests or the autoplay bot.</summary>
public interface IInputSource
{
    /// <summary>Fills the snapshot with the devices' state now (called once at the start of every frame).</summary>
    void Poll(InputSnapshot into);

    /// <summary>The game asks for the cursor to be hidden and held in the window (mouse look) or freed.</summary>
    void SetCursorLocked(bool locked) { }
}

using Vaultbreak.Engine.Input;

namespace Vaultbreak.Game.ui;

/// <summary>What the player reads for a binding of the input table: "W", "Shift", "Click", "Right-click".</summary>
public static class KeyNames
{
    /// <summary>The first key (or else mouse button) bound to <paramref name="button"/>; "?" when nothing is.</summary>
    public static string Of(InputTable table, string button)
    {
        if (!table.TryGetButton(button, out var b)) return "?";
        if (b.Keys.Count > 0) return Of(b.Keys[0]);
        if (b.MouseButtons.Count > 0) return Of(b.MouseButtons[0]);
        return "?";
    }

    public static string Of(Key key) => key switch
    {
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        Key.LeftShift or Key.RightShift => "Shift",
        Key.LeftControl or Key.RightControl => "Ctrl",
        Key.LeftAlt or Key.RightAlt => "Alt",
        Key.Escape => "Esc",
        _ => key.ToString(),
    };

    public static string Of(MouseButton button) => button switch
    {
        MouseButton.Left => "Click",
        MouseButton.Right => "Right-click",
        MouseButton.Middle => "Middle-click",
        _ => button.ToString(),
    };

    /// <summary>"Click to shoot" for a mouse button, "Press F to shoot" for a key.</summary>
    public static string Action(InputTable table, string button, string what)
    {
        string name = Of(table, button);
        return name.EndsWith("lick", StringComparison.Ordinal) ? name + " to " + what : "Press " + name + " to " + what;
    }
}

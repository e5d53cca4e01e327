/*
 * Pairs engine keys with raylib key codes in one table, built once when the class is first used.
 * All exposes the whole table for walking over the keys, and CodeOf looks up a single one. Build
 * fills it from runs of neighbouring keys and then from a hand-written list.
 */
using Raylib_cs;
using Vaultbreak.Engine.Input;

namespace Vaultbreak.Desktop.Backends;

/// <summary>Our keys and the window library's key codes, side by side.</summary>
public static class KeyMap
{
    private static readonly (Key key, KeyboardKey code)[] Pairs = Build();

    /// <summary>Every key but <see cref="Key.None"/>, with its device code.</summary>
    public static ReadOnlySpan<(Key key, KeyboardKey code)> All => Pairs;

    /// <summary>
    /// Scans the table from the start, and gives KeyboardKey.Null for Key.None or a key that has no
    /// pair.
    /// </summary>
    public static KeyboardKey CodeOf(Key key)
    {
        foreach (var (k, c) in Pairs) if (k == key) return c;
        return KeyboardKey.Null;
    }

    private static (Key, KeyboardKey)[] Build()
    {
        var list = new List<(Key, KeyboardKey)>();
        // The four loops carry a key's offset over to the other enum, so Key.C, two after A,
        // becomes KeyboardKey.A + 2. This holds only while both enums keep each run unbroken and
        // in the same order; a member inserted inside a run of Key would shift the codes after it.
        for (var k = Key.A; k <= Key.Z; k++) list.Add((k, KeyboardKey.A + (k - Key.A)));
        for (var k = Key.Digit0; k <= Key.Digit9; k++) list.Add((k, KeyboardKey.Zero + (k - Key.Digit0)));
        for (var k = Key.F1; k <= Key.F12; k++) list.Add((k, KeyboardKey.F1 + (k - Key.F1)));
        for (var k = Key.Keypad0; k <= Key.Keypad9; k++) list.Add((k, KeyboardKey.Kp0 + (k - Key.Keypad0)));
        // These keys share no common order between the enums, so each is paired by name. A key
        // added to the engine outside the runs above needs a pair here, or CodeOf returns Null for
        // it.
        list.AddRange(new (Key, KeyboardKey)[]
        {
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace), (Key.Insert, KeyboardKey.Insert),
            (Key.Delete, KeyboardKey.Delete), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Pause, KeyboardKey.Pause), (Key.CapsLock, KeyboardKey.CapsLock),
            (Key.Minus, KeyboardKey.Minus), (Key.Equals, KeyboardKey.Equal),
            (Key.LeftBracket, KeyboardKey.LeftBracket), (Key.RightBracket, KeyboardKey.RightBracket),
            (Key.Backslash, KeyboardKey.Backslash), (Key.Semicolon, KeyboardKey.Semicolon),
            (Key.Apostrophe, KeyboardKey.Apostrophe), (Key.Comma, KeyboardKey.Comma), (Key.Period, KeyboardKey.Period),
            (Key.Slash, KeyboardKey.Slash), (Key.Grave, KeyboardKey.Grave),
            (Key.KeypadEnter, KeyboardKey.KpEnter), (Key.KeypadPlus, KeyboardKey.KpAdd), (Key.KeypadMinus, KeyboardKey.KpSubtract),
        });
        return list.ToArray();
    }
}

namespace Vaultbreak.Engine.Input;

public enum BindingKind { Key, Mouse, Pad, Trigger }

/// <summary>
/// One thing that can press a named button: a key, a mouse button, a gamepad button or a gamepad
/// trigger pulled half way. Written as "key:W", "mouse:Right", "pad:South", "trigger:RightTrigger".
/// </summary>
public readonly record struct InputBinding(BindingKind Kind, int Code)
{
    public static InputBinding Of(Key key) => new(BindingKind.Key, (int)key);
    public static InputBinding Of(MouseButton button) => new(BindingKind.Mouse, (int)button);
    public static InputBinding Of(GamepadButton button) => new(BindingKind.Pad, (int)button);
    public static InputBinding Of(GamepadAxis trigger) => new(BindingKind.Trigger, (int)trigger);

    /// <summary>Keyboard and mouse bindings are the first set; gamepad buttons and triggers the second.</summary>
    public bool IsGamepad => Kind is BindingKind.Pad or BindingKind.Trigger;

    public override string ToString() => Kind switch
    {
        BindingKind.Key => "key:" + (Key)Code,
        BindingKind.Mouse => "mouse:" + (MouseButton)Code,
        BindingKind.Pad => "pad:" + (GamepadButton)Code,
        _ => "trigger:" + (GamepadAxis)Code,
    };

    /// <summary>Reads "key:W" and the like; false for anything else, including names outside our enums.</summary>
    public static bool TryParse(string text, out InputBinding binding)
    {
        binding = default;
        int colon = text.IndexOf(':');
        if (colon <= 0) return false;
        string kind = text[..colon].Trim(), name = text[(colon + 1)..].Trim();
        // Names only: the enum parser would also take a number ("key:5") and read it as some key.
        if (name.Length == 0 || !char.IsAsciiLetter(name[0])) return false;
        switch (kind)
        {
            case "key" when Enum.TryParse<Key>(name, false, out var k) && k is > Key.None and < Key.Count && Enum.IsDefined(k):
                binding = Of(k); return true;
            case "mouse" when Enum.TryParse<MouseButton>(name, false, out var m) && m < MouseButton.Count && m >= 0 && Enum.IsDefined(m):
                binding = Of(m); return true;
            case "pad" when Enum.TryParse<GamepadButton>(name, false, out var g) && g < GamepadButton.Count && g >= 0 && Enum.IsDefined(g):
                binding = Of(g); return true;
            case "trigger" when Enum.TryParse<GamepadAxis>(name, false, out var a) && a is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger:
                binding = Of(a); return true;
        }
        return false;
    }
}

/// <summary>Reading and changing a named button's bindings as one list.</summary>
public static class ButtonBindings
{
    /// <summary>The button's bindings in a stable order: keys, mouse buttons, gamepad buttons, trigger.</summary>
    public static List<InputBinding> Of(ButtonDefinition b)
    {
        var list = new List<InputBinding>();
        foreach (var k in b.Keys) list.Add(InputBinding.Of(k));
        foreach (var m in b.MouseButtons) list.Add(InputBinding.Of(m));
        foreach (var g in b.GamepadButtons) list.Add(InputBinding.Of(g));
        if (b.Axis is { } a) list.Add(InputBinding.Of(a));
        return list;
    }

    public static bool Has(ButtonDefinition b, InputBinding binding) => binding.Kind switch
    {
        BindingKind.Key => b.Keys.Contains((Key)binding.Code),
        BindingKind.Mouse => b.MouseButtons.Contains((MouseButton)binding.Code),
        BindingKind.Pad => b.GamepadButtons.Contains((GamepadButton)binding.Code),
        _ => b.Axis == (GamepadAxis)binding.Code,
    };

    public static void Add(ButtonDefinition b, InputBinding binding)
    {
        if (Has(b, binding)) return;
        switch (binding.Kind)
        {
            case BindingKind.Key: b.Keys.Add((Key)binding.Code); break;
            case BindingKind.Mouse: b.MouseButtons.Add((MouseButton)binding.Code); break;
            case BindingKind.Pad: b.GamepadButtons.Add((GamepadButton)binding.Code); break;
            default: b.Axis = (GamepadAxis)binding.Code; break;
        }
    }

    public static void Remove(ButtonDefinition b, InputBinding binding)
    {
        switch (binding.Kind)
        {
            case BindingKind.Key: b.Keys.Remove((Key)binding.Code); break;
            case BindingKind.Mouse: b.MouseButtons.Remove((MouseButton)binding.Code); break;
            case BindingKind.Pad: b.GamepadButtons.Remove((GamepadButton)binding.Code); break;
            default: if (b.Axis == (GamepadAxis)binding.Code) b.Axis = null; break;
        }
    }

    /// <summary>Replaces the bindings of one set (keyboard and mouse, or gamepad), keeping the other.</summary>
    public static void ReplaceSet(ButtonDefinition b, bool gamepad, IEnumerable<InputBinding> bindings)
    {
        foreach (var old in Of(b)) if (old.IsGamepad == gamepad) Remove(b, old);
        foreach (var n in bindings) if (n.IsGamepad == gamepad) Add(b, n);
    }
}

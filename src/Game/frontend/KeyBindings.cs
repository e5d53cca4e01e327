using Vaultbreak.Engine.Input;
using Vaultbreak.Engine.Storage;

namespace Vaultbreak.Game.frontend;

/// <summary>An action the player can rebind: the input table's button and the name the controls screen shows.</summary>
public sealed record BindableAction(string Button, string Label);

/// <summary>
/// The player's own bindings: which actions can be rebound, how a change is checked and stored in
/// the settings file ("bind.Fire.keys = mouse:Left", "bind.Fire.pad = trigger:RightTrigger"), and
/// putting the stored ones, or the defaults, on the input table.
/// </summary>
public static class KeyBindings
{
    /// <summary>Each action holds at most this many keyboard-and-mouse bindings and this many gamepad ones.</summary>
    public const int SlotsPerSet = 2;

    public static readonly BindableAction[] Actions =
    {
        new(InputNames.Forward, "MOVE FORWARD"),
        new(InputNames.Back, "MOVE BACK"),
        new(InputNames.Left, "STEP LEFT"),
        new(InputNames.Right, "STEP RIGHT"),
        new(InputNames.Fire, "FIRE"),
        new(InputNames.Zoom, "AIM"),
        new(InputNames.Reload, "RELOAD"),
        new(InputNames.Sprint, "SPRINT"),
        new(InputNames.Crouch, "CROUCH"),
        new(InputNames.Jump, "JUMP"),
        new(InputNames.SwitchWeapon, "SWITCH GUN"),
        new(InputNames.NextWeapon, "NEXT GUN"),
        new(InputNames.Weapon1, "PISTOL"),
        new(InputNames.Weapon2, "SHOTGUN"),
        new(InputNames.Weapon3, "SMG"),
        new(InputNames.Weapon4, "RIFLE"),
        new(InputNames.HealthPack, "HEALTH PACK"),
        new(InputNames.Pause, "PAUSE"),
    };

    /// <summary>Keys that keep their menu jobs and are never taken by an action: Esc backs out (and cancels a capture), the F-keys toggle the window.</summary>
    public static bool IsReserved(InputBinding b) =>
        b.Kind == BindingKind.Key && (Key)b.Code is Key.Escape or Key.F11 or Key.Tab;

    const string Prefix = "bind.";
    static string Name(string button, bool gamepad) => Prefix + button.Replace(' ', '_') + (gamepad ? ".pad" : ".keys");

    public static BindableAction? Find(string button) => Array.Find(Actions, a => a.Button == button);

    /// <summary>Puts the stored bindings on the table; an action without stored ones keeps the default table's.</summary>
    public static void Apply(InputTable table, SettingsFile settings)
    {
        var defaults = InputTable.CreateDefault();
        foreach (var action in Actions)
        {
            if (!table.TryGetButton(action.Button, out var button)) continue;
            foreach (bool pad in new[] { false, true })
            {
                var stored = Read(settings, action.Button, pad);
                if (stored == null && defaults.TryGetButton(action.Button, out var d)) stored = SetOf(d, pad);
                if (stored != null) ButtonBindings.ReplaceSet(button, pad, stored);
            }
        }
    }

    /// <summary>The action's bindings of one set, in the order the controls screen shows them.</summary>
    public static List<InputBinding> SetOf(ButtonDefinition button, bool gamepad) =>
        ButtonBindings.Of(button).FindAll(b => b.IsGamepad == gamepad);

    static List<InputBinding>? Read(SettingsFile settings, string button, bool gamepad)
    {
        var text = settings.Get(Name(button, gamepad));
        if (text == null) return null;
        var list = new List<InputBinding>();
        foreach (var part in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            if (InputBinding.TryParse(part, out var b) && b.IsGamepad == gamepad && !IsReserved(b) && !list.Contains(b) && list.Count < SlotsPerSet)
                list.Add(b);
        return list;
    }

    static void Store(SettingsFile settings, ButtonDefinition button, bool gamepad) =>
        settings.Set(Name(button.Name, gamepad), string.Join(' ', SetOf(button, gamepad)));

    /// <summary>The bindable action other than <paramref name="except"/> that <paramref name="binding"/> already presses, or null.</summary>
    public static BindableAction? UsedBy(InputTable table, InputBinding binding, string except)
    {
        foreach (var action in Actions)
            if (action.Button != except && table.TryGetButton(action.Button, out var b) && ButtonBindings.Has(b, binding)) return action;
        return null;
    }

    /// <summary>
    /// Puts <paramref name="binding"/> in slot <paramref name="slot"/> of the action's set and stores the set.
    /// Refused, with the message to show, when another action uses it or the key is kept for the menus.
    /// </summary>
    public static string? Bind(InputTable table, SettingsFile settings, string action, int slot, InputBinding binding)
    {
        if (!table.TryGetButton(action, out var button)) return $"'{action}' is not an action that can be bound.";
        if (IsReserved(binding)) return $"{BindingNames.Of(binding)} is kept for the menus and cannot be bound.";
        if (UsedBy(table, binding, action) is { } other)
            return $"{BindingNames.Of(binding)} is already used for {other.Label}. Clear it there first, or pick another.";
        var set = SetOf(button, binding.IsGamepad);
        set.Remove(binding);
        slot = Math.Clamp(slot, 0, SlotsPerSet - 1);
        if (slot < set.Count) set[slot] = binding; else set.Add(binding);
        while (set.Count > SlotsPerSet) set.RemoveAt(set.Count - 1);
        ButtonBindings.ReplaceSet(button, binding.IsGamepad, set);
        Store(settings, button, binding.IsGamepad);
        return null;
    }

    /// <summary>Empties one slot of an action's set.</summary>
    public static void Clear(InputTable table, SettingsFile settings, string action, bool gamepad, int slot)
    {
        if (!table.TryGetButton(action, out var button)) return;
        var set = SetOf(button, gamepad);
        if (slot < 0 || slot >= set.Count) return;
        set.RemoveAt(slot);
        ButtonBindings.ReplaceSet(button, gamepad, set);
        Store(settings, button, gamepad);
    }

    /// <summary>Every action back to the default table's bindings; the stored ones are dropped.</summary>
    public static void ResetAll(InputTable table, SettingsFile settings)
    {
        foreach (var action in Actions)
        {
            settings.Remove(Name(action.Button, false));
            settings.Remove(Name(action.Button, true));
        }
        Apply(table, settings);
    }
}

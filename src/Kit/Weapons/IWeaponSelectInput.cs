namespace Vaultbreak.Kit.Weapons;

/// <summary>The selection presses the weapon switcher reads of the input state.</summary>
public interface IWeaponSelectInput
{
    /// <summary>Select press of slot 1 to 9, or 0 for the tenth.</summary>
    bool SelectPressed(int slot);
    bool NextPressed { get; }
    bool PreviousPressed { get; }
    bool HolsterPressed { get; }
    bool DropPressed { get; }
    /// <summary>Wheel movement this frame; positive selects the next weapon.</summary>
    float Wheel { get; }
    bool PadLeftPressed { get; }
    bool PadRightPressed { get; }
}

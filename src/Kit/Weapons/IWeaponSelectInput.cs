namespace Vaultbreak.Kit.Weapons;

/// <summary>The selection flags the weapon switcher reads of the input state.</summary>
public interface IWeaponSelectInput
{
    /// <summary>Select flag of slot 1 to 9, or 0 for the tenth.</summary>
    bool SelectPressed(int slot);
    bool selectNextPress { get; }
    bool selectPrevPress { get; }
    bool holsterPress { get; }
    bool dropPress { get; }
    float mouseWheel { get; }
    bool xboxDpadLeftPress { get; }
    bool xboxDpadRightPress { get; }
}

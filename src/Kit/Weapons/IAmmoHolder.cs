namespace Vaultbreak.Kit.Weapons;

/// <summary>A weapon's reserve ammunition, which pickups refill.</summary>
public interface IAmmoHolder
{
    int Ammo { get; set; }
    int MaxAmmo { get; }
}

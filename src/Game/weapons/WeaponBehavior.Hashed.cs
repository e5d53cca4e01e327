using Vaultbreak.Engine.Core;

namespace Vaultbreak.Game.weapons;

public sealed partial class WeaponBehavior : IHashedState
{
    // Counted in the part of whoever holds the gun ("player ammo").
    void IHashedState.AddState(StateFields fields)
    {
        fields.Add("ammo", ammo);
        fields.Add("ammo", bulletsLeft);
    }
}

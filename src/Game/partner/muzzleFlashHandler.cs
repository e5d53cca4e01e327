using Vaultbreak.Engine.Core;

namespace Vaultbreak.Game.partner;

/// <summary>Switches the partner's muzzle flash from the events of her firing clip.</summary>
public sealed class muzzleFlashHandler : Component
{
    public void muzzleFlashEnabler()
    {
        var gun = GetComponent<friendsNPCAttack>();
        if (gun == null) return;
        if (gun.muzzleFlash != null) gun.muzzleFlash.Enabled = true;
        gun.mFlashState = false;
    }

    public void muzzleFlashDisabler()
    {
        var flash = GetComponent<friendsNPCAttack>()?.muzzleFlash;
        if (flash != null) flash.Enabled = false;
    }
}

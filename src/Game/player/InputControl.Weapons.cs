/*
 * Steps through the four guns in a ring, passing over those not owned, while the button shows the
 * gun that the next press would bring. change_weapon moves weaponNo, raises that gun's select
 * flag, then updates the picture. The picture comes last because it is worked out from the new
 * weaponNo.
 */
namespace Vaultbreak.Game.player;

// Which gun the change-weapon button selects next, and the picture it shows for it.
public partial class InputControl
{
    public void change_weapon()
    {
        enableNextWeapon();
        if (weaponNo is >= 1 and <= 4) RaiseSelect(weaponNo);
        enableNextWeaponImage();
    }

    public void get_weapon(int temp)
    {
        if (temp is >= 1 and <= 4) RaiseSelect(temp);
        enableNextWeaponImage();
    }

    public void enableNextWeapon()
    {
        int next = NextOwnedGun(weaponNo);
        // With no other gun owned, weaponNo stays put and change_weapon selects the same gun
        // again.
        if (next != 0) weaponNo = next;
    }

    public void enableNextWeaponImage()
    {
        var picture = NextOwnedGun(weaponNo) switch
        {
            1 => pistolImage,
            2 => shotgunImage,
            3 => mp5Image,
            4 => akImage,
            _ => null,
        };
        if (changeWeaponButton == null) return;
        if (NextOwnedGun(weaponNo) != 0) changeWeaponButton.Sprite = picture;
        changeWeaponButton.SetNativeSize();
    }

    /// <summary>The gun the next press selects from <paramref name="current"/>, or 0 when none qualifies.</summary>
    public int NextOwnedGun(int current)
    {
        // Owning only guns 1 and 3, gun 1 leads to 3 and 3 leads back to 1. Start-up marks gun 1
        // as owned, so the search can end there.
        switch (current)
        {
            case 1: return isGun2 ? 2 : isGun3 ? 3 : isGun4 ? 4 : 0;
            case 2: return isGun3 ? 3 : isGun4 ? 4 : isGun1 ? 1 : 0;
            case 3: return isGun4 ? 4 : isGun1 ? 1 : 0;
            case 4: return isGun1 ? 1 : 0;
            default: return 0;
        }
    }

    public bool IsGunOwned(int gun) => gun switch { 1 => isGun1, 2 => isGun2, 3 => isGun3, 4 => isGun4, _ => false };

    private void RaiseSelect(int gun)
    {
        // Writing all four flags lowers the previous choice, so two of them are never left raised
        // together.
        selectWeap1Press = gun == 1;
        selectWeap2Press = gun == 2;
        selectWeap3Press = gun == 3;
        selectWeap4Press = gun == 4;
    }
}

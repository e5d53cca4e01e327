using Vaultbreak.Engine.Audio;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Rendering;

namespace Vaultbreak.Kit.Weapons;

/// <summary>An ammunition box for one weapon number; the use action adds it to that weapon's reserve.</summary>
public sealed class AmmoPickup : Component
{
    public int weaponNumber = 1;
    public int ammoToAdd = 30;
    public bool removeOnUse = true;
    public Texture2D? ammoPickupReticle;
    public AudioClip? pickupSound;
    public AudioClip? fullSound;
    public WeaponSwitcher? PlayerWeaponsComponent;

    public void PickUpItem(SceneObject player)
    {
        var switcher = PlayerWeaponsComponent ?? player.GetComponentInChildren<WeaponSwitcher>() ?? Scene.FindComponent<WeaponSwitcher>();
        if (switcher?.WeaponAt(weaponNumber) is not IAmmoHolder holder) return;
        var audio = player.GetComponent<AudioSource>();
        if (holder.Ammo >= holder.MaxAmmo)
        {
            if (fullSound != null) audio?.PlayOneShot(fullSound, 1f);
            return;
        }
        holder.Ammo = Math.Min(holder.MaxAmmo, holder.Ammo + ammoToAdd);
        if (pickupSound != null) audio?.PlayOneShot(pickupSound, 1f);
        if (removeOnUse) Destroy(Object);
    }
}

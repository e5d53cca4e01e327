using Vaultbreak.Engine.Audio;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Rendering;

namespace Vaultbreak.Kit.Weapons;

/// <summary>
/// A gun lying in the world ("Usable"): the use action hands it over. A gun not yet carried is added and
/// drawn; at the weapon limit it replaces the one in hand; one already carried gives its ammunition.
/// </summary>
public sealed class WeaponPickup : Component
{
    public int weaponNumber = 1;
    public bool removeOnUse = true;
    public int ammoToAdd = 30;
    public Texture2D? weaponPickupReticle;
    public AudioClip? pickupSound;
    public WeaponSwitcher? PlayerWeaponsComponent;

    public void PickUpItem(SceneObject player)
    {
        var switcher = PlayerWeaponsComponent ?? player.GetComponentInChildren<WeaponSwitcher>() ?? Scene.FindComponent<WeaponSwitcher>();
        var weapon = switcher?.WeaponAt(weaponNumber);
        if (switcher == null || weapon == null) return;

        if (weapon.Owned)
        {
            if (weapon is not IAmmoHolder holder) return;
            if (holder.Ammo >= holder.MaxAmmo) return;
            holder.Ammo = Math.Min(holder.MaxAmmo, holder.Ammo + ammoToAdd);
        }
        else
        {
            if (weapon.CountsAsWeapon && switcher.totalWeapons >= switcher.maxWeapons && switcher.CurrentWeaponBehaviorComponent is { CanDrop: true } held)
                held.Owned = false;
            weapon.Owned = true;
            switcher.CountWeapons();
            switcher.Select(weaponNumber);
        }
        Taken(player);
    }

    private void Taken(SceneObject player)
    {
        if (pickupSound != null) player.GetComponent<AudioSource>()?.PlayOneShot(pickupSound, 1f);
        if (removeOnUse) Destroy(Object);
    }
}

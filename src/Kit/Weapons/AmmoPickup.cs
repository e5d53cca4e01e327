using Vaultbreak.Engine.Audio;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Physics;
using Vaultbreak.Engine.Rendering;

namespace Vaultbreak.Kit.Weapons;

/// <summary>
/// An ammunition box for one weapon number, or for whichever gun is in hand; the use action adds it to
/// that weapon's reserve, and so does walking into it when it is picked up on touch.
/// </summary>
public sealed class AmmoPickup : Component
{
    /// <summary>The weapon number that stands for the gun in hand when the box is picked up.</summary>
    public const int GunInHand = -1;

    public int weaponNumber = 1;
    public bool pickUpOnTouch;
    public int ammoToAdd = 30;
    public bool removeOnUse = true;
    public Texture2D? ammoPickupReticle;
    public AudioClip? pickupSound;
    public AudioClip? fullSound;
    public WeaponSwitcher? PlayerWeaponsComponent;

    public void PickUpItem(SceneObject player)
    {
        var switcher = PlayerWeaponsComponent ?? player.GetComponentInChildren<WeaponSwitcher>() ?? Scene.FindComponent<WeaponSwitcher>();
        if (switcher == null) return;
        int number = weaponNumber == GunInHand ? switcher.currentWeapon : weaponNumber;
        if (switcher.WeaponAt(number) is not IAmmoHolder holder) return;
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

    protected override void OnTriggerEntered(Collider other)
    {
        if (pickUpOnTouch && other.Object.CompareTag("Player")) PickUpItem(other.Object);
    }
}

using Vaultbreak.Game.state;

namespace Vaultbreak.Game.weapons;

/// <summary>
/// What makes one of the four guns itself: its names, what the shop shows and asks for it, the profile
/// key that says the player owns it, and the designer values its weapon component is tuned with.
/// </summary>
public sealed record GunFacts(
    int Number, string Name, string ShopName, string Kind, int Price, int DamageStars, int FireRateStars, int Magazine,
    float FlashScale, ProfileKeyInfo OwnedKey, Action<WeaponBehavior> TuneHandling)
{
    /// <summary>The shop's fact sheet beside the turning model.</summary>
    public string ShopText => $"{Kind}\nDamage  {new string('*', DamageStars)}\nFire rate  {new string('*', FireRateStars)}\nMagazine  {Magazine}";

    public bool Owned => OwnedKey.ReadInt() == 1;

    /// <summary>Sets the magazine and the gun's own handling on a weapon component.</summary>
    public void Tune(WeaponBehavior w)
    {
        w.bulletsPerClip = Magazine;
        w.bulletsToReload = Magazine;
        w.bulletsLeft = Magazine;
        TuneHandling(w);
    }
}

/// <summary>The four guns by number: 1 pistol, 2 shotgun, 3 submachine gun, 4 assault rifle.</summary>
public static class GunTable
{
    public const int Count = 4;

    // Pistol free; the rest priced so a campaign of level rewards buys all three, a few videos sooner.
    public static readonly IReadOnlyList<GunFacts> All =
    [
        // Accurate, hits hard for a pistol, one shot a press.
        new(1, "m1911", "M1911", "Pistol", 0, 3, 2, 8, 0.8f, ProfileKeys.Gun1, w =>
        {
            w.semiAuto = true; w.PistolSprintAnim = true;
            w.ammo = 64; w.maxAmmo = 160;
            w.damage = 34; w.force = 150; w.range = 120f; w.fireRate = 0.18f; w.shotSpread = 0.012f;
            w.kickUp = 4.5f; w.kickSide = 1.5f; w.reloadTime = 1.3f; w.readyTime = 0.45f;
            w.zoomFOV = 50f; w.weaponUnzoomXPosition = 0.1f; w.weaponUnzoomYPosition = -0.105f; w.weaponUnzoomZPosition = 0.32f;
            w.weaponZoomZPosition = 0.25f;
            w.shellForce = 0.15f;
        }),
        // Eight pellets, loaded one shell at a time.
        new(2, "shotgun", "SHOTGUN", "Pump shotgun", 300, 5, 1, 6, 1.6f, ProfileKeys.Gun2, w =>
        {
            w.semiAuto = true; w.projectileCount = 8;
            w.bulletsToReload = 1; w.ammo = 36; w.maxAmmo = 90;
            w.damage = 14; w.force = 120; w.range = 45f; w.fireRate = 0.85f; w.shotSpread = 0.07f;
            w.kickUp = 13f; w.kickSide = 3f; w.reloadTime = 0.55f; w.reloadLastTime = 0.7f; w.readyTime = 0.7f;
            w.zoomFOV = 55f; w.weaponUnzoomXPosition = 0.12f; w.weaponUnzoomYPosition = -0.12f; w.weaponUnzoomZPosition = 0.2f;
            w.weaponZoomZPosition = 0.26f;
            w.shellEjectDelay = 0.35f; w.shellForce = 0.35f; w.shellSide = 0.8f;
        }),
        // Fast and light, little kick, modest damage.
        new(3, "mp5", "MP5", "Submachine gun", 700, 2, 5, 30, 1.1f, ProfileKeys.Gun3, w =>
        {
            w.ammo = 180; w.maxAmmo = 300;
            w.damage = 16; w.force = 100; w.range = 90f; w.fireRate = 0.075f; w.shotSpread = 0.022f;
            w.kickUp = 2.2f; w.kickSide = 1f; w.reloadTime = 1.6f; w.readyTime = 0.55f;
            w.zoomFOV = 48f; w.weaponUnzoomXPosition = 0.12f; w.weaponUnzoomYPosition = -0.125f; w.weaponUnzoomZPosition = 0.22f;
            w.weaponZoomZPosition = 0.2f;
        }),
        // Heavy rounds; the spread and the view climb grow over a long string.
        new(4, "ak47", "AK47", "Assault rifle", 1200, 4, 4, 30, 1.1f, ProfileKeys.Gun4, w =>
        {
            w.ammo = 150; w.maxAmmo = 300;
            w.damage = 26; w.force = 220; w.range = 140f; w.fireRate = 0.1f; w.shotSpread = 0.018f;
            w.kickUp = 4f; w.kickSide = 1.8f; w.reloadTime = 1.9f; w.readyTime = 0.65f;
            w.useRecoilIncrease = true; w.useViewClimb = true; w.shotsBeforeRecoil = 4;
            w.zoomFOV = 45f; w.weaponUnzoomXPosition = 0.13f; w.weaponUnzoomYPosition = -0.13f; w.weaponUnzoomZPosition = 0.24f;
            w.weaponZoomZPosition = 0.24f;
        }),
    ];

    public static bool IsGun(int number) => number >= 1 && number <= Count;

    public static GunFacts Of(int number) => IsGun(number)
        ? All[number - 1]
        : throw new ArgumentOutOfRangeException(nameof(number), number, "guns are numbered 1 to 4");
}

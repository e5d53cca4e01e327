using Vaultbreak.Game.weapons;

namespace Vaultbreak.Content.Menus;

/// <summary>One line of the shop's fact sheet: a caption, the figure as the player reads it, and how full its bar is.</summary>
public readonly record struct GunStat(string Caption, string Figure, float Fill);

/// <summary>
/// The shop's figures for a gun, read from the same tuning its weapon component gets in play,
/// so the sheet cannot drift from how the gun really shoots.
/// </summary>
public static class GunStats
{
    // The bars' full marks: a little over the best gun of the four, so no bar is pinned full.
    public const float FullDamage = 120f, FullRoundsPerMinute = 900f, FullMagazine = 32f, SlowestReload = 2.5f;

    public static GunStat[] Of(GunFacts facts)
    {
        var w = new WeaponBehavior();
        facts.Tune(w);
        float perShot = w.damage * Math.Max(1, w.projectileCount);
        float perMinute = 60f / MathF.Max(0.01f, w.fireRate);
        // A gun loaded a shell at a time says so: its reload is per shell, not per magazine.
        bool byShell = w.bulletsToReload == 1 && w.bulletsPerClip > 1;
        return
        [
            new("DAMAGE", w.projectileCount > 1 ? $"{w.damage:0} x {w.projectileCount}" : $"{perShot:0}", Bar(perShot / FullDamage)),
            new("FIRE RATE", $"{perMinute:0} / min", Bar(perMinute / FullRoundsPerMinute)),
            new("MAGAZINE", $"{w.bulletsPerClip}", Bar(w.bulletsPerClip / FullMagazine)),
            // A quick reload fills more of its bar.
            new("RELOAD", byShell ? $"{w.reloadTime:0.0#} s a shell" : $"{w.reloadTime:0.0#} s", Bar(1f - w.reloadTime / SlowestReload)),
        ];
    }

    private static float Bar(float fraction) => Math.Clamp(fraction, 0.06f, 1f);
}

namespace Vaultbreak.Game.player;

/// <summary>
/// The two health modifiers, off unless the host switches them on (its command line); the player
/// reads them once when it starts.
/// </summary>
public static class HealthModifiers
{
    public static bool doubleHealth;
    public static bool unlimitedHealth;

    /// <summary>0 normal, 1 double health, 2 unlimited health (which wins).</summary>
    public static int Tier => unlimitedHealth ? 2 : doubleHealth ? 1 : 0;

    public static float StartingHitPoints(int tier) => tier switch { 2 => 1e19f, 1 => 700f, _ => 400f };
}

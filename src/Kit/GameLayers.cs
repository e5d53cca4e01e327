namespace Vaultbreak.Kit;

/// <summary>
/// The scene's layers, which the game's components rely on by number, and every mask built from them.
/// Kit, game and content all take their layer numbers from here.
/// </summary>
public static class GameLayers
{
    /// <summary>Breakable props that only the player's shots reach (NPC shots pass them).</summary>
    public const int Props = 1;
    /// <summary>Ignored by the crosshair ray and the use ray: trigger volumes, the zone around the player.</summary>
    public const int IgnoreRaycast = 2;
    /// <summary>No object of ours sits here; the player still turns its contacts off.</summary>
    public const int Spare8 = 8;
    public const int FallingProps = 9;
    /// <summary>World geometry: floors, walls, stairs.</summary>
    public const int World = 10;
    /// <summary>The player's body.</summary>
    public const int Player = 11;
    /// <summary>Spent shells from the player's guns.</summary>
    public const int Shells = 12;
    /// <summary>Hostile NPCs (guards, cops, rangers, special ops).</summary>
    public const int HostileNpcs = 13;
    /// <summary>The full-screen pain flash.</summary>
    public const int PainFlash = 14;
    /// <summary>Left out of the second ray that a shot sends on through water.</summary>
    public const int IgnoredThroughWater = 18;
    /// <summary>Explosive props, mines and the breakables placed with them: the one prop layer NPC shots reach too.</summary>
    public const int ExplosiveProps = 19;
    /// <summary>The player's parts: the weapon holder and the lean collider.</summary>
    public const int PlayerParts = 20;
    /// <summary>Hostages and other characters removed after a death animation.</summary>
    public const int Hostages = 26;
    /// <summary>Other damageable characters (civilians).</summary>
    public const int OtherCharacters = 27;
    /// <summary>Friendly characters: the partner.</summary>
    public const int Friendly = 28;

    /// <summary>What a guard looks through and shoots at: world, player, NPCs, props, player parts, hostages, partner.</summary>
    public const int GuardSight = (1 << World) | (1 << Player) | (1 << HostileNpcs) | (1 << ExplosiveProps) | (1 << PlayerParts) | (1 << Hostages) | (1 << Friendly);
    /// <summary>What the partner looks through and shoots at: world, player, hostile NPCs, props, player parts.</summary>
    public const int PartnerSight = (1 << World) | (1 << Player) | (1 << HostileNpcs) | (1 << ExplosiveProps) | (1 << PlayerParts);
    /// <summary>What the player's bullets hit: all but trigger volumes, his own body and parts, shells and the pain flash.</summary>
    public const int PlayerBullets = ~((1 << IgnoreRaycast) | (1 << Player) | (1 << Shells) | (1 << PainFlash) | (1 << PlayerParts));
    /// <summary>What the player's use ray hits: all but his own body and parts and trigger volumes.</summary>
    public const int UseRay = ~((1 << Player) | (1 << PlayerParts) | (1 << IgnoreRaycast));
    /// <summary>What the crosshair ray looks through to find an enemy: all but trigger volumes.</summary>
    public const int CrosshairRay = ~(1 << IgnoreRaycast);
    /// <summary>Who sets off a mine: the player and hostile NPCs.</summary>
    public const int MineTriggers = (1 << Player) | (1 << HostileNpcs);
    /// <summary>World geometry alone, for sight lines that only walls block.</summary>
    public const int WorldOnly = 1 << World;
    /// <summary>A dead NPC's ray mask (falling props); kept for scene data, read by nothing.</summary>
    public const int DeadBodyRay = 1 << FallingProps;

    /// <summary>The layer pairs whose contacts the player turns off when his level starts.</summary>
    public static readonly (int a, int b)[] PlayerIgnoredPairs =
    [
        (Player, Shells), (Shells, Shells), (Player, FallingProps), (FallingProps, HostileNpcs),
        (Spare8, IgnoreRaycast), (Spare8, HostileNpcs), (Spare8, Shells), (Spare8, Player), (Spare8, World), (Spare8, FallingProps),
    ];
}

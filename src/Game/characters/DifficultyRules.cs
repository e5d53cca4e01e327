namespace Vaultbreak.Game.characters;

/// <summary>How hard the guards fight. Classic is the game as its levels were designed.</summary>
public enum Difficulty
{
    Easy,
    Classic,
    Veteran,
}

/// <summary>
/// The one table of what the difficulty changes in a hostile NPC. The shared brain and the guard's gun
/// read it at their rule points; Classic answers every point as the game always has, so a Classic run
/// plays exactly as before. Get the run's rules with <see cref="Of"/>; the host puts them in the
/// runtime before the first scene.
/// </summary>
public sealed record DifficultyRules
{
    public Difficulty Level { get; init; }

    // --- Damage and bursts (every difficulty) ---

    /// <summary>Multiplies every hit a guard's shot deals.</summary>
    public float DamageScale { get; init; } = 1f;
    /// <summary>Multiplies the shots of a burst (rounded up, at least one).</summary>
    public float BurstScale { get; init; } = 1f;

    // --- The fighting guard: sight, cover, flanking (Veteran) ---

    /// <summary>Guards see, take cover, flank and miss; off, they are the designed sentries.</summary>
    public bool Tactical { get; init; }
    /// <summary>Full width of the cone a guard sees in, degrees.</summary>
    public float FieldOfView { get; init; } = 360f;
    /// <summary>How far a guard sees the player when nothing stands between them (at least the engagement range).</summary>
    public float SightRange { get; init; }
    /// <summary>How far a guard's shots carry and how far off it opens fire.</summary>
    public float FireRange { get; init; }
    /// <summary>How far a guard who spots the player is heard calling it to the others.</summary>
    public float Earshot { get; init; }

    /// <summary>Shots in a tactical burst: at least <see cref="BurstMin"/>, below <see cref="BurstMin"/> + <see cref="BurstExtra"/>.</summary>
    public int BurstMin { get; init; } = 1;
    public int BurstExtra { get; init; }
    /// <summary>Seconds between the shots of a tactical burst.</summary>
    public float BurstSpacing { get; init; }
    /// <summary>Rounds in a magazine (0: guards never reload) and the time a reload takes.</summary>
    public int Magazine { get; init; }
    public float ReloadSeconds { get; init; }

    // Aim error: the radius, in metres at the player, that a shot scatters in.
    public float AimErrorBase { get; init; }
    public float AimErrorPerMetre { get; init; }
    public float AimErrorPerSpeed { get; init; }
    /// <summary>The error left after the guard has kept aiming for <see cref="SteadyAfter"/> seconds, as a share.</summary>
    public float SteadyShare { get; init; } = 1f;
    public float SteadyAfter { get; init; } = 1f;
    /// <summary>Multiplies the error at a crouching player whose lower half a solid thing hides.</summary>
    public float BehindCoverScale { get; init; } = 1f;

    /// <summary>How far a guard runs to reach cover, and how far from the last seen spot it looks around.</summary>
    public float CoverSearchRadius { get; init; }
    public float SearchRadius { get; init; }

    public static readonly DifficultyRules Classic = new() { Level = Difficulty.Classic };

    // Classic with softer guards: two thirds of the damage, half-length bursts.
    public static readonly DifficultyRules Easy = new() { Level = Difficulty.Easy, DamageScale = 0.65f, BurstScale = 0.5f };

    public static readonly DifficultyRules Veteran = new()
    {
        Level = Difficulty.Veteran,
        Tactical = true,
        FieldOfView = 110f,
        SightRange = 25f,
        FireRange = 30f,
        Earshot = 15f,
        BurstMin = 4,
        BurstExtra = 3,
        BurstSpacing = 0.11f,
        Magazine = 18,
        ReloadSeconds = 2f,
        AimErrorBase = 0.05f,
        AimErrorPerMetre = 0.035f,
        AimErrorPerSpeed = 0.06f,
        SteadyShare = 0.5f,
        SteadyAfter = 1f,
        BehindCoverScale = 2f,
        CoverSearchRadius = 12f,
        SearchRadius = 5f,
    };

    public static DifficultyRules For(Difficulty level) => level switch
    {
        Difficulty.Easy => Easy,
        Difficulty.Veteran => Veteran,
        _ => Classic,
    };

    /// <summary>The rules of the run <paramref name="runtime"/> belongs to; Classic when none were set.</summary>
    public static DifficultyRules Of(Engine.Core.Runtime runtime) => runtime.TryService<DifficultyRules>() ?? Classic;

    /// <summary>The word for a difficulty on the command line, in the settings file and in reports.</summary>
    public static string Name(Difficulty level) => level switch
    {
        Difficulty.Easy => "easy",
        Difficulty.Veteran => "veteran",
        _ => "classic",
    };

    public static bool TryParse(string? word, out Difficulty level)
    {
        switch (word?.Trim().ToLowerInvariant())
        {
            case "easy": level = Difficulty.Easy; return true;
            case "classic": level = Difficulty.Classic; return true;
            case "veteran": level = Difficulty.Veteran; return true;
            default: level = Difficulty.Classic; return false;
        }
    }

    /// <summary>Shots in a burst of <paramref name="designed"/> shots under these rules.</summary>
    public int BurstLength(int designed) =>
        BurstScale == 1f ? designed : Math.Max(1, (int)MathF.Ceiling(designed * BurstScale));

    /// <summary>
    /// The scatter radius of a shot at <paramref name="distance"/> metres at a player moving at
    /// <paramref name="playerSpeed"/>, after <paramref name="aimedFor"/> seconds of steady aim.
    /// </summary>
    public float AimError(float distance, float playerSpeed, float aimedFor, bool crouchedBehindCover)
    {
        float r = AimErrorBase + AimErrorPerMetre * distance + AimErrorPerSpeed * playerSpeed;
        float steady = SteadyAfter > 0f ? Math.Clamp(aimedFor / SteadyAfter, 0f, 1f) : 1f;
        r *= 1f - (1f - SteadyShare) * steady;
        if (crouchedBehindCover) r *= BehindCoverScale;
        return r;
    }
}

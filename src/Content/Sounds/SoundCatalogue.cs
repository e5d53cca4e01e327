/*
 * Names the game's clips and records what each one is, who plays it and whether it loops.
 * Constants and small lists hold the names, and helpers turn a level, gun number, floor or surface
 * tag into one: level index 5 is act 1, whose loop in ActMusic is music_act_vault. Build gathers
 * the names into All once, when the class is initialised, and ByName indexes All for TryGet.
 * SoundLibrary keys its recipes by the same names and walks All to make clips ahead of time, so a
 * new clip needs an entry here and a recipe or voice line there.
 */
namespace Vaultbreak.Content.Sounds;

/// <summary>
/// SoundLibrary puts Music entries first when it makes the clips ahead of time; the kind does not
/// decide how a clip is made, which depends on whether its name has a recipe.
/// </summary>
public enum SoundKind { Effect, Music, Voice }

/// <summary>One clip: its name, what it is, and the component fields that play it.</summary>
public sealed record SoundEntry(string Name, SoundKind Kind, string UsedBy, bool Loops = false);

/// <summary>The five clips of one gun, for the weapon's shot, reload, last shell, dry click and draw.</summary>
public sealed record GunClips(string Shot, string Reload, string LastShell, string DryClick, string Draw);

/// <summary>Every clip of the game by name, with who plays it.</summary>
public static class SoundCatalogue
{
    /// <summary>
    /// A clip's name is more than a label: SoundLibrary feeds it into the synthesis seed and the
    /// cache key, and it begins the cache file's name. Renaming a clip can therefore change its
    /// sound as well as its file.
    /// </summary>
    public const string MusicMenu = "music_menu";
    public const string MusicSelection = "music_selection";
    public const string MusicGameplay = "music_gameplay";
    /// <summary>
    /// These three are loops for acts 0, 1 and 3; act 2 plays MusicGameplay. The place in ActMusic,
    /// not the order here, ties a loop to its act.
    /// </summary>
    public const string MusicInfiltration = "music_act_infiltration";
    public const string MusicVault = "music_act_vault";
    public const string MusicRescue = "music_act_rescue";

    /// <summary>The gameplay loop of each act: the infiltration, the vault, the escape (the original drive), the rescue and the way out.</summary>
    public static readonly IReadOnlyList<string> ActMusic = new[] { MusicInfiltration, MusicVault, MusicGameplay, MusicRescue };
    /// <summary>The fight layer of each act, laid over its loop while guards are engaged.</summary>
    public static readonly IReadOnlyList<string> FightLayers = new[] { "music_fight_infiltration", "music_fight_vault", "music_fight_escape", "music_fight_rescue" };

    /// <summary>Levels (from 0) per act: 0-3, 4-7, 8-11, then 12-17.</summary>
    public static int ActOf(int levelIndex) => Math.Clamp(levelIndex, 0, int.MaxValue) switch { < 4 => 0, < 8 => 1, < 12 => 2, _ => 3 };

    /// <summary>
    /// CoinCount, Alarm and Fire are entered in Build as looping; the other effects in this group
    /// play once.
    /// </summary>
    public const string ButtonClick = "ui_click";
    public const string DialogBox = "ui_dialog";
    public const string LetterTyping = "ui_typing";
    public const string LevelComplete = "ui_level_complete";
    public const string LevelFail = "ui_level_fail";
    public const string CoinCount = "ui_coins";
    public const string Alarm = "alarm";
    public const string Fire = "fire";

    /// <summary>
    /// Voice lines have no recipe, so SoundLibrary passes these names to VoiceLines as they stand.
    /// Lookups here are ordinal, so the uneven capitals are part of the name: "YSoSerious" would
    /// not find ySoSerious.
    /// </summary>
    public const string SoMuchFun = "SoMuchFun";
    public const string LetsGoPudding = "LetsGoPudding";
    public const string ySoSerious = "ySoSerious";
    public const string whatrudoing = "whatrudoing";
    public const string ouchDontShootMe = "ouchDontShootMe";
    public const string Youwantmetodie = "Youwantmetodie";
    public const string GuardFreeze = "guardFreeze";
    public const string GuardOverThere = "guardOverThere";
    public const string GuardManDown = "guardManDown";

    /// <summary>
    /// Each of these names needs its recipe in SoundLibrary.BuildRecipes. With neither a recipe nor
    /// a voice line, Get throws KeyNotFoundException; the background warm-up reports that and goes
    /// on, while PreloadAsync ends in a failed task.
    /// </summary>
    public const string PainLittle = "player_pain_little";
    public const string PainBig = "player_pain_big";
    public const string PainDrown = "player_pain_drown";
    public const string PlayerDie = "player_die";
    public const string PlayerDieDrown = "player_die_drown";
    public const string Gasp = "player_gasp";
    public const string CatchBreath = "player_catch_breath";
    public const string Jump = "player_jump";
    public const string BulletTimeEnter = "bullet_time_enter";
    public const string BulletTimeExit = "bullet_time_exit";

    /// <summary>
    /// Separate names let the two deaths have their own recipes, and so their own sounds.
    /// </summary>
    public const string NpcDeath = "npc_death";
    public const string PartnerDeath = "partner_death";

    /// <summary>
    /// Plastic hulls have this one clip, while brass casings choose from the variants in
    /// ShellTinks.
    /// </summary>
    public const string ShellPlastic = "shell_plastic";
    public const string GlassBreak = "glass_break";
    public const string CrateBreak = "crate_break";
    public const string BarrelExplosion = "barrel_explosion";
    public const string Crush = "crush";
    public const string PickupHealth = "pickup_health";
    public const string PickupFull = "pickup_full";

    /// <summary>
    /// ImpactFor picks among these by surface tag. Its match is exact and case-sensitive, so
    /// "metal" or null gives ImpactDefault, and "Marble" shares the stone clip.
    /// </summary>
    public const string ImpactFlesh = "impact_flesh";
    public const string ImpactMetal = "impact_metal";
    public const string ImpactWood = "impact_wood";
    public const string ImpactGlass = "impact_glass";
    public const string ImpactStone = "impact_stone";
    public const string ImpactDefault = "impact_default";

    /// <summary>Gun names in gun-number order (1 pistol, 2 shotgun, 3 submachine gun, 4 assault rifle).</summary>
    public static readonly IReadOnlyList<string> Guns = new[] { "m1911", "shotgun", "mp5", "ak47" };

    /// <summary>
    /// The position in the list is the variant number SoundLibrary gives the recipe, 0 for
    /// step_marble_1 up to 3 for step_marble_4, so reordering the names changes which sound each
    /// one gets. FootStepsOn returns this same list for marble but builds a new array on each call
    /// for other floors.
    /// </summary>
    public static readonly IReadOnlyList<string> FootStepsMarble = new[] { "step_marble_1", "step_marble_2", "step_marble_3", "step_marble_4" };
    /// <summary>The floors that sound different underfoot; marble is the first.</summary>
    public static readonly IReadOnlyList<string> StepSurfaces = new[] { "marble", "carpet", "concrete", "metal", "tile" };

    /// <summary>The foot-step clips of one of <see cref="StepSurfaces"/>.</summary>
    public static IReadOnlyList<string> FootStepsOn(string surface) =>
        surface == "marble" ? FootStepsMarble : new[] { $"step_{surface}_1", $"step_{surface}_2", $"step_{surface}_3", $"step_{surface}_4" };
    /// <summary>
    /// As with the marble steps, the position is the variant number passed to the recipe, here 0 to
    /// 2.
    /// </summary>
    public static readonly IReadOnlyList<string> ShellTinks = new[] { "shell_tink_1", "shell_tink_2", "shell_tink_3" };

    /// <summary>The clips of gun number 1 to 4; null for any other number.</summary>
    public static GunClips? Gun(int gunNumber) =>
        gunNumber is >= 1 and <= 4 ? ClipsOf(Guns[gunNumber - 1]) : null;

    /// <summary>
    /// Only joins text and does not check the gun: "mp5" gives mp5_shot, mp5_reload,
    /// mp5_last_shell, mp5_dry_click and mp5_draw, and an unknown gun gives names that no entry
    /// has. Build and SoundLibrary both take their names from here, so a changed suffix reaches the
    /// entries and the recipes together.
    /// </summary>
    public static GunClips ClipsOf(string gun) =>
        new($"{gun}_shot", $"{gun}_reload", $"{gun}_last_shell", $"{gun}_dry_click", $"{gun}_draw");

    /// <summary>Impact clip for a hit object's surface tag ("Flesh", "Metal", "Wood", "Glass", "Stone"); anything else is the default.</summary>
    public static string ImpactFor(string? surfaceTag) => surfaceTag switch
    {
        "Flesh" => ImpactFlesh,
        "Metal" => ImpactMetal,
        "Wood" => ImpactWood,
        "Glass" => ImpactGlass,
        "Stone" or "Marble" => ImpactStone,
        _ => ImpactDefault,
    };

    /// <summary>
    /// Static fields are set in the order they are written, and Build reads FightLayers, Guns,
    /// FootStepsMarble, StepSurfaces and ShellTinks. Those must stay above this line, or Build
    /// would find them null and the class would fail to initialise.
    /// </summary>
    public static readonly IReadOnlyList<SoundEntry> All = Build();

    /// <summary>
    /// Has to follow All, which it reads. ToDictionary throws on a repeated name, so a duplicate
    /// entry shows up as a type initialisation error at the first use of the class's static
    /// members; reading a constant does not set it off.
    /// </summary>
    private static readonly Dictionary<string, SoundEntry> ByName = All.ToDictionary(e => e.Name, StringComparer.Ordinal);

    /// <summary>
    /// On an unknown name this returns false and leaves entry null in spite of its type, so callers
    /// must test the result first. A null name throws.
    /// </summary>
    public static bool TryGet(string name, out SoundEntry entry) => ByName.TryGetValue(name, out entry!);

    /// <summary>
    /// Runs once, from the initialiser of All. Clips with a name of their own are listed by hand;
    /// the families of guns, foot-steps and shell tinks are added by loops, so a gun added to Guns
    /// or a floor added to StepSurfaces gets its entries without a change here.
    /// </summary>
    private static List<SoundEntry> Build()
    {
        // Prefix for the UsedBy text of clips played from that component's fields. UsedBy is a
        // description for people, not a key: lookups go by Name.
        const string sm = "soundManagerGamePlay.";
        var list = new List<SoundEntry>
        {
            new(MusicMenu, SoundKind.Music, sm + "MainMenuMusic", true),
            new(MusicSelection, SoundKind.Music, sm + "SelectionScreenMusic", true),
            new(MusicInfiltration, SoundKind.Music, sm + "gp (levels 1-4)", true),
            new(MusicVault, SoundKind.Music, sm + "gp (levels 5-8)", true),
            new(MusicGameplay, SoundKind.Music, sm + "gp (levels 9-12)", true),
            new(MusicRescue, SoundKind.Music, sm + "gp (levels 13-18)", true),
            new(FightLayers[0], SoundKind.Music, "CombatMusic.layer (levels 1-4)", true),
            new(FightLayers[1], SoundKind.Music, "CombatMusic.layer (levels 5-8)", true),
            new(FightLayers[2], SoundKind.Music, "CombatMusic.layer (levels 9-12)", true),
            new(FightLayers[3], SoundKind.Music, "CombatMusic.layer (levels 13-18)", true),
            new(ButtonClick, SoundKind.Effect, sm + "buttonClicked"),
            new(DialogBox, SoundKind.Effect, sm + "objDialogue"),
            new(LetterTyping, SoundKind.Effect, sm + "letterTyping"),
            new(LevelComplete, SoundKind.Effect, sm + "levelComplete"),
            new(LevelFail, SoundKind.Effect, sm + "levelFail"),
            new(CoinCount, SoundKind.Effect, sm + "coinSound", true),
            new(Alarm, SoundKind.Effect, sm + "alarmSound", true),
            new(Fire, SoundKind.Effect, sm + "fireSound", true),
            new(SoMuchFun, SoundKind.Voice, sm + "SoMuchFun (Zorelle, recurring)"),
            new(LetsGoPudding, SoundKind.Voice, sm + "LetsGoPudding (Zorelle, recurring)"),
            new(ySoSerious, SoundKind.Voice, sm + "ySoSerious (Zorelle, recurring)"),
            new(whatrudoing, SoundKind.Voice, sm + "whatrudoing (Zorelle, shot by the player)"),
            new(ouchDontShootMe, SoundKind.Voice, sm + "ouchDontShootMe (Zorelle, shot by the player)"),
            new(Youwantmetodie, SoundKind.Voice, sm + "Youwantmetodie (vantor, shot by the player)"),
            new(GuardFreeze, SoundKind.Voice, "guard shout on first sight of the player"),
            new(GuardOverThere, SoundKind.Voice, "guard shout when an alarm spreads"),
            new(GuardManDown, SoundKind.Voice, "guard shout when a fellow guard dies"),
            new(PainLittle, SoundKind.Effect, "FPSPlayer.painLittle"),
            new(PainBig, SoundKind.Effect, "FPSPlayer.painBig"),
            new(PainDrown, SoundKind.Effect, "FPSPlayer.painDrown"),
            new(PlayerDie, SoundKind.Effect, "FPSPlayer.die"),
            new(PlayerDieDrown, SoundKind.Effect, "FPSPlayer.dieDrown"),
            new(Gasp, SoundKind.Effect, "FPSPlayer.gasp (movement controller)"),
            new(CatchBreath, SoundKind.Effect, "FPSPlayer.catchBreath (movement controller)"),
            new(Jump, SoundKind.Effect, "FPSPlayer.jumpfx (movement controller)"),
            new(BulletTimeEnter, SoundKind.Effect, "FPSPlayer.enterBulletTimeFx"),
            new(BulletTimeExit, SoundKind.Effect, "FPSPlayer.exitBulletTimeFx"),
            new(NpcDeath, SoundKind.Effect, "CharacterDamage.dieSound"),
            new(PartnerDeath, SoundKind.Effect, "friendsCharacterDamage.dieSound"),
            new(ShellPlastic, SoundKind.Effect, "shell ejection: shotgun hulls landing"),
            new(GlassBreak, SoundKind.Effect, "breakable prop (glass) break sound"),
            new(CrateBreak, SoundKind.Effect, "breakable prop (wood crate) break sound"),
            new(BarrelExplosion, SoundKind.Effect, "explosive prop and mine detonation"),
            new(Crush, SoundKind.Effect, "ElevatorCrushCollider.squishSnd"),
            new(PickupHealth, SoundKind.Effect, "HealthPickup.pickupSound"),
            new(PickupFull, SoundKind.Effect, "HealthPickup.fullSound"),
            new(ImpactFlesh, SoundKind.Effect, "impact effects: flesh hits"),
            new(ImpactMetal, SoundKind.Effect, "impact effects: metal hits"),
            new(ImpactWood, SoundKind.Effect, "impact effects: wood hits"),
            new(ImpactGlass, SoundKind.Effect, "impact effects: glass hits"),
            new(ImpactStone, SoundKind.Effect, "impact effects: stone and marble hits"),
            new(ImpactDefault, SoundKind.Effect, "impact effects: any other surface"),
        };
        // Five entries for each gun, 20 in all.
        foreach (var gun in Guns)
        {
            var c = ClipsOf(gun);
            // Characters also fire the pistol and the rifle, so those two get an extra note. It
            // goes on the shot entry only; for the shotgun and mp5 it is empty.
            string npc = gun == "m1911" ? "; NPCAttack.firesnd (pistol guards)" : gun == "ak47" ? "; NPCAttack.firesnd (rifle guards), friendsNPCAttack.firesnd" : "";
            list.Add(new(c.Shot, SoundKind.Effect, $"WeaponBehavior.fireSnd ({gun}){npc}"));
            list.Add(new(c.Reload, SoundKind.Effect, $"WeaponBehavior.reloadSnd ({gun})"));
            list.Add(new(c.LastShell, SoundKind.Effect, $"WeaponBehavior.reloadLastSnd ({gun})"));
            list.Add(new(c.DryClick, SoundKind.Effect, $"WeaponBehavior.noammoSnd ({gun})"));
            list.Add(new(c.Draw, SoundKind.Effect, $"WeaponBehavior.readySnd ({gun})"));
        }
        foreach (var n in FootStepsMarble) list.Add(new(n, SoundKind.Effect, "AI.footSteps, friendsAI.footSteps (marble floors)"));
        // Marble is skipped because its steps were added just above; adding them again would
        // repeat names and make ByName throw. The other four floors give 16 entries, such as
        // step_carpet_1.
        foreach (var surface in StepSurfaces)
            if (surface != "marble")
                foreach (var n in FootStepsOn(surface)) list.Add(new(n, SoundKind.Effect, $"AI.footSteps, friendsAI.footSteps ({surface} floors)"));
        foreach (var n in ShellTinks) list.Add(new(n, SoundKind.Effect, "shell ejection: brass casings landing on marble"));
        return list;
    }
}

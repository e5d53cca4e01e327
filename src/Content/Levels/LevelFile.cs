/*
 * Turns level text into a LevelData and refuses bad input with a LevelFileException that names the
 * line and field. Load handles the disk side and hands the text to Parse, which callers that
 * already hold the text, such as LevelLibrary, use directly. Parse walks the lines in order, fills
 * the level by kind of line, leaves kinds it does not know to SetPieceLines and passes each
 * finished line to a LevelBudget. Rules that span lines wait until the loop is done: first the
 * required lines, then Check for names and the kill total. The first failure ends the parse, so no
 * half-filled level is returned.
 */
using System.Numerics;
using Vaultbreak.Engine.Storage;

namespace Vaultbreak.Content.Levels;

/// <summary>Reads and checks level files (format in README.md beside this file).</summary>
public static class LevelFile
{
    /// <summary>
    /// In metres and inclusive: a width of exactly 0.3 passes.
    /// </summary>
    public const float MinStairsWidth = 0.3f;

    /// <summary>
    /// LevelGeometry merges meshes under these names and also writes "brass" and "plaster" itself,
    /// so renaming either here leaves those literals behind.
    /// </summary>
    public static readonly string[] Materials =
        { "marble", "darkmarble", "wood", "metal", "brass", "carpet", "concrete", "glass", "plaster", "tile", "steel" };
    /// <summary>
    /// Taken from the enemy templates, so the kinds accepted in a 'guard' line follow that table
    /// without a change here.
    /// </summary>
    public static readonly string[] GuardKinds = Templates.EnemyKinds.Names;
    public static readonly string[] PropKinds = { "crate", "barrel", "vase", "monitor", "glasspane" };

    /// <summary>Reads a level file from disk; a missing, unreadable or oversized file fails as the file's first line.</summary>
    public static LevelData Load(string path)
    {
        string name = Path.GetFileName(path);
        string text;
        // A named pipe would wait for a writer forever, a folder cannot be read: say which it is.
        var kind = FileKind.Of(path);
        if (kind == FileKindValue.Missing) throw new LevelFileException(name, 0, "file", $"'{path}' does not exist");
        if (kind != FileKindValue.Regular) throw new LevelFileException(name, 0, "file", $"'{path}' is {FileKind.Describe(kind)}, not a level file");
        try
        {
            // The file can still vanish or be locked after the kind check; the open then throws
            // and the catch below reports it.
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            // Tested before reading, so an oversized file is never pulled into memory. The
            // exception passes the catch below untouched, because LevelFileException is not an
            // IOException.
            if (stream.Length > LevelLimits.MaxFileBytes)
                throw new LevelFileException(name, 0, "file", $"the file is {stream.Length} bytes; a level file holds at most {LevelLimits.MaxFileBytes}");
            using var reader = new StreamReader(stream);
            text = reader.ReadToEnd();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Rewrapped so that a caller handles disk trouble and bad content through one
            // exception type.
            throw new LevelFileException(name, 0, "file", $"cannot be read: {e.Message}");
        }
        // The stream and reader are disposed on leaving the try block, so the file is no longer
        // held open while parsing.
        return Parse(name, text);
    }

    /// <summary>
    /// The file name is not opened here; it only labels the level and its errors. The text must not
    /// be null, but may be empty, which fails for want of a 'level' line.
    /// </summary>
    public static LevelData Parse(string fileName, string text)
    {
        var level = new LevelData { FileName = fileName };
        bool sawHeader = false, sawStart = false, sawDoor = false;
        // Repeats the size limit in characters, because text from LevelLibrary.ReadText has not
        // been through the byte check in Load.
        if (text.Length > LevelLimits.MaxFileBytes)
            throw new LevelFileException(fileName, 0, "file", $"the file holds {text.Length} characters; a level file holds at most {LevelLimits.MaxFileBytes}");
        var budget = new LevelBudget();
        var lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            // Splitting on '\n' and trimming '\r' accepts both Windows and Unix line ends. Skipped
            // lines still advance n, so reported numbers match what an editor shows.
            var line = LevelLine.Split(fileName, n + 1, lines[n].TrimEnd('\r'));
            if (line == null) continue;
            if (!sawHeader && line.Kind != "level")
                throw line.Fail("level", "the file must start with a 'level' line");
            switch (line.Kind)
            {
                case "level":
                    if (sawHeader) throw line.Fail("level", "the file has a second 'level' line");
                    sawHeader = true;
                    level.HeaderLine = line.Number;
                    level.Index = line.Int("index");
                    // The range mirrors LevelLibrary.Count (18) and has to change with it.
                    // LevelLibrary.Load further demands that the index fits the file name, so
                    // level01.lvl must say 0.
                    if (level.Index < 0 || level.Index > 17) throw line.Fail("index", "level indices go from 0 to 17");
                    level.Title = line.Text("title");
                    level.Objective = line.Text("objective");
                    // The first "designed" is the fallback for a missing field; the two words
                    // after it are the allowed values.
                    level.Status = line.Choice("status", "designed", "designed", "planned") == "designed" ? LevelStatus.Designed : LevelStatus.Planned;
                    level.Kills = line.Int("kills", 0);
                    // Status falls back to designed and kills to 0, so a header that gives neither
                    // is refused here. A planned level may leave kills out.
                    if (level.IsDesigned && level.Kills < 1) throw line.Fail("kills", "a designed level needs a kill total of at least 1");
                    break;
                case "atmosphere":
                    // The level's present colour serves as the fallback, so an omitted colour
                    // keeps what LevelData started with, whereas an omitted fog sets the density
                    // to 0.
                    level.Ambient = line.Colour("ambient", level.Ambient);
                    level.FogColor = line.Colour("fogcolor", level.FogColor);
                    level.FogDensity = line.Float("fog", 0f);
                    if (level.FogDensity < 0f) throw line.Fail("fog", "fog density cannot be negative");
                    break;
                case "room":
                    level.Room = new Vaultbreak.Engine.Audio.RoomAcoustics(
                        Share(line, "size", RoomDefaults.Size), Share(line, "damping", RoomDefaults.Damping), Share(line, "metal", 0f));
                    break;
                case "start":
                    // A flag is needed because a start at the origin is legal, so the position
                    // alone cannot show that the line was missing. The door works the same way.
                    sawStart = true;
                    level.StartPosition = line.Vec3("pos");
                    level.StartYaw = line.Float("yaw", 0f);
                    break;
                case "door":
                    sawDoor = true;
                    level.DoorPosition = line.Vec3("pos");
                    level.DoorYaw = line.Float("yaw", 0f);
                    break;
                case "intro":
                    level.Intro = new IntroFlight(line.Vec3("from"), line.Vec3("to"), line.Vec3("look"), line.Positive("seconds", 4f));
                    break;
                case "floor":
                case "ceiling":
                {
                    var (min, max) = Box(line);
                    // Both kinds share one entry type; the last argument is true only for a floor.
                    // LevelGeometry lays a navigation surface on the top of walkable entries
                    // alone.
                    level.Floors.Add(new FloorEntry(line.Number, min, max, Material(line, "marble"), line.Kind == "floor"));
                    break;
                }
                case "block":
                {
                    var (min, max) = Box(line);
                    level.Blocks.Add(new BlockEntry(line.Number, min, max, Material(line, "wood")));
                    break;
                }
                case "wall":
                {
                    // These pairs are X and Z on the ground plan: LevelGeometry puts the second
                    // part on the Z axis. Height comes from base and height.
                    var from = line.Vec2("from");
                    var to = line.Vec2("to");
                    // The limit is on the squared distance, so 1e-4 means 1 cm: a 5 mm wall gives
                    // 0.000025 and fails. A shorter wall would have no usable direction to turn
                    // its box by.
                    if (Vector2.DistanceSquared(from, to) < 1e-4f) throw line.Fail("to", "a wall needs a length");
                    level.Walls.Add(new WallEntry(line.Number, from, to, line.Float("base", 0f), line.Positive("height", 4f),
                        line.Positive("thick", 0.3f), Material(line, "plaster")));
                    break;
                }
                case "pillar":
                    // The position is the foot of the pillar; LevelGeometry raises the centre by
                    // half the height.
                    level.Pillars.Add(new PillarEntry(line.Number, line.Vec3("pos"), line.Positive("radius", 0.5f),
                        line.Positive("height", 4f), Material(line, "marble")));
                    break;
                case "stairs":
                {
                    var from = line.Vec3("from");
                    var to = line.Vec3("to");
                    float run = new Vector2(to.X - from.X, to.Z - from.Z).Length();
                    // LevelGeometry.AddStairs divides by this run to get the direction, so a
                    // flight straight up must not get through.
                    if (run < 0.5f) throw line.Fail("to", "stairs need a horizontal run");
                    // Compares rise with run, in either direction: a run of 4 m allows up to 4 m
                    // up or down, and 5 m is refused.
                    if (MathF.Abs(to.Y - from.Y) > run) throw line.Fail("to", "stairs steeper than 45 degrees cannot be climbed");
                    float width = line.Positive("width", 2f);
                    // Narrower than a foot there is no ramp to walk, only a sliver the navigation bake cannot lay out.
                    if (width < MinStairsWidth) throw line.Fail("width", $"stairs need a width of at least {MinStairsWidth} m");
                    level.Stairs.Add(new StairsEntry(line.Number, from, to, width, Material(line, "darkmarble")));
                    break;
                }
                case "light":
                    level.Lights.Add(new LightEntry(line.Number, line.Vec3("pos"), line.Colour("color", new(1f, 0.9f, 0.75f)),
                        line.Positive("range", 10f), line.Positive("intensity", 1f)));
                    break;
                case "guard":
                    // A missing route or group stays null, and Check passes over it. Names given
                    // here are not looked up yet, since their 'route' or 'wake' line may come
                    // later in the file.
                    level.Guards.Add(new GuardEntry(line.Number, line.Choice("kind", "guard", GuardKinds), line.Vec3("pos"),
                        line.Float("yaw", 0f), line.OptionalText("route"), line.OptionalText("group"),
                        Faction(line), line.Bool("hunt", false), SetPieceLines.Alert(line)));
                    break;
                case "route":
                    level.Routes.Add(new RouteEntry(line.Number, line.Text("name"), line.Points("points")));
                    break;
                case "wake":
                {
                    var (min, max) = Box(line);
                    level.Wakes.Add(new WakeEntry(line.Number, min, max, line.Text("group"), line.Bool("armed", true)));
                    break;
                }
                case "doorway":
                    level.Doorways.Add(new DoorwayEntry(line.Number, line.Vec3("pos"), line.Float("yaw", 0f),
                        line.Positive("width", 2f), Material(line, "wood"), line.Bool("open", false)));
                    break;
                case "prop":
                    level.Props.Add(new PropEntry(line.Number, line.Choice("kind", "crate", PropKinds), line.Vec3("pos"), line.Float("yaw", 0f)));
                    break;
                case "health":
                    level.Health.Add(new HealthEntry(line.Number, line.Vec3("pos"), line.Positive("amount", 25f)));
                    break;
                case "ammo":
                {
                    int rounds = line.Int("amount", 30);
                    if (rounds < 1 || rounds > LevelLimits.MaxAmmoRounds) throw line.Fail("amount", $"a box holds 1 to {LevelLimits.MaxAmmoRounds} rounds, not {rounds}");
                    level.Ammo.Add(new AmmoEntry(line.Number, line.Vec3("pos"), rounds));
                    break;
                }
                case "partner":
                    level.Partners.Add(new PartnerEntry(line.Number, line.Vec3("pos"), line.Float("yaw", 0f)));
                    break;
                case "sign":
                    level.Signs.Add(new SignEntry(line.Number, line.Vec3("pos"), line.Float("yaw", 0f)));
                    break;
                case "civilian":
                    level.Civilians.Add(new CivilianEntry(line.Number, line.Vec3("pos"), line.Float("yaw", 0f)));
                    break;
                default:
                    // SetPieceLines.Read adds to the level itself and returns false only for a
                    // kind it does not take, so kinds handled there need no case here.
                    if (!SetPieceLines.Read(line, level)) throw line.Fail(line.Kind, "unknown kind of line");
                    break;
            }
            // Has to follow the switch, which is where the fields get read; a new optional field
            // must be read in its case even when its value is then ignored.
            line.EnsureAllUsed();
            // Called inside the loop, after the entry was added, so a file over its limits stops
            // at the offending line instead of being built in full.
            budget.Take(line, level);
        }
        // Something missing has no line of its own, so it is reported at the end of the file. A
        // final newline counts as one more, empty line.
        int last = lines.Length;
        // Reached only when every line was skipped, as any other first line has already failed in
        // the loop.
        if (!sawHeader) throw new LevelFileException(fileName, last, "level", "the file has no 'level' line");
        if (!sawStart) throw new LevelFileException(fileName, last, "start", "the level has no start point");
        if (!sawDoor) throw new LevelFileException(fileName, last, "door", "the level has no door point");
        Check(level);
        return level;
    }

    /// <summary>
    /// Gives floors, ceilings, blocks and wake volumes a positive size on each axis. Equal parts
    /// fail too: min 0,0,0 with max 4,0,4 is flat in Y. The test is negated so that NaN, which
    /// compares false, is also refused.
    /// </summary>
    internal static (Vector3 min, Vector3 max) Box(LevelLine line)
    {
        var min = line.Vec3("min");
        var max = line.Vec3("max");
        if (!(max.X > min.X && max.Y > min.Y && max.Z > min.Z))
            throw line.Fail("max", "every part of max must be above the same part of min");
        return (min, max);
    }

    private static string Material(LevelLine line, string fallback) => line.Choice("material", fallback, Materials);

    private static int Faction(LevelLine line)
    {
        int f = line.Int("faction", 2);
        if (f < 1 || f > 3) throw line.Fail("faction", "factions are 1, 2 or 3");
        return f;
    }

    /// <summary>Checks that need the whole file: names that refer to each other, and enough guards to finish.</summary>
    private static void Check(LevelData level)
    {
        // Names compare by exact case, so "Hall" and "hall" are two routes. A repeat is reported
        // at the later line.
        var routes = new HashSet<string>();
        foreach (var r in level.Routes)
            if (!routes.Add(r.Name)) throw new LevelFileException(level.FileName, r.Line, "name", $"route '{r.Name}' is defined twice");
        var groups = new HashSet<string>();
        // Several wake volumes may name the same group, so repeats are fine here, unlike routes.
        foreach (var w in level.Wakes) groups.Add(w.Group);
        foreach (var g in level.Guards)
        {
            if (g.Route != null && !routes.Contains(g.Route))
                throw new LevelFileException(level.FileName, g.Line, "route", $"no route is named '{g.Route}'");
            if (g.Group != null && !groups.Contains(g.Group))
                throw new LevelFileException(level.FileName, g.Line, "group", $"no wake volume wakes group '{g.Group}'");
        }
        // Returns how many NPCs the spawners add towards the kill total; endless switches the
        // total check off. With kills at 10, 6 guards and 3 spawned make 9 and fail, while 4
        // spawned just pass.
        int spawned = SetPieceLines.Check(level, routes, groups, out bool endless);
        // Every guard counts when it dies, whatever its faction, and so does every NPC a spawner makes.
        if (level.IsDesigned && !endless && level.Guards.Count + spawned < level.Kills)
            throw new LevelFileException(level.FileName, level.HeaderLine, "kills", spawned == 0
                ? $"the total is {level.Kills} but the level holds only {level.Guards.Count} guards"
                : $"the total is {level.Kills} but the level holds only {level.Guards.Count} guards and its spawners make {spawned}");
    }

    /// <summary>
    /// Supplies size and damping when a 'room' line omits them; metal falls back to 0 instead.
    /// </summary>
    private static readonly Vaultbreak.Engine.Audio.RoomAcoustics RoomDefaults = Vaultbreak.Engine.Audio.RoomAcoustics.Default;

    // A share from none (0) to all (1): room size, damping and metal.
    private static float Share(LevelLine line, string key, float fallback)
    {
        float v = line.Float(key, fallback);
        // Written as a negated range so that NaN fails as well. The invariant culture keeps the
        // decimal point in the message on systems that print a comma.
        if (!(v >= 0f && v <= 1f)) throw line.Fail(key, $"must be from 0 to 1, not {v.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        return v;
    }
}

/*
 * Turns the argument list into an Options record to run with, or into an exit code and a text to
 * print. Parse walks the list once from left to right: it splits off an inline value, matches the
 * name, and replaces its Options with a changed copy for each option accepted. Options that need a
 * value get it from a local function, which moves the loop index when the value is the next
 * argument. The first error ends the walk through Fail. Rules between options are checked after
 * the walk, so they hold whatever order the options came in. Paths are only tested for being blank
 * here.
 */
using System.Globalization;

namespace Vaultbreak.Desktop.CommandLine;

/// <summary>Either options to run with, or an exit code and the text to show instead.</summary>
public sealed record ParseResult(Options? Options, int ExitCode, string? Message)
{
    /// <summary>
    /// False for --help and --version as well as for errors, and those two carry exit code 0, so go
    /// by this and not by ExitCode when deciding whether to start the game.
    /// </summary>
    public bool ShouldRun => Options != null;
}

public static class ArgumentParser
{
    /// <summary>
    /// Fail gives this code to every refusal. It stays apart from 0 (help and version) and from the
    /// 3 that the usage text promises for a replay that differs.
    /// </summary>
    public const int UsageError = 2;

    /// <summary>
    /// A constant, not built from the rules below: the limits 18 and 86400, the modifier names and
    /// the ranges are typed by hand and must be changed together with Options and Parse. The
    /// closing quotes' indentation is stripped from every line.
    /// </summary>
    public const string Usage =
        """
        usage: Vaultbreak [options]

          --level N            start in level N, counted as the level tiles count (1..18)
          --level-file FILE    play the layout in FILE (it names its own level index)
          --headless           no window and no sound; fixed 1/60 s frames as fast as possible
          --autoplay [idle]    let the bot play; with idle it only confirms dialogs and stands still
          --seed N             seed for every random choice (default 1)
          --profile-dir DIR    keep the saved profile and the settings in DIR instead of the user's folders
          --quit-after SECONDS quit after this long, at most 86400 (unscaled time: real time in
                               a window, the fixed frames headless; a paused game still counts)
          --report FILE        write a JSON summary of the run to FILE on exit
          --screenshot FILE    save the last frame as a PNG on exit (window only)
          --modifiers LIST     comma list of: no-reload, double-health, unlimited-health, no-ads
          --script FILE        timed steps to walk the game by: screenshots, key and button presses
          --render-scale S     draw the 3-D view at S (0.25..1) of the window size; default: automatic
          --max-fps N          hold the window to at most N frames a second (1..1000), as a slow machine would
          --difficulty D       easy, classic (as the levels were designed) or veteran, for this run;
                               default: the one stored in the settings
          --npc-log            write every NPC's changes of state, with their causes, to the log
          --trace-startup      write the time each step of start-up took to stderr
          --record FILE        write the run as a demo to FILE (input, frame times, state hashes)
          --replay FILE        play the demo in FILE and check it frame by frame (exit 3 if it differs)
          --help               show this text
          --version            show the version and the commit it was built from
        """;

    /// <summary>
    /// Matching is case-sensitive, so "No-Ads" is unknown. The keys are also what the error for an
    /// unknown modifier lists, so a new entry shows up there by itself.
    /// </summary>
    private static readonly Dictionary<string, GameModifiers> ModifierNames = new(StringComparer.Ordinal)
    {
        ["no-reload"] = GameModifiers.NoReload,
        ["double-health"] = GameModifiers.DoubleHealth,
        ["unlimited-health"] = GameModifiers.UnlimitedHealth,
        ["no-ads"] = GameModifiers.NoAds,
    };

    public static string Version => BuildInfo.Version;

    /// <summary>
    /// A repeated option that takes a value replaces the earlier one: "--modifiers no-ads
    /// --modifiers no-reload" leaves only NoReload. Help and version return as soon as they are
    /// reached, so an error to their left wins and nothing to their right is read. An empty list
    /// gives the default Options.
    /// </summary>
    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        var o = new Options();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            // Splits at the first '=' only, so "--report=a=b" gives the name "--report" and the
            // value "a=b". Requiring eq > 2 leaves "--=x" whole, and it ends up as an unknown
            // option; so does "-h=x", which lacks the double dash.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2) { name = arg[..eq]; inline = arg[(eq + 1)..]; }

            string? error = null;
            // A switch takes no value: "--headless=yes" is refused rather than half understood.
            if (inline != null && Switches.Contains(name))
                return Fail($"{name} takes no value; leave out '={inline}'");
            // Returns the inline value, or takes the next argument and advances i so that the loop
            // does not read it again as an option. On failure it sets error and returns an empty
            // string, so callers must test error before using the result.
            string Value()
            {
                if (inline != null) return inline;
                // Only a double dash marks the next argument as an option, so "--seed -5" works
                // with a negative number. A value that itself begins with "--" has to be given
                // inline, as in "--report=--x".
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    error = $"{name} needs a value";
                    return "";
                }
                return args[++i];
            }

            switch (name)
            {
                case "--help" or "-h": return new ParseResult(null, 0, Usage);
                case "--version": return new ParseResult(null, 0, BuildInfo.Describe());
                case "--headless": o = o with { Headless = true }; break;
                case "--autoplay":
                {
                    // The mode is optional: only the word "idle" after it is taken as one.
                    bool idle = inline == "idle" || (inline == null && i + 1 < args.Count && args[i + 1] == "idle");
                    if (inline != null && !idle) { error = $"--autoplay takes no value or 'idle', not '{inline}'"; break; }
                    // Skips the word only when it was a separate argument; with "--autoplay=idle"
                    // there is nothing more to skip. Any other word after --autoplay is left for
                    // the next pass, which refuses it as unexpected.
                    if (idle && inline == null) i++;
                    o = o with { Autoplay = true, AutoplayIdle = idle };
                    break;
                }
                case "--test-scene": o = o with { TestScene = true }; break;
                case "--npc-log": o = o with { NpcLog = true }; break;
                case "--trace-startup": o = o with { TraceStartup = true }; break;
                case "--level":
                {
                    string v = Value();
                    // Turns the 1-based number into an index: "1" is stored as 0 and "18" as 17.
                    // The text is parsed a second time in the else branch because the compiler
                    // cannot treat level as assigned there, the first parse being skipped when
                    // error is already set.
                    if (error == null && (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int level) || level < 1 || level > Options.LevelCount))
                        error = $"--level must be a whole number from 1 to {Options.LevelCount}, as the level tiles count, not '{v}'";
                    else if (error == null) o = o with { Level = int.Parse(v, CultureInfo.InvariantCulture) - 1 };
                    break;
                }
                case "--difficulty":
                {
                    string v = Value();
                    if (error == null && !Vaultbreak.Game.characters.DifficultyRules.TryParse(v, out _))
                        error = $"--difficulty must be easy, classic or veteran, not '{v}'";
                    else if (error == null)
                    {
                        Vaultbreak.Game.characters.DifficultyRules.TryParse(v, out var level);
                        o = o with { Difficulty = level };
                    }
                    break;
                }
                case "--seed":
                {
                    string v = Value();
                    if (error == null && !int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
                        error = $"--seed must be a whole number, not '{v}'";
                    else if (error == null) o = o with { Seed = int.Parse(v, CultureInfo.InvariantCulture), SeedGiven = true };
                    // SeedGiven records that the option was present, since "--seed 1" yields the
                    // same Seed as the default and the replay check must tell them apart.
                    break;
                }
                case "--quit-after":
                {
                    string v = Value();
                    // The finiteness test is what stops "NaN": it parses as a double, and both
                    // comparisons with it are false.
                    if (error == null && (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) || !double.IsFinite(s) || s <= 0 || s > Options.MaxQuitAfter))
                        error = $"--quit-after must be a number of seconds above 0 and at most {Options.MaxQuitAfter} (one day), not '{v}'";
                    else if (error == null) o = o with { QuitAfter = double.Parse(v, CultureInfo.InvariantCulture) };
                    break;
                }
                case "--max-fps":
                {
                    string v = Value();
                    // NumberStyles.None admits digits only, so a sign or surrounding spaces, as in
                    // "+60", are refused.
                    if (error == null && (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int fps) || fps is < 1 or > 1000))
                        error = $"--max-fps must be a whole number from 1 to 1000, not '{v}'";
                    else if (error == null) o = o with { MaxFps = int.Parse(v, CultureInfo.InvariantCulture) };
                    break;
                }
                case "--render-scale":
                {
                    string v = Value();
                    // Written as a negated range so that NaN, which fails both comparisons, is
                    // refused too.
                    if (error == null && (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) || !(s >= 0.25f && s <= 1f)))
                        error = $"--render-scale must be a number from 0.25 to 1, not '{v}'";
                    else if (error == null) o = o with { RenderScale = float.Parse(v, CultureInfo.InvariantCulture) };
                    break;
                }
                // CheckPath returns an error or null; only on null does ?? go on to evaluate Set,
                // which stores the new options and returns null, leaving error clear. The other
                // path options follow the same pattern.
                case "--profile-dir": { string v = Value(); if (error == null) error = CheckPath(name, v) ?? Set(ref o, o with { ProfileDir = v }); break; }
                case "--report": { string v = Value(); if (error == null) error = CheckPath(name, v) ?? Set(ref o, o with { ReportPath = v }); break; }
                case "--screenshot": { string v = Value(); if (error == null) error = CheckPath(name, v) ?? Set(ref o, o with { ScreenshotPath = v }); break; }
                case "--level-file": { string v = Value(); if (error == null) error = CheckPath(name, v) ?? Set(ref o, o with { LevelFile = v }); break; }
                case "--script": { string v = Value(); if (error == null) error = CheckPath(name, v) ?? Set(ref o, o with { ScriptPath = v }); break; }
                case "--record": { string v = Value(); if (error == null) error = CheckPath(name, v) ?? Set(ref o, o with { RecordPath = v }); break; }
                case "--replay": { string v = Value(); if (error == null) error = CheckPath(name, v) ?? Set(ref o, o with { ReplayPath = v }); break; }
                case "--modifiers":
                {
                    string v = Value();
                    if (error != null) break;
                    var mods = GameModifiers.None;
                    // Blanks around names and empty entries are dropped, so "no-ads, ,no-reload"
                    // gives 8 | 1 = 9, a name given twice counts once, and an empty list gives
                    // None.
                    foreach (var part in v.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
                    {
                        if (!ModifierNames.TryGetValue(part, out var m))
                        {
                            error = $"--modifiers: unknown modifier '{part}' (known: {string.Join(", ", ModifierNames.Keys)})";
                            // Leaves only the foreach, so error is tested again below before the
                            // partly built flags could be stored.
                            break;
                        }
                        mods |= m;
                    }
                    if (error == null) o = o with { Modifiers = mods };
                    break;
                }
                default:
                    // Quotes the argument as typed, including any "=value" that was split off.
                    error = arg.StartsWith('-') ? $"unknown option '{arg}'" : $"unexpected argument '{arg}'";
                    break;
            }
            if (error != null) return Fail(error);
        }
        // These checks wait for the whole list, because either option of a pair may come first.
        if (o.Headless && o.ScreenshotPath != null)
            return Fail("--screenshot needs a window and cannot be used with --headless");
        if (o.Headless && o.MaxFps != null)
            return Fail("--max-fps needs a window and cannot be used with --headless");
        if (o.LevelFile != null && o.Level != null)
            return Fail("--level-file starts in the level its file names; leave out --level");
        if (o.ReplayPath != null && ReplayConflict(o) is { } conflict)
            return Fail($"--replay plays the demo's own level, seed, modifiers and player; leave out {conflict}");
        return new ParseResult(o, 0, null);
    }

    /// <summary>
    /// Names for which an inline value is refused before the switch is reached. --autoplay is
    /// absent because it accepts "=idle".
    /// </summary>
    private static readonly HashSet<string> Switches = new(StringComparer.Ordinal)
    {
        "--help", "-h", "--version", "--headless", "--test-scene", "--trace-startup",
    };

    /// <summary>
    /// Names one conflicting option at a time, in this fixed order and not the order typed: with
    /// both --seed and --level given, --level is reported first. Null means no conflict was found.
    /// </summary>
    private static string? ReplayConflict(Options o) =>
        o.Level != null ? "--level" : o.LevelFile != null ? "--level-file" : o.SeedGiven ? "--seed"
        : o.Modifiers != GameModifiers.None ? "--modifiers" : o.Autoplay ? "--autoplay" : o.ScriptPath != null ? "--script"
        : o.RecordPath != null ? "--record" : null;

    /// <summary>
    /// Exists so that an assignment can stand on the right of ?? in the path cases; the null it
    /// returns means no error.
    /// </summary>
    private static string? Set(ref Options o, Options next) { o = next; return null; }

    private static string? CheckPath(string name, string value) =>
        string.IsNullOrWhiteSpace(value) ? $"{name} needs a non-empty path" : null;

    private static ParseResult Fail(string message) =>
        new(null, UsageError, $"Vaultbreak: {message}\nTry 'Vaultbreak --help' for the options.");
}

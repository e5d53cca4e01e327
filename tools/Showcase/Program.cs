/*
 * Turns the command line into a running showcase: the first argument names the room and the rest
 * go to the host's own parser. Main deals with help, a missing or unknown room and parser results
 * that should not run, each with its own exit code, before it creates a GameHost. The host
 * receives a callback that registers the chosen room.
 */
using Vaultbreak.Desktop;
using Vaultbreak.Desktop.CommandLine;
using Vaultbreak.Engine.Storage;

namespace Vaultbreak.Tools.Showcase;

/// <summary>Runs the desktop host with one of the showcase rooms in place of the game's scenes.</summary>
public static class Program
{
    public const string Usage = "usage: Vaultbreak.Showcase ROOM [host options]   (rooms: {0}; host options as for the game, see --help)";

    public static int Main(string[] args)
    {
        if (args.Length == 0 || args[0].StartsWith('-'))
        {
            // The "or" joins the two patterns, so the length check guards both of them and args[0]
            // is not read when there are no arguments.
            if (args.Length > 0 && args[0] is "--help" or "-h")
            {
                Console.Out.WriteLine(string.Format(Usage, string.Join(", ", ShowcaseRooms.Names)));
                Console.Out.WriteLine(ArgumentParser.Usage);
                return 0;
            }
            Console.Error.WriteLine(string.Format(Usage, string.Join(", ", ShowcaseRooms.Names)));
            return ArgumentParser.UsageError;
        }
        if (!ShowcaseRooms.TryGet(args[0], out var room))
        {
            Console.Error.WriteLine($"Vaultbreak.Showcase: unknown room '{args[0]}' (rooms: {string.Join(", ", ShowcaseRooms.Names)})");
            return ArgumentParser.UsageError;
        }
        // With only a room name given, this slice is empty and the parser sees no options.
        var parsed = ArgumentParser.Parse(args[1..]);
        if (!parsed.ShouldRun)
        {
            (parsed.ExitCode == 0 ? Console.Out : Console.Error).WriteLine(parsed.Message);
            return parsed.ExitCode;
        }
        // A ProfileDir already present in the options is kept; the "-showcase" suffix is used only
        // when it is null.
        var options = parsed.Options!;
        // The showcase writes its own profile keys (all guns owned); it never touches the player's profile.
        if (options.ProfileDir == null) options = options with { ProfileDir = DataPaths.ForCurrentUser().DataDir + "-showcase" };
        return new GameHost(options, Console.Error, runtime => room.Register(runtime)).Run();
    }
}

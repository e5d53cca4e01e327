/*
 * Picks one packaging step from the argument list by its first word and its exact count of
 * arguments. It returns 0 on success, 1 when a listed exception is caught and 2 for unmatched
 * arguments, so the calling script can stop on failure.
 */
using Vaultbreak.Tools.Packager;

// The steps of tools/package.sh that want more than a shell: icons, licence texts, the playing notes.
try
{
    switch (args)
    {
        case ["icons", var folder]:
            IconFiles.WriteAll(folder);
            return 0;
        case ["licenses", var deps, var packages, var kept, var folder]:
            Licenses.Collect(Licenses.Shipped(deps, packages), kept, folder);
            return 0;
        case ["playing", var readme, var output]:
            File.WriteAllText(output, PlayingSection.From(File.ReadAllText(readme)));
            return 0;
        default:
            Console.Error.WriteLine("usage: Packager icons DIR | licenses DEPS.json PACKAGES KEPT-TEXTS OUT | playing README OUT");
            return 2;
    }
}
catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or System.Text.Json.JsonException)
{
    Console.Error.WriteLine($"Packager: {e.Message}");
    return 1;
}

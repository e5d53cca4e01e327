/*
 * Turns a published build's deps.json into a folder of licence texts. Shipped reads the libraries
 * listed there and works out where each one's package folder lies; Collect takes that list,
 * gathers texts from the package folder and from the kept-texts folder, copies them per dependency
 * and writes an index. A dependency without texts from either source makes Collect throw, so the
 * index is written only when the whole list is covered.
 */
using System.Text.Json;
using System.Xml.Linq;

namespace Vaultbreak.Tools.Packager;

/// <summary>
/// Gathers the licence texts of everything a published build ships: each package and runtime pack
/// named in its deps.json. A package carries its own licence files, or the repository keeps the text
/// (tools/package/licenses/ID/); a shipped dependency with neither stops the package build.
/// </summary>
public static class Licenses
{
    /// <summary>
    /// Matched against the start of the file name, ignoring case, so LICENSE.txt and License.md
    /// both count.
    /// </summary>
    private static readonly string[] LicenceFilePrefixes = { "license", "licence", "copying", "third-party-notices", "thirdpartynotices", "notice" };

    public sealed record Dependency(string Id, string Version, string PackageFolder);

    /// <summary>The packages and runtime packs a deps.json says the build carries.</summary>
    public static IReadOnlyList<Dependency> Shipped(string depsJson, string packagesRoot)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(depsJson));
        var list = new List<Dependency>();
        foreach (var lib in doc.RootElement.GetProperty("libraries").EnumerateObject())
        {
            string type = lib.Value.GetProperty("type").GetString() ?? "";
            if (type is not ("package" or "runtimepack")) continue;
            // A library name has the form ID/VERSION. A slash at 0 or none at all is refused,
            // since either the id or the version would be missing.
            int slash = lib.Name.IndexOf('/');
            if (slash <= 0) throw new InvalidDataException($"{depsJson}: library '{lib.Name}' has no version");
            string id = lib.Name[..slash], version = lib.Name[(slash + 1)..];
            // The prefix is not part of the package's folder name: "runtimepack.Foo.Bar/1.2.3"
            // becomes id Foo.Bar, looked up in foo.bar/1.2.3.
            if (type == "runtimepack" && id.StartsWith("runtimepack.", StringComparison.Ordinal)) id = id["runtimepack.".Length..];
            // NuGet's package cache uses lower-case folder names, which matters on a
            // case-sensitive file system; Id keeps its own casing for display and for the
            // kept-texts lookup.
            list.Add(new Dependency(id, version, Path.Combine(packagesRoot, id.ToLowerInvariant(), version.ToLowerInvariant())));
        }
        return list;
    }

    /// <summary>Copies each dependency's texts to OUT/ID/ and writes OUT/README.txt listing them.</summary>
    public static void Collect(IReadOnlyList<Dependency> deps, string keptTexts, string outFolder)
    {
        Directory.CreateDirectory(outFolder);
        var index = new List<string> { "Licences of the software Vaultbreak ships with", "" };
        var missing = new List<string>();
        foreach (var dep in deps.OrderBy(d => d.Id, StringComparer.OrdinalIgnoreCase))
        {
            var texts = LicenceFiles(dep.PackageFolder).ToList();
            string kept = Path.Combine(keptTexts, dep.Id);
            // Kept texts come after the package's own, so when both have a file of the same name,
            // the kept one overwrites it in the copy below.
            if (Directory.Exists(kept)) texts.AddRange(Directory.GetFiles(kept));
            if (texts.Count == 0) { missing.Add($"{dep.Id} {dep.Version}"); continue; }
            string target = Path.Combine(outFolder, dep.Id);
            Directory.CreateDirectory(target);
            foreach (var file in texts) File.Copy(file, Path.Combine(target, Path.GetFileName(file)), overwrite: true);
            string expression = LicenceExpression(dep.PackageFolder) ?? "see the files";
            index.Add($"{dep.Id} {dep.Version}: {expression} ({string.Join(", ", texts.Select(Path.GetFileName).Order(StringComparer.Ordinal))})");
        }
        // Checked after the loop so that one error names every dependency lacking a text. Folders
        // already copied stay behind.
        if (missing.Count > 0)
            throw new InvalidDataException($"no licence text for {string.Join(", ", missing)}: the package carries none; keep its text under {keptTexts}/ID/");
        File.WriteAllLines(Path.Combine(outFolder, "README.txt"), index);
    }

    private static IEnumerable<string> LicenceFiles(string packageFolder)
    {
        // An absent folder is an error of its own, so an unrestored package is not mistaken for
        // one without licence files.
        if (!Directory.Exists(packageFolder)) throw new DirectoryNotFoundException($"package folder {packageFolder} not found (restore first)");
        return Directory.GetFiles(packageFolder)
            .Where(f => LicenceFilePrefixes.Any(p => Path.GetFileName(f).StartsWith(p, StringComparison.OrdinalIgnoreCase)))
            .Order(StringComparer.Ordinal);
    }

    private static string? LicenceExpression(string packageFolder)
    {
        var nuspec = Directory.GetFiles(packageFolder, "*.nuspec").FirstOrDefault();
        if (nuspec == null) return null;
        // Compared by local name because the nuspec's elements sit in an XML namespace. Only
        // type="expression" yields a value such as MIT; otherwise the index says "see the files".
        var licence = XDocument.Load(nuspec).Descendants().FirstOrDefault(e => e.Name.LocalName == "license");
        return licence?.Attribute("type")?.Value == "expression" ? licence.Value : null;
    }
}

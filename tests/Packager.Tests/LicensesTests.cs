/*
 * Tests how Licenses gathers the licence texts of everything a build ships. Each test lays out a
 * small package cache, a folder of kept licence texts and a deps.json under a temporary root, then
 * runs Licenses.Shipped to list the packages and Licenses.Collect to copy their texts and write an
 * index.
 */
using Vaultbreak.Tools.Packager;

namespace Vaultbreak.Packager.Tests;

public sealed class LicensesTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the random name gives every test its own
    /// tree.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "vb-lic-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// A file still held open, or a folder that was never made, raises an IOException; ignoring it
    /// keeps cleanup from failing a test.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_root, true); } catch (IOException) { } }

    private string Write(string relative, string text)
    {
        var path = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Each argument is one raw JSON property, name and value, because the strings are joined
    /// without any escaping.
    /// </summary>
    private string Deps(params string[] libraries) => Write("deps.json",
        "{ \"libraries\": {" + string.Join(",", libraries) + "} }");

    [Fact]
    public void Every_shipped_package_and_runtime_pack_brings_its_licence_and_projects_are_skipped()
    {
        Write("packages/physics/2.0.0/LICENSE", "MIT, physics");
        Write("packages/physics/2.0.0/THIRD-PARTY-NOTICES.txt", "notices");
        Write("packages/physics/2.0.0/README.md", "not a licence");
        Write("packages/physics/2.0.0/physics.nuspec", "<package><metadata><license type=\"expression\">MIT</license></metadata></package>");
        // The cache folder is lower case and has no "runtimepack." prefix, unlike the deps.json
        // name, and that entry gives no path. The output folder drops the prefix but keeps the
        // capitals.
        Write("packages/microsoft.netcore.app.runtime.linux-x64/10.0.1/LICENSE.TXT", "runtime");
        Write("packages/bindings/7.0.2/bindings.nuspec", "<package><metadata><license type=\"expression\">Zlib</license></metadata></package>");
        // The bindings package carries only a nuspec, so its licence text has to come from the
        // kept folder, matched by package name.
        Write("kept/Bindings/LICENSE-bindings.txt", "zlib, bindings");
        var deps = Deps(
            "\"Vaultbreak/1.0.0\": { \"type\": \"project\" }",
            "\"runtimepack.Microsoft.NETCore.App.Runtime.linux-x64/10.0.1\": { \"type\": \"runtimepack\" }",
            "\"Physics/2.0.0\": { \"type\": \"package\", \"path\": \"physics/2.0.0\" }",
            "\"Bindings/7.0.2\": { \"type\": \"package\", \"path\": \"bindings/7.0.2\" }");
        var output = Path.Combine(_root, "out");

        Licenses.Collect(Licenses.Shipped(deps, Path.Combine(_root, "packages")), Path.Combine(_root, "kept"), output);

        Assert.Equal("MIT, physics", File.ReadAllText(Path.Combine(output, "Physics", "LICENSE")));
        Assert.True(File.Exists(Path.Combine(output, "Physics", "THIRD-PARTY-NOTICES.txt")));
        Assert.False(File.Exists(Path.Combine(output, "Physics", "README.md")));
        Assert.Equal("runtime", File.ReadAllText(Path.Combine(output, "Microsoft.NETCore.App.Runtime.linux-x64", "LICENSE.TXT")));
        Assert.Equal("zlib, bindings", File.ReadAllText(Path.Combine(output, "Bindings", "LICENSE-bindings.txt")));
        Assert.False(Directory.Exists(Path.Combine(output, "Vaultbreak")));
        var index = File.ReadAllText(Path.Combine(output, "README.txt"));
        // An index line joins name, version, the nuspec's licence expression and the copied file
        // names.
        Assert.Contains("Physics 2.0.0: MIT (LICENSE, THIRD-PARTY-NOTICES.txt)", index);
        Assert.Contains("Bindings 7.0.2: Zlib (LICENSE-bindings.txt)", index);
    }

    [Fact]
    public void A_shipped_package_with_no_licence_text_stops_the_build_and_is_named()
    {
        // Neither the package nor the kept folder has a text for this one, so Collect must throw.
        // Loud has one and must stay out of the message.
        Write("packages/quiet/1.0.0/quiet.nuspec", "<package/>");
        Write("packages/loud/1.0.0/LICENSE.md", "MIT");
        var deps = Deps(
            "\"Quiet/1.0.0\": { \"type\": \"package\" }",
            "\"Loud/1.0.0\": { \"type\": \"package\" }");

        var e = Assert.Throws<InvalidDataException>(() =>
            Licenses.Collect(Licenses.Shipped(deps, Path.Combine(_root, "packages")), Path.Combine(_root, "kept"), Path.Combine(_root, "out")));
        Assert.Contains("Quiet 1.0.0", e.Message);
        Assert.DoesNotContain("Loud", e.Message);
    }
}

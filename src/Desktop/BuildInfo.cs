using System.Reflection;

namespace Vaultbreak.Desktop;

/// <summary>The version and the commit this program was built from (the build stamps both into the assembly).</summary>
public static class BuildInfo
{
    private static readonly string Informational =
        typeof(BuildInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    public static string Version => Split(Informational).version;

    /// <summary>The commit, "-modified" when built from changed files; "unknown" outside a repository.</summary>
    public static string Commit => Split(Informational).commit;

    /// <summary>"Vaultbreak 1.2.3 (commit abc...)", as --version prints it.</summary>
    public static string Describe() => $"Vaultbreak {Version} (commit {Commit})";

    /// <summary>Splits "1.2.3+commit" at the first '+'; a version with no commit gets "unknown".</summary>
    public static (string version, string commit) Split(string informational)
    {
        int plus = informational.IndexOf('+');
        return plus < 0 ? (informational, "unknown") : (informational[..plus], informational[(plus + 1)..]);
    }
}

using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Vaultbreak.Desktop.Crash;

/// <summary>What a crash report says besides the exception and the log.</summary>
public sealed record CrashFacts(string Version, string Commit, string System, string GlRenderer)
{
    public static CrashFacts ForThisProcess(string glRenderer) => new(
        BuildInfo.Version, BuildInfo.Commit,
        $"{RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), .NET {Environment.Version}",
        glRenderer);
}

/// <summary>
/// Writes crash-TIMESTAMP.txt into the log folder: the build, the system, the GL renderer, the
/// exception and the last lines of the log, so that a player can attach one file to a bug report.
/// </summary>
public static class CrashReport
{
    public const string FilePrefix = "crash-";

    public static string Compose(Exception error, CrashFacts facts, IReadOnlyList<string> recentLog, DateTime utc)
    {
        var text = new StringBuilder();
        text.AppendLine("Vaultbreak crash report");
        text.AppendLine(CultureInfo.InvariantCulture, $"time:     {utc:yyyy-MM-dd HH:mm:ss} UTC");
        text.AppendLine(CultureInfo.InvariantCulture, $"version:  {facts.Version}");
        text.AppendLine(CultureInfo.InvariantCulture, $"commit:   {facts.Commit}");
        text.AppendLine(CultureInfo.InvariantCulture, $"system:   {facts.System}");
        text.AppendLine(CultureInfo.InvariantCulture, $"renderer: {(facts.GlRenderer.Length > 0 ? facts.GlRenderer : "not known (no window, or the system did not say)")}");
        text.AppendLine();
        text.AppendLine("exception:");
        text.AppendLine(error.ToString());
        text.AppendLine();
        text.AppendLine(CultureInfo.InvariantCulture, $"last {recentLog.Count} log lines:");
        foreach (var line in recentLog) text.AppendLine(line);
        return text.ToString();
    }

    /// <summary>
    /// Writes the report into the first folder that takes it and returns its path, or null when none
    /// does. An earlier report is never overwritten: a second crash in the same second gets "-2".
    /// </summary>
    public static string? Write(string text, DateTime utc, params string[] folders)
    {
        string stamp = utc.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        foreach (var folder in folders)
        {
            try
            {
                Engine.Storage.DataPaths.EnsureFolder(folder);
                for (int n = 1; n < 100; n++)
                {
                    string path = Path.Combine(folder, n == 1 ? $"{FilePrefix}{stamp}.txt" : $"{FilePrefix}{stamp}-{n}.txt");
                    try
                    {
                        using var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
                        using var writer = new StreamWriter(file, new UTF8Encoding(false));
                        writer.Write(text);
                        return path;
                    }
                    catch (IOException) when (File.Exists(path)) { }
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return null;
    }
}

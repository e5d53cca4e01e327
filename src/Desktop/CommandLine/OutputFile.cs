using Vaultbreak.Engine.Storage;

namespace Vaultbreak.Desktop.CommandLine;

/// <summary>
/// A file the run writes on the player's behalf (the report, the screenshot). Its path is checked
/// before the run starts, so a typo costs a second and not a whole run; it is written beside its
/// final name and renamed into place, and only ever over a regular file: never over a folder, a
/// device, a pipe or a link.
/// </summary>
public static class OutputFile
{
    /// <summary>Null when <paramref name="path"/> can be written; else what is wrong, for "--report: ...".</summary>
    public static string? Check(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (ProblemWithTarget(full) is { } problem) return problem;
            var dir = Path.GetDirectoryName(full)!;
            if (FolderProblem(dir) is { } folderProblem) return folderProblem;
            Directory.CreateDirectory(dir);
            // Writing a scrap file is the only sure test: permissions, read-only mounts, quotas.
            string probe;
            try { probe = NewTemp(full); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return $"'{path}' cannot be written: the folder '{dir}' takes no new files ({e.Message})";
            }
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"'{path}' cannot be written: {e.Message}";
        }
    }

    /// <summary>
    /// Writes through <paramref name="write"/> (given a scratch path in the same folder) and renames the
    /// result over <paramref name="path"/>. Throws <see cref="IOException"/> naming the problem.
    /// </summary>
    public static void Replace(string path, Action<string> write)
    {
        var full = Path.GetFullPath(path);
        if (ProblemWithTarget(full) is { } problem) throw new IOException(problem);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var temp = NewTemp(full);
        try
        {
            write(temp);
            if (FileKind.Of(temp, followLinks: false) != FileKindValue.Regular || new FileInfo(temp).Length == 0)
                throw new IOException($"nothing was written to '{path}'");
            // Checked again at the last moment: something may have appeared there during the run.
            if (ProblemWithTarget(full) is { } late) throw new IOException(late);
            File.Move(temp, full, overwrite: true);
        }
        finally
        {
            try { if (File.Exists(temp)) File.Delete(temp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    public static void WriteAllText(string path, string text) => Replace(path, temp => File.WriteAllText(temp, text));

    private static string? ProblemWithTarget(string full)
    {
        var kind = FileKind.Of(full, followLinks: false);
        return kind switch
        {
            FileKindValue.Missing or FileKindValue.Regular => null,
            FileKindValue.Directory => $"'{full}' is a folder, not a file",
            _ => $"'{full}' is {FileKind.Describe(kind)}; only a regular file is ever replaced",
        };
    }

    /// <summary>Null when <paramref name="dir"/> is a folder or can be made one; else why not ("is a file, not a folder").</summary>
    public static string? FolderProblem(string dir)
    {
        // The nearest part of the folder's path that exists must be a folder.
        for (var d = dir; !string.IsNullOrEmpty(d); d = Path.GetDirectoryName(d))
        {
            var kind = FileKind.Of(d);
            if (kind == FileKindValue.Missing) continue;
            return kind == FileKindValue.Directory ? null : $"'{d}' is {(kind == FileKindValue.Regular ? "a file" : FileKind.Describe(kind))}, not a folder";
        }
        return null;
    }

    // A fresh name that nothing else holds (created exclusively), keeping the extension for writers that go by it.
    private static string NewTemp(string full)
    {
        var dir = Path.GetDirectoryName(full)!;
        string name = Path.GetFileNameWithoutExtension(full), ext = Path.GetExtension(full);
        for (int attempt = 0; ; attempt++)
        {
            var temp = Path.Combine(dir, $".{name}.{Environment.ProcessId}-{Random.Shared.Next():x8}.tmp{ext}");
            try
            {
                new FileStream(temp, FileMode.CreateNew, FileAccess.Write).Dispose();
                return temp;
            }
            catch (IOException) when (attempt < 5 && File.Exists(temp)) { }
        }
    }
}

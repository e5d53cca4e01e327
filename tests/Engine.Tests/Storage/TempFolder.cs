/*
 * Gives a test a folder of its own and can make that folder refuse new files, to provoke write
 * failures. The guid in the name keeps tests that run at the same time apart. Because the Path and
 * File members hide the System.IO types of the same names, those types are written out in full.
 */
using System.Diagnostics;

namespace Vaultbreak.Engine.Tests.Storage;

/// <summary>A fresh folder under the system temp folder, removed afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "vaultbreak-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }
    public string File(string name) => System.IO.Path.Combine(Path, name);

    public string[] FilesMatching(string pattern) =>
        Directory.GetFiles(Path, pattern).Select(System.IO.Path.GetFileName).ToArray()!;

    /// <summary>
    /// Makes the folder refuse new files. Root ignores permission bits, so it also tries the immutable
    /// attribute. Returns false when neither works here.
    /// </summary>
    public bool TryMakeReadOnly()
    {
        if (OperatingSystem.IsWindows()) return false;
        // Read and execute still allow listing and entering the folder, but not creating entries
        // in it.
        new DirectoryInfo(Path).UnixFileMode = UnixFileMode.UserRead | UnixFileMode.UserExecute;
        if (!CanCreateFile()) return true;
        Run("chattr", "+i", Path);
        // Set even if chattr failed, since Run reports no result; the probe on the next line
        // decides the outcome.
        _immutable = true;
        return !CanCreateFile();
    }

    private bool _immutable;

    public void MakeWritable()
    {
        // The immutable attribute has to go first, because the mode of an immutable folder cannot
        // be changed.
        if (_immutable) Run("chattr", "-i", Path);
        _immutable = false;
        if (!OperatingSystem.IsWindows()) new DirectoryInfo(Path).UnixFileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    }

    /// <summary>
    /// Tries a real write instead of reading the mode bits, which do not bind root.
    /// </summary>
    private bool CanCreateFile()
    {
        string probe = File(".probe");
        try { System.IO.File.WriteAllText(probe, ""); System.IO.File.Delete(probe); return true; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return false; }
    }

    private static void Run(string tool, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(tool) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            p.WaitForExit();
        }
        catch (System.ComponentModel.Win32Exception) { /* tool not installed */ }
    }

    public void Dispose()
    {
        try
        {
            // Deleting entries needs write permission on the folder, so it is restored before the
            // delete.
            MakeWritable();
            Directory.Delete(Path, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}

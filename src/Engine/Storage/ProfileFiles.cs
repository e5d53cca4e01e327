using System.Globalization;

namespace Vaultbreak.Engine.Storage;

/// <summary>
/// The names of the profile's files in its folder. Damaged files are renamed
/// "profile.dat.bad-&lt;UTC time&gt;" and kept for a bug report.
/// </summary>
public static class ProfileFileNames
{
    /// <summary>The newest generation.</summary>
    public const string Current = "profile.dat";
    /// <summary>The generation before it.</summary>
    public const string Previous = "profile.prev";
    /// <summary>A save in progress.</summary>
    public const string Temp = "profile.tmp";
    /// <summary>Held by the running game.</summary>
    public const string Lock = "profile.lock";
}

/// <summary>Reads, saves and recovers the profile's files in one folder.</summary>
internal sealed class ProfileFiles
{
    public const string CurrentName = ProfileFileNames.Current;
    public const string PreviousName = ProfileFileNames.Previous;
    public const string TempName = ProfileFileNames.Temp;
    public const string LockName = ProfileFileNames.Lock;
    private const UnixFileMode FileMode600 = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private readonly Action<string> _warn;
    // A damaged current file that could not be moved aside must not push the good previous one out.
    private bool _currentDamaged;
    private int _damagedCount;

    public ProfileFiles(string folder, Action<string> warn)
    {
        Folder = folder;
        _warn = warn;
        Current = Path.Combine(folder, CurrentName);
        Previous = Path.Combine(folder, PreviousName);
        Temp = Path.Combine(folder, TempName);
    }

    public string Folder { get; }
    public string Current { get; }
    public string Previous { get; }
    public string Temp { get; }

    /// <summary>
    /// Refuses a folder whose profile names hold anything but regular files: opening a named pipe
    /// waits for a writer forever, and a folder or device in their place can never be saved over.
    /// </summary>
    public void CheckKinds()
    {
        foreach (var name in new[] { LockName, CurrentName, PreviousName, TempName })
        {
            string path = Path.Combine(Folder, name);
            var kind = FileKind.Of(path);
            if (kind is not (FileKindValue.Missing or FileKindValue.Regular))
                throw new IOException($"'{path}' is {FileKind.Describe(kind)}, not a regular file; move it out of the way and start again");
        }
    }

    /// <summary>Holds the folder for this process; released when disposed (or when the process dies).</summary>
    public FileStream AcquireLock()
    {
        string path = Path.Combine(Folder, LockName);
        try
        {
            var options = new FileStreamOptions
            {
                Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.None,
            };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = FileMode600;
            return new FileStream(path, options);
        }
        catch (IOException ex) when (IsSharingViolation(ex))
        {
            throw new ProfileLockedException(Folder, ex);
        }
    }

    private static bool IsSharingViolation(IOException ex)
    {
        // Windows reports a sharing or lock violation; on Unix the runtime's flock answers EWOULDBLOCK.
        int code = ex.HResult & 0xFFFF;
        return OperatingSystem.IsWindows() ? code is 32 or 33 : code == 11 || (OperatingSystem.IsMacOS() && code == 35);
    }

    /// <summary>Makes <paramref name="bytes"/> the current generation; the old files stay intact on failure.</summary>
    public void Commit(byte[] bytes)
    {
        try
        {
            var options = new FileStreamOptions
            {
                Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None, BufferSize = 0,
            };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = FileMode600;
            using (var fs = new FileStream(Temp, options))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
        }
        catch
        {
            TryDelete(Temp); // frees the space a half-written file took on a full disk
            throw;
        }
        Promote();
    }

    // A crash between the two renames leaves no current file, but a complete temp file the loader picks up.
    private void Promote()
    {
        if (!_currentDamaged && File.Exists(Current)) File.Move(Current, Previous, overwrite: true);
        File.Move(Temp, Current, overwrite: true);
        _currentDamaged = false;
        DirectorySync.Flush(Folder);
    }

    /// <summary>
    /// Reads the newest intact generation. Damaged current or previous files are moved aside and
    /// reported; a damaged temp file is the remains of an interrupted write and is just removed.
    /// </summary>
    public ProfileFormat.Contents? Load()
    {
        var current = ReadCandidate(Current, isScratch: false);
        var previous = ReadCandidate(Previous, isScratch: false);
        var temp = ReadCandidate(Temp, isScratch: true);

        bool anyDamaged = _damagedCount > 0;
        ProfileFormat.Contents? best = null;
        foreach (var c in new[] { current, previous, temp })
            if (c is { } v && (best is null || v.Generation > best.Value.Generation)) best = v;

        if (temp is { } t)
        {
            if (best is { } b && b.Generation == t.Generation && (current is null || current.Value.Generation < t.Generation))
            {
                try { Promote(); }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                { _warn($"Profile: could not finish an interrupted save: {ex.Message}"); }
            }
            else TryDelete(Temp);
        }

        if (best is null && anyDamaged)
            _warn("Profile: no readable profile was found; starting from the defaults.");
        return best;
    }

    private ProfileFormat.Contents? ReadCandidate(string path, bool isScratch)
    {
        byte[] data;
        try
        {
            if (!File.Exists(path)) return null;
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            long length = fs.Length;
            data = new byte[Math.Min(length, ProfileFormat.MaxFileBytes + 1L)];
            fs.ReadExactly(data);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _warn($"Profile: cannot read '{path}': {ex.Message}");
            return null;
        }
        if (ProfileFormat.TryRead(data, out var contents, out string error)) return contents;
        if (isScratch) { TryDelete(path); return null; }
        _damagedCount++;
        string? aside = MoveAside(path);
        if (aside is null && path == Current) _currentDamaged = true;
        _warn(aside is null
            ? $"Profile: '{path}' is damaged ({error})."
            : $"Profile: '{path}' is damaged ({error}); kept as '{aside}'.");
        return null;
    }

    private string? MoveAside(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss.fff'Z'", CultureInfo.InvariantCulture);
        string target = $"{path}.bad-{stamp}";
        for (int n = 1; File.Exists(target); n++) target = $"{path}.bad-{stamp}-{n}";
        try
        {
            File.Move(path, target);
            DirectorySync.Flush(Folder);
            return target;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _warn($"Profile: cannot move '{path}' aside: {ex.Message}");
            return null;
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}

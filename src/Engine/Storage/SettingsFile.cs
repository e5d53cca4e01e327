using System.Globalization;
using System.Text;

namespace Vaultbreak.Engine.Storage;

/// <summary>
/// The player's settings as a small text file of "name = value" lines in the config folder, apart
/// from the profile (progress) so a player can read, copy or delete it. Reads come from memory;
/// changes are written soon after they are made (several in a row as one write), off the main
/// thread, atomically (a temporary file, flushed, renamed over the old one), and the file before
/// is kept as "settings.prev". A damaged or unreadable file leaves the defaults, or the previous
/// copy, in force and is said once; lines it does not understand are skipped.
/// </summary>
public sealed class SettingsFile : IDisposable
{
    public const string FileName = "settings.cfg";
    public const string PreviousName = "settings.prev";
    public const string TempName = "settings.tmp";
    /// <summary>A settings file is a few dozen lines; anything bigger is not ours.</summary>
    public const int MaxBytes = 256 * 1024;
    private const UnixFileMode FileMode600 = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    private readonly Action<string> _warn;
    private Task _writing = Task.CompletedTask;
    private bool _dirty;
    private double _dirtySince;

    private SettingsFile(string? folder, Action<string>? warn)
    {
        Folder = folder;
        _warn = warn ?? (_ => { });
    }

    /// <summary>Settings that live only as long as the process (tests, headless runs without a folder).</summary>
    public static SettingsFile InMemory() => new(null, null);

    /// <summary>Reads the settings in <paramref name="folder"/> (created owner-only when missing); a missing file gives an empty set.</summary>
    public static SettingsFile Open(string folder, Action<string>? warn = null)
    {
        var file = new SettingsFile(Path.GetFullPath(folder), warn);
        file.Load();
        return file;
    }

    public string? Folder { get; }
    public string? FilePath => Folder == null ? null : Path.Combine(Folder, FileName);
    /// <summary>Whether a settings file (or its previous copy) was found when it was opened.</summary>
    public bool Existed { get; private set; }
    /// <summary>Why the last write failed, or null once one succeeds.</summary>
    public string? LastWriteError { get; private set; }
    /// <summary>Raised after any value changes, with its name.</summary>
    public event Action<string>? Changed;

    public string? Get(string name) { lock (_gate) return _values.TryGetValue(name, out var v) ? v : null; }

    public bool Has(string name) { lock (_gate) return _values.ContainsKey(name); }

    /// <summary>All names that start with <paramref name="prefix"/>, in order.</summary>
    public List<string> NamesStartingWith(string prefix)
    {
        var names = new List<string>();
        lock (_gate) foreach (var k in _values.Keys) if (k.StartsWith(prefix, StringComparison.Ordinal)) names.Add(k);
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    public void Set(string name, string value)
    {
        if (!ValidName(name)) throw new ArgumentException($"'{name}' cannot be a setting's name", nameof(name));
        // One line per value: a newline would split it into two settings on the next read.
        value = value.Replace('\n', ' ').Replace('\r', ' ').Trim();
        lock (_gate)
        {
            if (_values.TryGetValue(name, out var old) && old == value) return;
            _values[name] = value;
            MarkDirty();
        }
        Changed?.Invoke(name);
    }

    public void Remove(string name)
    {
        lock (_gate)
        {
            if (!_values.Remove(name)) return;
            MarkDirty();
        }
        Changed?.Invoke(name);
    }

    public float GetFloat(string name, float fallback) =>
        float.TryParse(Get(name), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : fallback;

    public int GetInt(string name, int fallback) =>
        int.TryParse(Get(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;

    public bool GetBool(string name, bool fallback) => Get(name) switch
    {
        "on" or "true" or "1" => true,
        "off" or "false" or "0" => false,
        _ => fallback,
    };

    public void SetFloat(string name, float value) => Set(name, value.ToString("0.###", CultureInfo.InvariantCulture));
    public void SetInt(string name, int value) => Set(name, value.ToString(CultureInfo.InvariantCulture));
    public void SetBool(string name, bool value) => Set(name, value ? "on" : "off");

    private static bool ValidName(string name)
    {
        if (name.Length == 0 || name.Length > 100) return false;
        foreach (char c in name) if (!(char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-')) return false;
        return true;
    }

    private void MarkDirty()
    {
        if (!_dirty) _dirtySince = Environment.TickCount64 / 1000.0;
        _dirty = true;
    }

    /// <summary>Seconds a change waits for the ones that follow it (a slider being dragged) before it is written.</summary>
    public const double WriteDelaySeconds = 0.3;

    /// <summary>Writes pending changes once they have waited <see cref="WriteDelaySeconds"/>; the host calls this every frame.</summary>
    public void SaveIfDue()
    {
        lock (_gate)
        {
            if (!_dirty || Environment.TickCount64 / 1000.0 - _dirtySince < WriteDelaySeconds) return;
        }
        StartWrite();
    }

    /// <summary>Writes pending changes now and waits for them (at exit, and in tests).</summary>
    public void Flush()
    {
        StartWrite();
        Task writing;
        lock (_gate) writing = _writing;
        writing.Wait();
    }

    private void StartWrite()
    {
        if (Folder == null) { lock (_gate) _dirty = false; return; }
        lock (_gate)
        {
            if (!_dirty) return;
            _dirty = false;
            byte[] bytes = Encoding.UTF8.GetBytes(Compose());
            // In order, one at a time: a later snapshot never lands before an earlier one.
            _writing = _writing.ContinueWith(_ => Write(bytes), TaskScheduler.Default);
        }
    }

    private string Compose()
    {
        var sb = new StringBuilder("# Vaultbreak settings. Written by the game; a line it cannot read is skipped.\n");
        var names = new List<string>(_values.Keys);
        names.Sort(StringComparer.Ordinal);
        foreach (var n in names) sb.Append(n).Append(" = ").Append(_values[n]).Append('\n');
        return sb.ToString();
    }

    private void Write(byte[] bytes)
    {
        string folder = Folder!;
        string temp = Path.Combine(folder, TempName), current = Path.Combine(folder, FileName), previous = Path.Combine(folder, PreviousName);
        try
        {
            DataPaths.EnsureFolder(folder);
            foreach (var path in new[] { temp, current, previous })
                if (FileKind.Of(path) is not (FileKindValue.Missing or FileKindValue.Regular))
                    throw new IOException($"'{path}' is {FileKind.Describe(FileKind.Of(path))}, not a regular file");
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = FileMode600;
            using (var fs = new FileStream(temp, options))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            if (File.Exists(current)) File.Copy(current, previous, overwrite: true);
            File.Move(temp, current, overwrite: true);
            DirectorySync.Flush(folder);
            if (LastWriteError != null) _warn($"Settings: saving works again ({current}).");
            LastWriteError = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            if (LastWriteError == null) _warn($"Settings: could not save to {current}: {e.Message}");
            LastWriteError = e.Message;
            lock (_gate) MarkDirty(); // tried again with the next change or at exit
        }
    }

    private void Load()
    {
        string current = Path.Combine(Folder!, FileName), previous = Path.Combine(Folder!, PreviousName);
        if (TryRead(current, out var lines) || TryRead(previous, out lines))
        {
            Existed = true;
            Parse(lines!);
        }
    }

    private bool TryRead(string path, out string? text)
    {
        text = null;
        var kind = FileKind.Of(path);
        if (kind == FileKindValue.Missing) return false;
        if (kind != FileKindValue.Regular) { _warn($"Settings: '{path}' is {FileKind.Describe(kind)}, not a settings file; it is left alone."); return false; }
        try
        {
            if (new FileInfo(path).Length > MaxBytes) { _warn($"Settings: '{path}' is over {MaxBytes} bytes and is not read."); return false; }
            var bytes = File.ReadAllBytes(path);
            if (Array.IndexOf(bytes, (byte)0) >= 0) { _warn($"Settings: '{path}' is damaged (it holds NUL bytes) and is not read."); return false; }
            text = Encoding.UTF8.GetString(bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _warn($"Settings: cannot read '{path}': {e.Message}");
            return false;
        }
    }

    private void Parse(string text)
    {
        int skipped = 0;
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            int eq = line.IndexOf('=');
            string name = eq > 0 ? line[..eq].Trim() : "";
            if (!ValidName(name)) { skipped++; continue; }
            _values[name] = line[(eq + 1)..].Trim();
        }
        if (skipped > 0) _warn($"Settings: {skipped} line(s) of {FileName} could not be read and were skipped.");
    }

    public void Dispose() => Flush();
}

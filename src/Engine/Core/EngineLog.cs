namespace Vaultbreak.Engine.Core;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>
/// The engine's debug log. Thread-safe: background scene preparation and the profile writer
/// log from other threads. Warnings and errors are also kept for run reports. Lines written before
/// the file is opened are kept and written first. A message repeated fast (an error every frame) is
/// written a few times per window of time; the copies left out are counted in the next line written.
/// </summary>
public sealed class EngineLog : IDisposable
{
    /// <summary>Copies of one message written per window; the rest are counted.</summary>
    public const int RepeatsPerWindow = 3;
    public const long RepeatWindowMs = 10_000;
    private const int MaxTrackedMessages = 512;
    private const int MaxPendingLines = 2000;

    private sealed class Repeat { public long WindowStart; public int Written; public int Dropped; }

    private readonly object _gate = new();
    private readonly List<string> _problems = new();
    private readonly List<string> _recent = new();
    private readonly List<string> _pending = new();
    private readonly Dictionary<string, Repeat> _repeats = new(StringComparer.Ordinal);
    private TextWriter? _file;

    /// <summary>Milliseconds for the repeat windows; tests set their own.</summary>
    public Func<long> Milliseconds { get; set; } = () => Environment.TickCount64;

    public LogLevel ConsoleLevel { get; set; } = LogLevel.Warning;
    public bool DebugEnabled { get; set; }
    public string? FilePath { get; private set; }

    /// <summary>Raised for every line (after formatting); used by tests and the report.</summary>
    public event Action<LogLevel, string>? LineWritten;

    /// <summary>
    /// Starts writing to <paramref name="path"/>, lines so far first. With <paramref name="keepPrevious"/>
    /// the log of the last run is kept as "PATH.1". Only a regular file is ever replaced.
    /// </summary>
    public void OpenFile(string path, bool keepPrevious = false)
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            foreach (var p in keepPrevious ? new[] { path, path + ".1" } : new[] { path })
            {
                var kind = Storage.FileKind.Of(p, followLinks: false);
                if (kind is not (Storage.FileKindValue.Missing or Storage.FileKindValue.Regular))
                    throw new IOException($"'{p}' is {Storage.FileKind.Describe(kind)}, not a log file");
            }
            if (keepPrevious && File.Exists(path)) File.Move(path, path + ".1", overwrite: true);
            _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            FilePath = path;
            foreach (var line in _pending) _file.WriteLine(line);
            _pending.Clear();
        }
    }

    public void Debug(string message) { if (DebugEnabled) Write(LogLevel.Debug, message); }
    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);
    public void Exception(Exception ex, string context) => Write(LogLevel.Error, $"{context}: {ex}");

    public void Write(LogLevel level, string message)
    {
        lock (_gate)
        {
            if (!TakeRepeat(message, out int dropped)) return;
            string line = dropped == 0
                ? $"[{level.ToString().ToUpperInvariant()}] {message}"
                : $"[{level.ToString().ToUpperInvariant()}] {message} (and {dropped} more of the same left out)";
            WriteLine(level, line);
        }
        LineWritten?.Invoke(level, message);
    }

    private void WriteLine(LogLevel level, string line)
    {
        if (level >= LogLevel.Warning) _problems.Add(line);
        _recent.Add(line);
        if (_recent.Count > 200) _recent.RemoveAt(0);
        if (_file != null) _file.WriteLine(line);
        else if (_pending.Count < MaxPendingLines) _pending.Add(line);
        if (level >= ConsoleLevel) Console.Error.WriteLine(line);
    }

    // Whether this copy of the message is written, and how many copies before it were left out.
    private bool TakeRepeat(string message, out int dropped)
    {
        dropped = 0;
        long now = Milliseconds();
        if (!_repeats.TryGetValue(message, out var r))
        {
            if (_repeats.Count >= MaxTrackedMessages) _repeats.Clear();
            _repeats[message] = r = new Repeat { WindowStart = now };
        }
        if (now - r.WindowStart >= RepeatWindowMs)
        {
            dropped = r.Dropped;
            r.WindowStart = now;
            r.Written = 0;
            r.Dropped = 0;
        }
        if (r.Written >= RepeatsPerWindow) { r.Dropped++; return false; }
        r.Written++;
        return true;
    }

    /// <summary>Every warning and error written so far.</summary>
    public IReadOnlyList<string> Problems { get { lock (_gate) return _problems.ToArray(); } }
    public IReadOnlyList<string> Errors { get { lock (_gate) return _problems.Where(p => p.StartsWith("[ERROR]", StringComparison.Ordinal)).ToArray(); } }
    public IReadOnlyList<string> Recent { get { lock (_gate) return _recent.ToArray(); } }

    public void Dispose()
    {
        lock (_gate)
        {
            // The count of copies still held back goes in before the file closes.
            foreach (var (message, r) in _repeats)
                if (r.Dropped > 0) WriteLine(LogLevel.Info, $"[REPEATED] {r.Dropped} more of: {message}");
            _repeats.Clear();
            _file?.Dispose();
            _file = null;
        }
    }
}

namespace Vaultbreak.Engine.Core;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>
/// The engine's debug log. Thread-safe: background scene preparation and the profile writer
/// log from other threads. Warnings and errors are also kept for run reports.
/// </summary>
public sealed class EngineLog : IDisposable
{
    private readonly object _gate = new();
    private readonly List<string> _problems = new();
    private readonly List<string> _recent = new();
    private TextWriter? _file;

    public LogLevel ConsoleLevel { get; set; } = LogLevel.Warning;
    public bool DebugEnabled { get; set; }
    public string? FilePath { get; private set; }

    /// <summary>Raised for every line (after formatting); used by tests and the report.</summary>
    public event Action<LogLevel, string>? LineWritten;

    public void OpenFile(string path)
    {
        lock (_gate)
        {
            _file?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            FilePath = path;
        }
    }

    public void Debug(string message) { if (DebugEnabled) Write(LogLevel.Debug, message); }
    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);
    public void Exception(Exception ex, string context) => Write(LogLevel.Error, $"{context}: {ex}");

    public void Write(LogLevel level, string message)
    {
        string line = $"[{level.ToString().ToUpperInvariant()}] {message}";
        lock (_gate)
        {
            if (level >= LogLevel.Warning) _problems.Add(line);
            _recent.Add(line);
            if (_recent.Count > 200) _recent.RemoveAt(0);
            _file?.WriteLine(line);
            if (level >= ConsoleLevel) Console.Error.WriteLine(line);
        }
        LineWritten?.Invoke(level, message);
    }

    /// <summary>Every warning and error written so far.</summary>
    public IReadOnlyList<string> Problems { get { lock (_gate) return _problems.ToArray(); } }
    public IReadOnlyList<string> Errors { get { lock (_gate) return _problems.Where(p => p.StartsWith("[ERROR]", StringComparison.Ordinal)).ToArray(); } }
    public IReadOnlyList<string> Recent { get { lock (_gate) return _recent.ToArray(); } }

    public void Dispose()
    {
        lock (_gate) { _file?.Dispose(); _file = null; }
    }
}

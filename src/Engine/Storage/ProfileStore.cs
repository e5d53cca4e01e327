namespace Vaultbreak.Engine.Storage;

/// <summary>
/// The player's profile: ints and floats under string keys. Reads and writes are answered by an
/// in-memory copy at once; a writer thread saves every change, in order, as a whole new file
/// (written, synced, renamed into place), so the file on disk always holds a state that really
/// existed. A key holds one kind: reading an int key as a float (or the reverse) gives the default.
/// </summary>
public sealed class ProfileStore : IDisposable
{
    private static readonly TimeSpan DefaultRetryDelay = TimeSpan.FromSeconds(1);

    private readonly object _gate = new();
    private readonly Dictionary<string, ProfileValue> _values;
    private readonly ProfileFiles? _files;
    private readonly FileStream? _lock;
    private readonly Thread? _writer;
    private readonly Action<string> _warn;
    private readonly TimeSpan _retryDelay;
    private readonly List<KeyValuePair<string, ProfileValue>> _scratch = new();

    // Counts of changes: made, covered by the writer's last attempt, and safely on disk.
    private long _changes, _attempted, _persisted;
    private long _generation;
    private bool _stopping, _disposed;
    private string? _lastError;
    // What the newest file on disk holds, for reports: after a failed save it differs from _values.
    private Dictionary<string, ProfileValue> _onDisk = new(StringComparer.Ordinal);

    private ProfileStore(Dictionary<string, ProfileValue> values, Action<string>? warn)
    {
        _values = values;
        _warn = warn ?? (m => Console.Error.WriteLine(m));
    }

    private ProfileStore(string folder, Action<string>? warn, TimeSpan retryDelay)
        : this(new Dictionary<string, ProfileValue>(StringComparer.Ordinal), warn)
    {
        Folder = Path.GetFullPath(folder);
        _retryDelay = retryDelay;
        DataPaths.EnsureFolder(Folder);
        _files = new ProfileFiles(Folder, SafeWarn);
        _files.CheckKinds();
        _lock = _files.AcquireLock();
        try
        {
            if (_files.Load() is { } loaded)
            {
                foreach (var (k, v) in loaded.Values) _values[k] = v;
                _onDisk = new Dictionary<string, ProfileValue>(_values, StringComparer.Ordinal);
                _generation = loaded.Generation;
            }
        }
        catch
        {
            _lock.Dispose();
            throw;
        }
        _writer = new Thread(WriterLoop) { Name = "Profile writer", IsBackground = true };
        _writer.Start();
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
    }

    /// <summary>
    /// Opens (creating if needed) the profile in <paramref name="folder"/> and holds it until disposed.
    /// Throws <see cref="ProfileLockedException"/> when another process has it open. Warnings (damaged
    /// files, failed saves) go to <paramref name="warn"/>, from any thread. After a failed save the
    /// writer tries again every <paramref name="retryDelay"/> (1 s by default).
    /// </summary>
    public static ProfileStore Open(string folder, Action<string>? warn = null, TimeSpan? retryDelay = null) =>
        new(folder, warn, retryDelay ?? DefaultRetryDelay);

    /// <summary>A store that forgets everything when the process ends.</summary>
    public static ProfileStore CreateInMemory() => new(new Dictionary<string, ProfileValue>(StringComparer.Ordinal), null);

    /// <summary>The folder the profile lives in; null for an in-memory store.</summary>
    public string? Folder { get; }
    public bool IsPersistent => _files != null;

    /// <summary>The generation number of the newest file on disk.</summary>
    public long PersistedGeneration { get { lock (_gate) return _generation; } }

    /// <summary>The error of the last failed save, or null once a save has succeeded again.</summary>
    public string? LastWriteError { get { lock (_gate) return _lastError; } }

    public int GetInt(string key, int defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
            return _values.TryGetValue(key, out var v) && v.Kind == ProfileValueKind.Int ? v.IntValue : defaultValue;
    }

    public float GetFloat(string key, float defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
            return _values.TryGetValue(key, out var v) && v.Kind == ProfileValueKind.Float ? v.FloatValue : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, ProfileValue.FromInt(value));
    public void SetFloat(string key, float value) => Set(key, ProfileValue.FromFloat(value));

    /// <summary>For run reports and tests; the game reads every key with its default instead.</summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _values.ContainsKey(key);
    }

    public IReadOnlyDictionary<string, ProfileValue> Snapshot()
    {
        lock (_gate) return new Dictionary<string, ProfileValue>(_values, StringComparer.Ordinal);
    }

    /// <summary>The values of the newest file on disk (the in-memory ones for a store without files).</summary>
    public IReadOnlyDictionary<string, ProfileValue> PersistedSnapshot()
    {
        lock (_gate) return new Dictionary<string, ProfileValue>(_files == null ? _values : _onDisk, StringComparer.Ordinal);
    }

    private void Set(string key, ProfileValue value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (_values.TryGetValue(key, out var old) && old == value) return;
            _values[key] = value;
            if (_files == null) return;
            _changes++;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>
    /// Blocks until every change made so far is on disk, or the writer has tried and failed (the failure
    /// is logged and <see cref="LastWriteError"/> says why; the writer keeps retrying).
    /// </summary>
    public void Flush() => Flush(Timeout.InfiniteTimeSpan);

    /// <summary>As <see cref="Flush()"/>, giving up after <paramref name="timeout"/>; false if it gave up.</summary>
    public bool Flush(TimeSpan timeout)
    {
        if (_files == null) return true;
        long deadline = timeout == Timeout.InfiniteTimeSpan ? long.MaxValue : Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (_gate)
        {
            long wanted = _changes;
            while (_attempted < wanted && _writer!.IsAlive)
            {
                long left = deadline - Environment.TickCount64;
                if (left <= 0) return false;
                Monitor.Wait(_gate, (int)Math.Min(left, 100));
            }
            return true;
        }
    }

    private void WriterLoop()
    {
        bool finalRetryDone = false;
        while (true)
        {
            long target;
            long generation;
            lock (_gate)
            {
                while (true)
                {
                    if (_changes > _attempted) break;
                    bool behind = _persisted < _changes;
                    if (_stopping)
                    {
                        if (!behind || finalRetryDone) return;
                        finalRetryDone = true;
                        break;
                    }
                    if (behind) { if (!Monitor.Wait(_gate, _retryDelay)) break; }
                    else Monitor.Wait(_gate);
                }
                target = _changes;
                generation = ProfileFormat.NextGeneration(_generation);
                _scratch.Clear();
                foreach (var pair in _values) _scratch.Add(pair);
            }

            _scratch.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
            string? error = null;
            try
            {
                _files!.Commit(ProfileFormat.Write(generation, _scratch));
            }
            catch (Exception ex)
            {
                error = ex.Message;
            }

            // Only this thread changes _lastError. Warn before waking Flush, so a flush sees the log line.
            string? previousError;
            lock (_gate) previousError = _lastError;
            if (error == null && previousError != null) SafeWarn("Profile: saving works again.");
            // One line per kind of failure, not one per slider step.
            if (error != null && error != previousError)
                SafeWarn($"Profile: could not save to '{Folder}' ({error}); the last saved profile is kept and saving will be retried.");

            lock (_gate)
            {
                _attempted = Math.Max(_attempted, target);
                if (error == null)
                {
                    _persisted = target;
                    _generation = generation;
                    var saved = new Dictionary<string, ProfileValue>(_scratch.Count, StringComparer.Ordinal);
                    foreach (var (k, v) in _scratch) saved[k] = v;
                    _onDisk = saved;
                }
                _lastError = error;
                Monitor.PulseAll(_gate);
            }
        }
    }

    private void SafeWarn(string message)
    {
        try { _warn(message); }
        catch (Exception) { /* a broken log must not stop saving */ }
    }

    // A last chance when the host forgot to dispose; a stuck disk must not keep the process alive.
    private void OnProcessExit(object? sender, EventArgs e) => Flush(TimeSpan.FromSeconds(5));

    /// <summary>Saves what is pending, stops the writer and releases the folder.</summary>
    public void Dispose()
    {
        if (_files == null) { _disposed = true; return; }
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
        }
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        Flush();
        lock (_gate) { _stopping = true; Monitor.PulseAll(_gate); }
        _writer!.Join();
        _lock!.Dispose();
    }
}

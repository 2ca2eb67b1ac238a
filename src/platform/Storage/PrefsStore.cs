using System.Globalization;
using Shellstep.Platform.Diagnostics;

namespace Shellstep.Platform.Storage;

/// <summary>
/// Persistent key-value store of 32-bit ints and floats, backed by a JSON file.
/// <para>
/// Reads and writes are main-thread only and change memory at once. <see cref="EndOfFrame"/> hands
/// an immutable snapshot to a background writer when something changed; the writer replaces the
/// file atomically (temporary file, flush to disk, rename) and only ever writes the newest snapshot
/// it has, so the frame never waits for the disk. <see cref="Flush"/> waits until the latest state is
/// on disk (exit); at a scene load <see cref="SaveSoon"/> starts
/// the write and <see cref="WaitForSaved"/> waits for it once the next scene is built.
/// </para>
/// <para>
/// A file that cannot be parsed is renamed aside and play starts from defaults. A file that exists
/// but cannot be read (permissions, a folder in its place) is left alone and the store runs in
/// memory only for the session: overwriting it could destroy progress we simply could not see.
/// </para>
/// <para>
/// Writes go through <see cref="AtomicFile"/>: a fresh temporary name each time, the folder synced
/// after the rename, a symbolic link written through. Top-level members of the file the store does
/// not know are written back unchanged. While saving fails, <see cref="Problem"/> says why.
/// </para>
/// </summary>
public sealed class PrefsStore : IDisposable
{
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private readonly List<KeyValuePair<string, string>> _extras = [];
    private string? _notSaving;
    private bool _dirty;
    private long _version;
    private long _awaited;
    private bool _disposed;

    // Shared with the writer thread, guarded by _gate.
    private readonly object _gate = new();
    private PrefsSnapshot? _pending;
    private long _completedVersion;
    private bool _lastWriteFailed;
    private volatile string? _writeFailure;
    private bool _stopping;
    private Thread? _writer;

    // Touched only by whoever writes (the writer thread, or the caller once disposed).
    private bool _failureReported;

    /// <summary>Runs on the writer thread before each file write; lets tests make the disk slow.</summary>
    internal Action? BeforeWrite { get; set; }

    /// <param name="filePath">The backing file, or null for a store that lives in memory only.</param>
    public PrefsStore(string? filePath) : this(filePath, null)
    {
    }

    /// <param name="filePath">The backing file, or null for a store that lives in memory only.</param>
    /// <param name="readOnlyReason">When given, the file is read but never written, moved or
    /// cleaned (another process owns the folder); <see cref="Problem"/> reports this reason.</param>
    public PrefsStore(string? filePath, string? readOnlyReason)
    {
        if (filePath is null) return;
        var full = Path.GetFullPath(filePath);
        if (readOnlyReason != null)
        {
            LoadReadOnly(full);
            _notSaving = readOnlyReason;
            return;
        }
        _path = Load(full);
        if (_path != null) AtomicFile.ClearStaleTemps(AtomicFile.ResolveTarget(_path));
        if (_path != null) PrefsSnapshot.PrepareAhead();
    }

    /// <summary>
    /// Why progress is not being saved right now, in plain words with the file, or null while it
    /// is: the last write failed (cleared by the next write that works), or the file could not be
    /// read or was given read-only, so the store runs in memory for the session. A store created
    /// without a file reports nothing: that is what it was asked for.
    /// </summary>
    public string? Problem => _notSaving ?? _writeFailure;

    /// <summary>True while <see cref="Problem"/> is a failed write, which the next change retries
    /// (rather than a file the store will not touch this session).</summary>
    public bool IsRetrying => _notSaving == null && _writeFailure != null;

    /// <summary>The file the store saves to; null when it runs in memory only.</summary>
    public string? FilePath => _path;

    public bool IsPersistent => _path is not null;

    /// <summary>True when something changed since the last snapshot was taken.</summary>
    public bool IsDirty => _dirty;

    /// <summary>A sorted copy of the int table (for state dumps).</summary>
    public IReadOnlyDictionary<string, int> Ints => new SortedDictionary<string, int>(_ints, StringComparer.Ordinal);

    /// <summary>A sorted copy of the float table (for state dumps).</summary>
    public IReadOnlyDictionary<string, float> Floats => new SortedDictionary<string, float>(_floats, StringComparer.Ordinal);

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _ints.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _floats.TryGetValue(key, out var v) ? v : defaultValue;
    }

    /// <summary>
    /// Reads an int that must lie in [<paramref name="min"/>, <paramref name="max"/>] to be used. A
    /// stored value outside it (a hand-edited or damaged file) gives <paramref name="defaultValue"/>
    /// and one warning line per key, repeated only after the key has been written again.
    /// </summary>
    public int GetIntWithin(string key, int defaultValue, int min, int max)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!_ints.TryGetValue(key, out var v)) return defaultValue;
        if (v >= min && v <= max) return v;
        WarnUnusable(key, v.ToString(CultureInfo.InvariantCulture), $"{min} to {max}", defaultValue.ToString(CultureInfo.InvariantCulture));
        return defaultValue;
    }

    /// <summary>
    /// Reads a float that must be finite and lie in [<paramref name="min"/>, <paramref name="max"/>]
    /// to be used; otherwise as <see cref="GetIntWithin"/>.
    /// </summary>
    public float GetFloatWithin(string key, float defaultValue, float min, float max)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!_floats.TryGetValue(key, out var v)) return defaultValue;
        if (float.IsFinite(v) && v >= min && v <= max) return v;
        WarnUnusable(key, v.ToString(CultureInfo.InvariantCulture), $"{min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}",
            defaultValue.ToString(CultureInfo.InvariantCulture));
        return defaultValue;
    }

    private void WarnUnusable(string key, string value, string range, string fallback)
    {
        if (!_warned.Add(key)) return;
        Debug.LogWarning($"prefs: stored \"{key}\" = {value} is not usable (expected {range}); using {fallback}");
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _ints.ContainsKey(key) || _floats.ContainsKey(key);
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_ints.TryGetValue(key, out var old) && old == value) return;
        _floats.Remove(key);
        _ints[key] = value;
        _warned.Remove(key);
        _dirty = true;
    }

    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Compare bits: 0 and -0 are different values to store, NaN is the same NaN.
        if (_floats.TryGetValue(key, out var old) && BitConverter.SingleToInt32Bits(old) == BitConverter.SingleToInt32Bits(value)) return;
        _ints.Remove(key);
        _floats[key] = value;
        _warned.Remove(key);
        _dirty = true;
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_ints.Remove(key) | _floats.Remove(key)) _dirty = true;
    }

    public void DeleteAll()
    {
        if (_ints.Count == 0 && _floats.Count == 0) return;
        _ints.Clear();
        _floats.Clear();
        _dirty = true;
    }

    /// <summary>Called by the engine at the end of every frame. Costs nothing when nothing changed.</summary>
    public void EndOfFrame()
    {
        if (!_dirty) return;
        _dirty = false;
        if (_path is null) return;
        Submit(PrefsSnapshot.Capture(_ints, _floats, ++_version, _extras));
    }

    /// <summary>Blocks until the latest state is on disk (or its write has failed and been reported).</summary>
    public void Flush()
    {
        SaveSoon();
        WaitForSaved();
    }

    /// <summary>
    /// Hands the latest state to the writer without waiting for the disk (a scene change: the file
    /// is written while the next scene is built), to be waited for with <see cref="WaitForSaved"/>
    /// before anything depends on it (the next scene's start, the end of the run). A failed write is
    /// retried here. Later states are written after it, never before: the writer takes one at a time
    /// and only ever the newest.
    /// </summary>
    public void SaveSoon()
    {
        if (_path is null) { _dirty = false; return; }
        // Scene loads and exit are the moments that must not lose data.
        lock (_gate) if (_lastWriteFailed) _dirty = true;
        EndOfFrame();
        _awaited = _version;
    }

    /// <summary>Blocks until the state <see cref="SaveSoon"/> handed over last is on disk (or its
    /// write has failed and been reported); at once when it already is.</summary>
    public void WaitForSaved()
    {
        var target = _awaited;
        lock (_gate)
            while (_completedVersion < target)
                Monitor.Wait(_gate);
    }

    /// <summary>As <see cref="WaitForSaved()"/>, waiting at most <paramref name="timeout"/>: true once the
    /// state handed over last is on disk (or its write has failed and been reported), false when
    /// the time ran out first (a scene switched in over standing frames waits a slice a frame).</summary>
    public bool WaitForSaved(TimeSpan timeout)
    {
        var target = _awaited;
        var deadline = DateTime.UtcNow + timeout;
        lock (_gate)
        {
            while (_completedVersion < target)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_gate, left);
            }
        }
        return true;
    }

    /// <summary>
    /// Waits, at most <paramref name="timeout"/>, until the writer has written every snapshot already
    /// handed to it; takes no new one. Safe from any thread (a crash handler away from the main
    /// thread, which owns the values). False when the time ran out.
    /// </summary>
    public bool WaitForWriter(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (_gate)
        {
            var target = _version;
            while (_completedVersion < target)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || Thread.CurrentThread == _writer) return false;
                Monitor.Wait(_gate, left);
            }
        }
        return true;
    }

    /// <summary>Flushes and stops the writer. Later changes are still saved, synchronously.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        Flush();
        Thread? writer;
        lock (_gate)
        {
            _stopping = true;
            writer = _writer;
            Monitor.PulseAll(_gate);
        }
        writer?.Join();
        _disposed = true;
    }

    /// <summary>Starts the writer thread now rather than with the first change to save (a run's
    /// first frames of play, where starting a thread costs half a millisecond). Nothing is written
    /// until there is something to write; a store that never writes to a file starts none.</summary>
    public void StartWriter()
    {
        if (_path is null || _disposed) return;
        lock (_gate)
        {
            if (_writer != null || _stopping) return;
            _writer = new Thread(WriterLoop) { IsBackground = true, Name = "prefs writer" };
            _writer.Start();
        }
    }

    private void Submit(PrefsSnapshot snapshot)
    {
        if (_disposed)
        {
            Complete(snapshot, Write(snapshot));
            return;
        }
        lock (_gate)
        {
            // Replacing an unwritten snapshot is the coalescing: only the newest matters.
            _pending = snapshot;
            if (_writer is null)
            {
                _writer = new Thread(WriterLoop) { IsBackground = true, Name = "prefs writer" };
                _writer.Start();
            }
            else
            {
                Monitor.PulseAll(_gate);
            }
        }
    }

    private void WriterLoop()
    {
        while (true)
        {
            PrefsSnapshot snapshot;
            lock (_gate)
            {
                while (_pending is null && !_stopping) Monitor.Wait(_gate);
                if (_pending is null) return;
                snapshot = _pending;
                _pending = null;
            }
            Complete(snapshot, Write(snapshot));
        }
    }

    private void Complete(PrefsSnapshot snapshot, string? failure)
    {
        lock (_gate)
        {
            _completedVersion = snapshot.Version;
            _lastWriteFailed = failure != null;
            _writeFailure = failure;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Writes the snapshot; returns null, or what failed in plain words.</summary>
    private string? Write(PrefsSnapshot snapshot)
    {
        var path = _path!;
        try
        {
            BeforeWrite?.Invoke();
            AtomicFile.Write(path, PrefsJson.Serialize(snapshot));
            if (_failureReported)
            {
                _failureReported = false;
                Debug.Log($"prefs: saving to {path} works again");
            }
            return null;
        }
        catch (Exception e)
        {
            var failure = $"{Path.GetDirectoryName(path)} cannot be written ({FileProblem.Describe(e)})";
            // One line per run of failures, not one per frame.
            if (!_failureReported)
            {
                _failureReported = true;
                Debug.LogError($"prefs: cannot save {path}: {e.Message}; values stay in memory and saving is retried on the next change");
            }
            return failure;
        }
    }

    /// <summary>Loads the file; returns the path to save to, or null when the store must stay in memory.</summary>
    private string? Load(string path)
    {
        var target = AtomicFile.Load(path, "prefs", "progress",
            (byte[] bytes, out string reason) => PrefsJson.TryParse(bytes, _ints, _floats, _extras, out reason),
            () => { _ints.Clear(); _floats.Clear(); _extras.Clear(); }, out var notSaving);
        if (notSaving != null) _notSaving = notSaving;
        return target;
    }

    /// <summary>Reads what the file holds, touching nothing; an unusable file reads as empty.</summary>
    private void LoadReadOnly(string path)
    {
        try
        {
            if (!PrefsJson.TryParse(File.ReadAllBytes(path), _ints, _floats, _extras, out _))
            {
                _ints.Clear();
                _floats.Clear();
                _extras.Clear();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Missing or unreadable: defaults, as for any other start.
        }
    }
}

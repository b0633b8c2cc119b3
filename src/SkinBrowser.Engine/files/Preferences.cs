using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace SkinBrowser.Platform;

/// <summary>
/// A durable key-value store of ints and strings in one JSON file. Each key holds one value, an int or a
/// string; a get of the other kind sees the default. A change is in memory at once and written by a background
/// writer, through <see cref="AtomicFile"/>, so no frame waits on the disk and a crash or kill leaves either an
/// older or a newer file whole; the writer writes the latest state, so changes that come faster than the disk
/// are written together. A change is acknowledged, that is on disk, once <see cref="Flush"/> has returned after
/// it: the app flushes when it ends.
/// <para>
/// A file that is not a JSON object is set aside under another name, reported once, and the store starts empty.
/// In a JSON object each entry is judged alone: one the store cannot take (neither an int nor a string, nested
/// too deep, not valid JSON, over <see cref="MaxFileBytes"/>, or beyond that size in total) is dropped and
/// reported, the valid entries are kept in the live file, and the original is set aside.
/// </para>
/// </summary>
public sealed class Preferences : IDisposable
{
    /// <summary>The preferences file's size limit by default: far above what favourites and unlocks need.</summary>
    public const long DefaultMaxFileBytes = 8L * 1024 * 1024;

    /// <summary>Dropped entries reported one by one; the rest are counted in one more line.</summary>
    private const int ReportedDrops = 20;

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = true,
    };

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly string _path;
    private readonly DebugLog _log;
    private readonly object _gate = new();
    private Thread? _writer;
    private long _changes;
    private long _written;
    private bool _stopping;

    /// <param name="maxFileBytes">The most of the file that is read and kept; entries beyond it are dropped.</param>
    public Preferences(string filePath, DebugLog log, long maxFileBytes = DefaultMaxFileBytes)
    {
        ArgumentNullException.ThrowIfNull(filePath);
        ArgumentNullException.ThrowIfNull(log);
        _path = Path.GetFullPath(filePath);
        _log = log;
        MaxFileBytes = Math.Max(1, maxFileBytes);
        Load();
    }

    public string FilePath => _path;

    public long MaxFileBytes { get; }

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var value) && value is int number ? number : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var value) && value is string text ? text : defaultValue;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void SetInt(string key, int value) => Set(key, value);

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, value);
    }

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            if (_values.Remove(key))
            {
                Changed();
            }
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            _values.Clear();
            Changed();
        }
    }

    /// <summary>Waits until every change made before the call is on disk (or its write has failed and been reported).</summary>
    public void Flush()
    {
        lock (_gate)
        {
            var target = _changes;
            while (_written < target && _writer is not null)
            {
                Monitor.Wait(_gate);
            }
        }
    }

    /// <summary>Writes out what is pending and stops the writer.</summary>
    public void Dispose()
    {
        Flush();
        Thread? writer;
        lock (_gate)
        {
            _stopping = true;
            writer = _writer;
            Monitor.PulseAll(_gate);
        }
        writer?.Join();
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            // An unchanged value is already on its way to the disk.
            if (_values.TryGetValue(key, out var old) && old.Equals(value))
            {
                return;
            }
            _values[key] = value;
            Changed();
        }
    }

    /// <summary>Under the gate: one more change for the writer.</summary>
    private void Changed()
    {
        _changes++;
        if (_writer is null && !_stopping)
        {
            _writer = new Thread(WriteChanges) { IsBackground = true, Name = "Preferences writer" };
            _writer.Start();
        }
        Monitor.PulseAll(_gate);
    }

    private void WriteChanges()
    {
        while (true)
        {
            long version;
            KeyValuePair<string, object>[] entries;
            lock (_gate)
            {
                while (_written == _changes && !_stopping)
                {
                    Monitor.Wait(_gate);
                }
                if (_written == _changes)
                {
                    _writer = null;
                    Monitor.PulseAll(_gate);
                    return;
                }
                version = _changes;
                entries = [.. _values];
            }
            Save(entries);
            lock (_gate)
            {
                _written = version;
                Monitor.PulseAll(_gate);
            }
        }
    }

    private void Load()
    {
        PreferencesScan scan;
        string? problem;
        try
        {
            if (!File.Exists(_path))
            {
                return;
            }
            using var stream = new FileStream(_path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            scan = PreferencesScan.Read(stream, MaxFileBytes, out problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Preferences could not be read from {_path}: {e.Message}");
            return;
        }
        if (problem is not null)
        {
            SetAside(problem, "starting empty");
            return;
        }
        foreach (var (name, value) in scan.Kept)
        {
            // A later entry of the same name wins, as JSON readers have it.
            _values[name] = value;
        }
        if (scan.Dropped.Count == 0)
        {
            return;
        }
        foreach (var (name, why) in scan.Dropped.Take(ReportedDrops))
        {
            _log.WriteOutside(LogLevel.Error, "Preferences entry ", $"{name} in {_path} {why}; dropped.");
        }
        if (scan.Dropped.Count > ReportedDrops)
        {
            _log.Error($"{scan.Dropped.Count - ReportedDrops} more entries of {_path} were dropped.");
        }
        // The live file keeps the entries that were good; the original stays beside it for whoever wants it.
        if (SetAside($"{scan.Dropped.Count} entries that cannot be kept", "keeping the valid entries"))
        {
            lock (_gate)
            {
                Changed();
            }
        }
    }

    /// <summary>Moves the file aside under a free name; false when it could not be moved.</summary>
    private bool SetAside(string problem, string outcome)
    {
        for (var n = 1; ; n++)
        {
            var aside = $"{_path}.damaged-{n}";
            if (File.Exists(aside))
            {
                continue;
            }
            try
            {
                File.Move(_path, aside);
                _log.Error($"Preferences file {_path} is damaged ({problem}); set aside as {aside}, {outcome}.");
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Error($"Preferences file {_path} is damaged ({problem}) and could not be set aside ({e.Message}); {outcome}.");
                return false;
            }
        }
    }

    private void Save(KeyValuePair<string, object>[] entries)
    {
        var buffer = new ArrayBufferWriter<byte>(1024);
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in entries)
            {
                if (value is int number)
                {
                    writer.WriteNumber(key, number);
                }
                else
                {
                    writer.WriteString(key, (string)value);
                }
            }
            writer.WriteEndObject();
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            AtomicFile.Write(_path, buffer.WrittenSpan);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Preferences could not be saved to {_path}: {e.Message}");
        }
    }
}

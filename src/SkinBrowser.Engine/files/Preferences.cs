using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace SkinBrowser.Platform;

/// <summary>
/// A durable key-value store of ints and strings in one JSON file. Each key holds one value, an int or a
/// string; a get of the other kind sees the default. Every write is on disk before it returns, through
/// <see cref="AtomicFile"/>, so a crash or kill leaves either the old or the new file whole. A file that is not
/// a JSON object is set aside under another name, reported once, and the store starts empty; a JSON object with
/// some entries of the wrong kind keeps its valid entries, each dropped entry is reported, and the original is
/// set aside.
/// </summary>
public sealed class Preferences
{
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = true,
    };

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly string _path;
    private readonly DebugLog _log;

    public Preferences(string filePath, DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(filePath);
        ArgumentNullException.ThrowIfNull(log);
        _path = Path.GetFullPath(filePath);
        _log = log;
        Load();
    }

    public string FilePath => _path;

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
        if (_values.Remove(key))
        {
            Save();
        }
    }

    public void DeleteAll()
    {
        _values.Clear();
        Save();
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // An unchanged value is already on disk.
        if (_values.TryGetValue(key, out var old) && old.Equals(value))
        {
            return;
        }
        _values[key] = value;
        Save();
    }

    private void Load()
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(_path))
            {
                return;
            }
            bytes = File.ReadAllBytes(_path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Preferences could not be read from {_path}: {e.Message}");
            return;
        }
        var dropped = new List<string>();
        if (!TryParse(bytes, _values, dropped, out var problem))
        {
            _values.Clear();
            SetAside(problem, "starting empty");
            return;
        }
        if (dropped.Count > 0)
        {
            foreach (var entry in dropped)
            {
                _log.Error($"Preferences entry {entry} in {_path} is neither an int nor a string; dropped.");
            }
            // The live file keeps the entries that were good; the original stays beside it for whoever wants it.
            if (SetAside($"{dropped.Count} entries of the wrong kind", "keeping the valid entries"))
            {
                Save();
            }
        }
    }

    private static bool TryParse(byte[] bytes, Dictionary<string, object> into, List<string> dropped, out string problem)
    {
        try
        {
            using var document = JsonDocument.Parse(bytes);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "it does not hold a JSON object";
                return false;
            }
            foreach (var entry in document.RootElement.EnumerateObject())
            {
                switch (entry.Value.ValueKind)
                {
                    case JsonValueKind.String:
                        into[entry.Name] = entry.Value.GetString()!;
                        break;
                    case JsonValueKind.Number when entry.Value.TryGetInt32(out var number):
                        into[entry.Name] = number;
                        break;
                    default:
                        // A later entry of the same name may still be good; the last good one wins as JSON readers do.
                        dropped.Add(JsonSerializer.Serialize(entry.Name));
                        break;
                }
            }
            problem = "";
            return true;
        }
        catch (JsonException e)
        {
            problem = e.Message;
            return false;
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

    private void Save()
    {
        var buffer = new ArrayBufferWriter<byte>(1024);
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in _values)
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

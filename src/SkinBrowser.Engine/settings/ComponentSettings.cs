using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace SkinBrowser.Platform;

/// <summary>Raised for a settings file or a --set value that cannot be used; the message names the key.</summary>
public sealed class SettingsException(string message) : Exception(message);

/// <summary>
/// Values for the fields of components marked <see cref="SettingAttribute"/>, keyed "Component.field". A field
/// whose type is a record of simple members is set member by member ("Component.field.member"). Defaults live
/// in the components themselves; a settings file overrides them, and command-line values override the file. The
/// values are written into each component after the scene has built it and before its creation runs. A value
/// outside the range its field declares is refused, as is a number that is not finite.
/// </summary>
public sealed class ComponentSettings
{
    private readonly Dictionary<string, Dictionary<string, object?>> _values = new(StringComparer.Ordinal);
    // Read on the first key looked up: the scan of the assemblies' types is most of a start's settings time, and a
    // start with no settings file and no --set never needs it before its window is open.
    private readonly Lazy<IReadOnlyDictionary<string, Type>> _types;

    /// <param name="componentTypes">The component types whose fields may be set.</param>
    public ComponentSettings(IEnumerable<Type> componentTypes)
    {
        _types = new(() => componentTypes.ToDictionary(t => t.Name, StringComparer.Ordinal));
    }

    /// <summary>The configurable components of <paramref name="assemblies"/> and of the engine itself (the video player, ...).</summary>
    public static IEnumerable<Type> ComponentTypesOf(params Assembly[] assemblies) =>
        assemblies.Append(typeof(Component).Assembly).Distinct().SelectMany(a => a.GetTypes())
            .Where(t => t.IsSubclassOf(typeof(Component)) && !t.IsAbstract && (t.IsPublic || t.IsNestedPublic) && SettableFields(t).Any());

    public IEnumerable<string> Keys => _values.SelectMany(p => p.Value.Keys.Select(f => p.Key + "." + f));

    /// <summary>Sets a field of <typeparamref name="TComponent"/> from code, checked as a --set value is.</summary>
    public void Set<TComponent>(string field, object? value) where TComponent : Component
    {
        var key = typeof(TComponent).Name + "." + field;
        var path = PathOf(key);
        Store(key, path, Checked(key, path, value));
    }

    /// <summary>Whether a field of <typeparamref name="TComponent"/> was configured, and to what.</summary>
    public bool TryGet<TComponent>(string field, out object? value) where TComponent : Component =>
        TryGet(typeof(TComponent).Name + "." + field, out value);

    /// <summary>
    /// Reads the settings file when there is one; a file that was asked for by name (<paramref name="required"/>)
    /// must exist. A file over <paramref name="maxBytes"/> is refused unread.
    /// </summary>
    public void LoadFileIfPresent(string path, bool required, long maxBytes)
    {
        // A folder in the file's place is a mistake to name, at the default place too: it holds no settings.
        if (Directory.Exists(path))
        {
            throw new SettingsException($"Settings file {path} is a folder, not a file.");
        }
        if (File.Exists(path))
        {
            LoadFile(path, maxBytes);
        }
        else if (required)
        {
            throw new SettingsException($"Settings file {path} does not exist.");
        }
    }

    /// <summary>Reads a file of the form { "Component": { "field": value, ... }, ... }, of at most <paramref name="maxBytes"/>.</summary>
    public void LoadFile(string path, long maxBytes)
    {
        var read = UserFile.ReadAtMost(Path.Combine(Environment.CurrentDirectory, path), maxBytes);
        if (read.Status == UserFileReadStatus.TooLarge)
        {
            throw new SettingsException($"Settings file {path} is over the {maxBytes} bytes of {nameof(InputLimits)}.{nameof(InputLimits.FileBytes)}.{nameof(FileLimits.Settings)} ({read.Detail}).");
        }
        JsonDocument doc;
        try
        {
            doc = read.Status == UserFileReadStatus.Read ? JsonDocument.Parse(read.Text()) : throw new IOException(read.Detail);
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            throw new SettingsException($"Settings file {path} is not readable JSON: {e.Message}");
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new SettingsException($"Settings file {path} must hold one JSON object of components.");
            }
            foreach (var component in doc.RootElement.EnumerateObject())
            {
                if (component.Value.ValueKind != JsonValueKind.Object)
                {
                    throw new SettingsException($"Setting {component.Name}: expected an object of fields.");
                }
                foreach (var field in component.Value.EnumerateObject())
                {
                    LoadJsonValue(component.Name + "." + field.Name, field.Value);
                }
            }
        }
    }

    private void LoadJsonValue(string key, JsonElement value)
    {
        var path = PathOf(key, allowRecord: true);
        if (path.IsRecord)
        {
            if (value.ValueKind != JsonValueKind.Object)
            {
                throw new SettingsException($"Setting '{key}': expected an object of {string.Join(", ", RecordMembers(path.ValueType).Select(m => m.Name))}.");
            }
            foreach (var member in value.EnumerateObject())
            {
                LoadJsonValue(key + "." + member.Name, member.Value);
            }
            return;
        }
        Store(key, path, Checked(key, path, ConvertJson(key, path.ValueType, value)));
    }

    /// <summary>Takes one "Component.field=value" from the command line.</summary>
    public void Set(string assignment)
    {
        var eq = assignment.IndexOf('=', StringComparison.Ordinal);
        if (eq <= 0)
        {
            throw new SettingsException($"Setting '{assignment}': expected Component.field=value.");
        }
        var key = assignment[..eq].Trim();
        var text = assignment[(eq + 1)..];
        var path = PathOf(key);
        Store(key, path, Checked(key, path, ConvertText(key, path.ValueType, text)));
    }

    public bool TryGet(string key, out object? value)
    {
        value = null;
        var dot = key.IndexOf('.', StringComparison.Ordinal);
        return dot > 0 && _values.TryGetValue(key[..dot], out var fields) && fields.TryGetValue(key[(dot + 1)..], out value);
    }

    /// <summary>Writes the configured fields into <paramref name="component"/>.</summary>
    public void Apply(Component component)
    {
        if (!_values.TryGetValue(component.GetType().Name, out var fields))
        {
            return;
        }
        foreach (var (name, value) in fields)
        {
            SettingPath.Parse(component.GetType(), name)?.Write(component, value);
        }
    }

    /// <summary>
    /// Checks the configured records whose members must agree with each other (<see cref="ICheckedSetting"/>),
    /// each with its component's defaults under the configured values; call it once every value is in.
    /// </summary>
    public void CheckRecords()
    {
        foreach (var (typeName, fields) in _values)
        {
            var type = _types.Value[typeName];
            var checkedFields = SettableFields(type).Where(f => typeof(ICheckedSetting).IsAssignableFrom(f.FieldType)).ToList();
            if (checkedFields.Count == 0)
            {
                continue;
            }
            var sample = Activator.CreateInstance(type)!;
            foreach (var (name, value) in fields)
            {
                SettingPath.Parse(type, name)?.Write(sample, value);
            }
            foreach (var field in checkedFields)
            {
                if (field.GetValue(sample) is ICheckedSetting record && record.Problem() is { } problem)
                {
                    throw new SettingsException($"Setting '{typeName}.{field.Name}': {problem}.");
                }
            }
        }
    }

    /// <summary>Every settable field with its type and default, for --help.</summary>
    public IEnumerable<string> Describe()
    {
        foreach (var type in _types.Value.Values.OrderBy(t => t.Name, StringComparer.Ordinal))
        {
            object? sample = null;
            try
            {
                sample = Activator.CreateInstance(type);
            }
            catch (MissingMethodException)
            {
            }
            foreach (var f in SettableFields(type))
            {
                var value = sample is null ? null : f.GetValue(sample);
                if (SettingPath.IsRecordType(f.FieldType))
                {
                    foreach (var member in RecordMembers(f.FieldType))
                    {
                        var memberValue = value is null ? null : SettingPath.ReadMember(member, value);
                        var memberRange = member.GetCustomAttribute<SettingAttribute>()?.DescribeRange() ?? "";
                        yield return $"{type.Name}.{f.Name}.{member.Name} ({FriendlyName(SettingPath.MemberType(member))}{memberRange}) = {FormatDefault(memberValue)}";
                    }
                    continue;
                }
                var range = f.GetCustomAttribute<SettingAttribute>()!.DescribeRange();
                yield return $"{type.Name}.{f.Name} ({FriendlyName(f.FieldType)}{range}) = {FormatDefault(value)}";
            }
        }
    }

    private static IEnumerable<FieldInfo> SettableFields(Type type) =>
        type.GetFields(BindingFlags.Instance | BindingFlags.Public).Where(IsSettable);

    private static bool IsSettable(FieldInfo f) =>
        !f.IsInitOnly && (SettingPath.IsSimple(f.FieldType) || SettingPath.IsRecordType(f.FieldType)) && f.IsDefined(typeof(SettingAttribute), inherit: false);

    private static IEnumerable<MemberInfo> RecordMembers(Type record) => SettingPath.RecordMembers(record);

    private SettingPath PathOf(string key, bool allowRecord = false)
    {
        var dot = key.IndexOf('.', StringComparison.Ordinal);
        if (dot <= 0 || dot == key.Length - 1)
        {
            throw new SettingsException($"Setting '{key}': expected Component.field.");
        }
        var typeName = key[..dot];
        if (!_types.Value.TryGetValue(typeName, out var type))
        {
            throw new SettingsException($"Setting '{key}': there is no component {typeName}.");
        }
        var fieldPath = key[(dot + 1)..];
        var path = SettingPath.Parse(type, fieldPath);
        if (path is null || !IsSettable(path.Field))
        {
            throw new SettingsException($"Setting '{key}': {typeName} has no settable field {fieldPath}.");
        }
        if (path.IsRecord && !allowRecord)
        {
            throw new SettingsException($"Setting '{key}': a record; set one of its members ({string.Join(", ", RecordMembers(path.ValueType).Select(m => fieldPath + "." + m.Name))}).");
        }
        return path;
    }

    private static object? Checked(string key, SettingPath path, object? value)
    {
        if (value is not null && !path.ValueType.IsInstanceOfType(value))
        {
            throw new SettingsException($"Setting '{key}': expected {FriendlyName(path.ValueType)}.");
        }
        var problem = path.Setting.Check(value);
        if (problem is not null)
        {
            throw new SettingsException($"Setting '{key}': {problem}.");
        }
        return value;
    }

    private void Store(string key, SettingPath path, object? value)
    {
        var typeName = key[..key.IndexOf('.', StringComparison.Ordinal)];
        if (!_values.TryGetValue(typeName, out var fields))
        {
            _values[typeName] = fields = new Dictionary<string, object?>(StringComparer.Ordinal);
        }
        fields[path.Text] = value;
    }

    private static object? ConvertJson(string key, Type type, JsonElement value)
    {
        try
        {
            return value.ValueKind switch
            {
                JsonValueKind.String when type == typeof(string) => value.GetString(),
                JsonValueKind.String when type.IsEnum => Enum.Parse(type, value.GetString()!, ignoreCase: true),
                JsonValueKind.Number when type == typeof(int) => value.GetInt32(),
                JsonValueKind.Number when type == typeof(long) => value.GetInt64(),
                JsonValueKind.Number when type == typeof(float) => value.GetSingle(),
                JsonValueKind.Number when type == typeof(double) => value.GetDouble(),
                JsonValueKind.True or JsonValueKind.False when type == typeof(bool) => value.GetBoolean(),
                _ => throw new SettingsException($"Setting '{key}': expected {FriendlyName(type)}, got {value.ValueKind.ToString().ToLowerInvariant()}."),
            };
        }
        catch (Exception e) when (e is FormatException or ArgumentException or InvalidOperationException)
        {
            throw new SettingsException($"Setting '{key}': expected {FriendlyName(type)}.");
        }
    }

    private static (bool Ok, object? Value) Number<T>(string text, NumberStyles style) where T : System.Numerics.INumberBase<T> =>
        (T.TryParse(text, style, CultureInfo.InvariantCulture, out var v), v);

    private static object? ConvertText(string key, Type type, string text)
    {
        var ok = true;
        object? value = null;
        if (type == typeof(string))
        {
            value = text;
        }
        else if (type == typeof(int))
        {
            (ok, value) = Number<int>(text, NumberStyles.Integer);
        }
        else if (type == typeof(long))
        {
            (ok, value) = Number<long>(text, NumberStyles.Integer);
        }
        else if (type == typeof(float))
        {
            (ok, value) = Number<float>(text, NumberStyles.Float);
        }
        else if (type == typeof(double))
        {
            (ok, value) = Number<double>(text, NumberStyles.Float);
        }
        else if (type == typeof(bool))
        {
            ok = bool.TryParse(text, out var v);
            value = v;
        }
        else if (type.IsEnum)
        {
            ok = Enum.TryParse(type, text, ignoreCase: true, out value);
        }
        if (!ok)
        {
            throw new SettingsException($"Setting '{key}': '{text}' is not {FriendlyName(type)}.");
        }
        return value;
    }

    private static string FriendlyName(Type t) => t == typeof(string) ? "text" : t == typeof(bool) ? "true or false" : t == typeof(int) || t == typeof(long) ? "an integer" : t.IsEnum ? "one of " + string.Join(", ", Enum.GetNames(t)) : "a number";

    private static string FormatDefault(object? value) => value switch
    {
        null => "(none)",
        string s => "\"" + s + "\"",
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}

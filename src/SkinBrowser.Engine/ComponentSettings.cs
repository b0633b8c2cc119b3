/*
 * Collects typed values for component fields from a JSON file and from "Component.field=value"
 * texts, and writes them into components by reflection. Both sources take one path: FieldOf checks
 * the key against the known types, a converter turns the raw value into the field's own type, and
 * Store keeps it by component and field name. A later value replaces an earlier one, so the file
 * must be loaded before the command-line values are set for those to win. Bad keys and values are
 * refused while they are read, which lets Apply write without converting or checking.
 */
using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace SkinBrowser.Platform;

/// <summary>Raised for a settings file or a --set value that cannot be used; the message names the key.</summary>
public sealed class SettingsException(string message) : Exception(message);

/// <summary>
/// Values for the fields of components marked <see cref="SettingAttribute"/>, keyed "Component.field". Defaults live in the components
/// themselves; a settings file overrides them, and command-line values override the file. The values are
/// written into each component after the scene has built it and before its creation runs.
/// </summary>
public sealed class ComponentSettings
{
    /// <summary>
    /// Outer key is the component's type name, inner key the field name, both case-sensitive. Store
    /// alone fills it, with values already converted to the field's type.
    /// </summary>
    private readonly Dictionary<string, Dictionary<string, object?>> _values = new(StringComparer.Ordinal);
    private readonly IReadOnlyDictionary<string, Type> _types;

    /// <param name="componentTypes">The component types whose fields may be set.</param>
    public ComponentSettings(IEnumerable<Type> componentTypes)
    {
        // Keyed by the name without its namespace, so two component types sharing a simple name
        // make ToDictionary throw here.
        _types = componentTypes.ToDictionary(t => t.Name, StringComparer.Ordinal);
    }

    /// <summary>
    /// A component without settable fields is left out, so a setting that names it is refused as an
    /// unknown component.
    /// </summary>
    public static IEnumerable<Type> ComponentTypesOf(Assembly assembly) =>
        assembly.GetTypes().Where(t => t.IsSubclassOf(typeof(Component)) && !t.IsAbstract && (t.IsPublic || t.IsNestedPublic) && SettableFields(t).Any());

    /// <summary>
    /// Lists only what has been configured, not all that could be. It is evaluated lazily, so
    /// storing a new value during the enumeration breaks it.
    /// </summary>
    public IEnumerable<string> Keys => _values.SelectMany(p => p.Value.Keys.Select(f => p.Key + "." + f));

    /// <summary>
    /// Reads the settings file when there is one; a file that was asked for by name (<paramref name="required"/>)
    /// must exist.
    /// </summary>
    public void LoadFileIfPresent(string path, bool required)
    {
        if (File.Exists(path))
        {
            LoadFile(path);
        }
        else if (required)
        {
            throw new SettingsException($"Settings file {path} does not exist.");
        }
    }

    /// <summary>Reads a file of the form { "Component": { "field": value, ... }, ... }.</summary>
    public void LoadFile(string path)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            throw new SettingsException($"Settings file {path} is not readable JSON: {e.Message}");
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new SettingsException($"Settings file {path} must hold one JSON object of components.");
            }
            // Values are stored as they are met: when the third field is bad, the first two are
            // already kept as the exception leaves. A field given twice takes its last value.
            foreach (var component in doc.RootElement.EnumerateObject())
            {
                if (component.Value.ValueKind != JsonValueKind.Object)
                {
                    throw new SettingsException($"Setting {component.Name}: expected an object of fields.");
                }
                foreach (var field in component.Value.EnumerateObject())
                {
                    // Rebuilt as a dotted key so that file entries pass the same check as
                    // command-line ones.
                    var key = component.Name + "." + field.Name;
                    var info = FieldOf(key);
                    Store(key, info, ConvertJson(key, info.FieldType, field.Value));
                }
            }
        }
    }

    /// <summary>Takes one "Component.field=value" from the command line.</summary>
    public void Set(string assignment)
    {
        // Only the first '=' splits, so "A.b=x=y" gives the value "x=y". No '=' (-1) and an empty
        // key (0) are both refused.
        var eq = assignment.IndexOf('=', StringComparison.Ordinal);
        if (eq <= 0)
        {
            throw new SettingsException($"Setting '{assignment}': expected Component.field=value.");
        }
        var key = assignment[..eq].Trim();
        // Not trimmed, unlike the key: spaces belong to the value of a text field.
        var text = assignment[(eq + 1)..];
        var info = FieldOf(key);
        Store(key, info, ConvertText(key, info.FieldType, text));
    }

    /// <summary>
    /// False, with a null value, for a malformed or unknown key as well as for a field merely left
    /// at its default.
    /// </summary>
    public bool TryGet(string key, out object? value)
    {
        value = null;
        var dot = key.IndexOf('.', StringComparison.Ordinal);
        return dot > 0 && _values.TryGetValue(key[..dot], out var fields) && fields.TryGetValue(key[(dot + 1)..], out value);
    }

    /// <summary>Writes the configured fields into <paramref name="component"/>.</summary>
    public void Apply(Component component)
    {
        // Matches the exact runtime type's name, so an instance of a subclass does not receive
        // values set under its base class.
        if (!_values.TryGetValue(component.GetType().Name, out var fields))
        {
            return;
        }
        foreach (var (name, value) in fields)
        {
            component.GetType().GetField(name, BindingFlags.Instance | BindingFlags.Public)?.SetValue(component, value);
        }
    }

    /// <summary>Every settable field with its type and default, for --help.</summary>
    public IEnumerable<string> Describe()
    {
        foreach (var type in _types.Values.OrderBy(t => t.Name, StringComparer.Ordinal))
        {
            object? sample = null;
            try
            {
                // A throwaway instance, built outside any scene, whose field values are the
                // defaults. A type without a public parameterless constructor leaves it null, and
                // its fields are then listed as "(none)".
                sample = Activator.CreateInstance(type);
            }
            catch (MissingMethodException)
            {
            }
            foreach (var f in SettableFields(type))
            {
                var value = sample is null ? null : f.GetValue(sample);
                yield return $"{type.Name}.{f.Name} ({FriendlyName(f.FieldType)}) = {FormatDefault(value)}";
            }
        }
    }

    private static IEnumerable<FieldInfo> SettableFields(Type type) =>
        type.GetFields(BindingFlags.Instance | BindingFlags.Public).Where(IsSettable);

    /// <summary>
    /// Decides both what Describe lists and what FieldOf accepts, so the two agree. Readonly fields
    /// are out.
    /// </summary>
    private static bool IsSettable(FieldInfo f) => !f.IsInitOnly && IsSimple(f.FieldType) && f.IsDefined(typeof(SettingAttribute), inherit: false);

    /// <summary>
    /// Keep in step with both converters: a type added here alone would be refused by ConvertJson,
    /// while ConvertText would return null for it without an error.
    /// </summary>
    private static bool IsSimple(Type t) =>
        t == typeof(string) || t == typeof(int) || t == typeof(long) || t == typeof(float) || t == typeof(double) || t == typeof(bool) || t.IsEnum;

    private FieldInfo FieldOf(string key)
    {
        var dot = key.IndexOf('.', StringComparison.Ordinal);
        if (dot <= 0 || dot == key.Length - 1)
        {
            throw new SettingsException($"Setting '{key}': expected Component.field.");
        }
        var typeName = key[..dot];
        var fieldName = key[(dot + 1)..];
        if (!_types.TryGetValue(typeName, out var type))
        {
            throw new SettingsException($"Setting '{key}': there is no component {typeName}.");
        }
        var field = type.GetField(fieldName, BindingFlags.Instance | BindingFlags.Public);
        // A public field without the attribute gets the same answer as one that does not exist.
        if (field is null || !IsSettable(field))
        {
            throw new SettingsException($"Setting '{key}': {typeName} has no settable field {fieldName}.");
        }
        return field;
    }

    /// <summary>
    /// Expects a key that FieldOf has accepted; without a dot the slice below would throw.
    /// </summary>
    private void Store(string key, FieldInfo info, object? value)
    {
        var typeName = key[..key.IndexOf('.', StringComparison.Ordinal)];
        if (!_values.TryGetValue(typeName, out var fields))
        {
            _values[typeName] = fields = new Dictionary<string, object?>(StringComparer.Ordinal);
        }
        fields[info.Name] = value;
    }

    /// <summary>
    /// The JSON kind must fit the field: "5" in quotes is refused for an integer, and null is
    /// refused even for text. Enum values are given as strings, in any letter case.
    /// </summary>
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
            // Reached when the kind fits but the value does not, such as 1.5 or 3000000000 for an
            // int, or an unknown enum name.
            throw new SettingsException($"Setting '{key}': expected {FriendlyName(type)}.");
        }
    }

    /// <summary>
    /// Parses with the invariant culture, so "0.5" means the same on a machine whose decimal sign
    /// is a comma.
    /// </summary>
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
            ok = int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v);
            value = v;
        }
        else if (type == typeof(long))
        {
            ok = long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v);
            value = v;
        }
        else if (type == typeof(float))
        {
            ok = float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v);
            value = v;
        }
        else if (type == typeof(double))
        {
            ok = double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v);
            value = v;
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
        // A failed parse still leaves a default such as 0 in the value, so this check must come
        // before the return.
        if (!ok)
        {
            throw new SettingsException($"Setting '{key}': '{text}' is not {FriendlyName(type)}.");
        }
        return value;
    }

    private static string FriendlyName(Type t) => t == typeof(string) ? "text" : t == typeof(bool) ? "true or false" : t == typeof(int) || t == typeof(long) ? "an integer" : t.IsEnum ? "one of " + string.Join(", ", Enum.GetNames(t)) : "a number";

    /// <summary>
    /// Booleans need their own case, as they are not IFormattable and would otherwise print as
    /// "True". Numbers print in the invariant form that ConvertText reads.
    /// </summary>
    private static string FormatDefault(object? value) => value switch
    {
        null => "(none)",
        string s => "\"" + s + "\"",
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}

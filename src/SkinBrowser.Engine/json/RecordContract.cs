using System.Collections;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace SkinBrowser.Platform;

/// <summary>
/// What a record is to the serializer: its public instance fields that can be set, base class fields first and
/// then in declaration order, each read through a <see cref="FieldConverter{T}"/>; a field of a kind records
/// cannot hold fails the record's resolution with a <see cref="NotSupportedException"/>.
/// </summary>
internal static class RecordContract
{
    // A field's read and its setter run one after the other on the same thread, with nothing read between.
    [ThreadStatic]
    private static bool t_skipped;

    /// <summary>Marks the field being read as not set.</summary>
    public static void MarkSkipped() => t_skipped = true;

    /// <summary>A modifier of the serializer's contracts: shapes the contract of every record.</summary>
    public static void Shape(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object)
        {
            return;
        }
        var depth = new Dictionary<Type, int>();
        var level = 0;
        for (var t = info.Type; t is not null; t = t.BaseType)
        {
            depth[t] = level--;
        }
        var properties = info.Properties;
        for (var i = properties.Count - 1; i >= 0; i--)
        {
            if (properties[i].AttributeProvider is not FieldInfo { IsInitOnly: false, IsStatic: false })
            {
                properties.RemoveAt(i);
            }
        }
        var ordered = properties
            .Select(p => (Property: p, Field: (FieldInfo)p.AttributeProvider!))
            .OrderBy(p => depth[p.Field.DeclaringType!])
            .ThenBy(p => p.Field.MetadataToken)
            .Select(p => p.Property)
            .ToArray();
        for (var order = 0; order < ordered.Length; order++)
        {
            Shape(ordered[order], order);
        }
    }

    /// <summary>True for a kind a record may hold: text, numbers, flags, records, and lists or arrays of these.</summary>
    public static bool CanHold(Type type) => LenientConverters.IsPlain(type)
        || (LenientConverters.ElementOf(type) is { } element && CanHold(element))
        || IsRecord(type);

    private static bool IsRecord(Type type) =>
        type.IsClass && !type.IsAbstract && !type.IsGenericTypeDefinition && !typeof(IEnumerable).IsAssignableFrom(type)
        && type.GetConstructor(Type.EmptyTypes) is not null;

    private static void Shape(JsonPropertyInfo property, int order)
    {
        var type = property.PropertyType;
        if (!CanHold(type))
        {
            throw new NotSupportedException($"JSON records cannot hold a {type.Name}.");
        }
        property.Order = order;
        var value = Activator.CreateInstance(typeof(LenientValue<>).MakeGenericType(type), property.Options)!;
        property.CustomConverter = (JsonConverter)Activator.CreateInstance(typeof(FieldConverter<>).MakeGenericType(type), value)!;
        var set = property.Set!;
        property.Set = (target, read) =>
        {
            if (t_skipped)
            {
                t_skipped = false;
                return;
            }
            set(target, read);
        };
    }
}

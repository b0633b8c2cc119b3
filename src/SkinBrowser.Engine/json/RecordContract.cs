using System.Collections;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace SkinBrowser.Platform;

/// <summary>
/// What a record is to the serializer: its public instance fields that can be set, base class fields first and
/// then in declaration order, a field of plain data through its kind's <see cref="PlainConverter{T}"/> and any
/// other through a <see cref="FieldConverter{T}"/>; a field of a kind records
/// cannot hold fails the record's resolution with a <see cref="NotSupportedException"/>.
/// </summary>
internal static class RecordContract
{
    // A field's read and its setter run one after the other on the same thread, with nothing read between.
    [ThreadStatic]
    private static bool t_skipped;

    private static readonly MethodInfo StartingAtMethod = typeof(RecordContract).GetMethod(nameof(StartingAt), BindingFlags.NonPublic | BindingFlags.Static)!;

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
        object? fresh = null;
        for (var order = 0; order < ordered.Length; order++)
        {
            var property = ordered[order];
            if (LenientConverters.IsPlain(property.PropertyType))
            {
                fresh ??= Activator.CreateInstance(info.Type)!;
                ShapePlain(property, order, ((FieldInfo)property.AttributeProvider!).GetValue(fresh));
            }
            else
            {
                Shape(property, order);
            }
        }
    }

    /// <summary>True for a kind a record may hold: text, numbers, flags, records, and lists or arrays of these.</summary>
    public static bool CanHold(Type type) => LenientConverters.IsPlain(type)
        || (LenientConverters.ElementOf(type) is { } element && CanHold(element))
        || IsRecord(type);

    private static bool IsRecord(Type type) =>
        type.IsClass && !type.IsAbstract && !type.IsGenericTypeDefinition && !typeof(IEnumerable).IsAssignableFrom(type)
        && type.GetConstructor(Type.EmptyTypes) is not null;

    /// <summary>
    /// A field of plain data is set by the serializer as it is: a value that does not read gives the field's
    /// starting value, as a new record has it, which is cheaper than a setter that leaves the field alone.
    /// </summary>
    private static void ShapePlain(JsonPropertyInfo property, int order, object? start)
    {
        property.Order = order;
        property.CustomConverter = (JsonConverter)StartingAtMethod.MakeGenericMethod(property.PropertyType)
            .Invoke(null, [property.Options, start])!;
    }

    private static PlainConverter<T> StartingAt<T>(JsonSerializerOptions options, T start) =>
        ((PlainConverter<T>)options.GetConverter(typeof(T))).StartingAt(start);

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

/*
 * Maps a JSON object onto the public writable instance fields of a class. ResolveFields must run
 * before the codec is used: it builds the RecordField array that TryRead, through Find, and Write
 * both walk. Reading is lenient: unknown keys are skipped, and a missing, null or unreadable value
 * leaves the field as it was.
 */
using System.Reflection;
using System.Text.Json;

namespace SkinBrowser.Platform;

internal sealed class RecordCodec<T> : JsonCodec<T>, IRecordCodec
    where T : class, new()
{
    private RecordField<T>[] _fields = [];

    public override string Description => "JSON object";

    /// <summary>
    /// A new instance each time, so two list elements never share one mutable object.
    /// </summary>
    public override T Empty => new();

    public void ResolveFields()
    {
        var depth = new Dictionary<Type, int>();
        var level = 0;
        for (var t = typeof(T); t is not null; t = t.BaseType)
        {
            // T gets 0, its base -1 and so on, so ascending order puts inherited fields first.
            depth[t] = level--;
        }
        var fields = typeof(T).GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => !f.IsInitOnly && !f.IsLiteral)
            .OrderBy(f => depth[f.DeclaringType!])
            .ThenBy(f => f.MetadataToken)
            .Select(f => (RecordField<T>)Activator.CreateInstance(
                typeof(RecordField<,>).MakeGenericType(typeof(T), f.FieldType), f, JsonCodecs.Get(f.FieldType))!);
        // The query runs only here, so the nested Get of a self-referring record hands out this
        // codec while _fields is still empty.
        _fields = [.. fields];
    }

    public override bool TryRead(ref Utf8JsonReader reader, out T value)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            return Mismatch(ref reader, out value);
        }
        value = new T();
        // Keys usually come in field order, so the search starts after the last match.
        var next = 0;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var field = Find(ref reader, ref next);
            reader.Read();
            if (field is null)
            {
                reader.Skip();
            }
            else if (reader.TokenType != JsonTokenType.Null)
            {
                field.Read(value, ref reader);
            }
        }
        return true;
    }

    public override void Write(Utf8JsonWriter writer, T value)
    {
        if (value is null)
        {
            writer.WriteNullValue();
            return;
        }
        writer.WriteStartObject();
        foreach (var field in _fields)
        {
            writer.WritePropertyName(field.Name);
            field.Write(writer, value);
        }
        writer.WriteEndObject();
    }

    private RecordField<T>? Find(ref Utf8JsonReader reader, ref int next)
    {
        var fields = _fields;
        var count = fields.Length;
        var escaped = reader.ValueIsEscaped;
        var name = reader.ValueSpan;
        for (var n = 0; n < count; n++)
        {
            var index = next + n;
            // With 3 fields and the last match at index 2, next is 3, which wraps to 0.
            if (index >= count)
            {
                index -= count;
            }
            var field = fields[index];
            // ValueSpan holds the raw bytes, so a key written with escapes needs ValueTextEquals,
            // which unescapes before comparing.
            if (escaped ? reader.ValueTextEquals(field.Utf8Name) : name.SequenceEqual(field.Utf8Name))
            {
                next = index + 1;
                return field;
            }
        }
        return null;
    }
}

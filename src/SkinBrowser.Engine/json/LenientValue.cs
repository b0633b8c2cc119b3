using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace SkinBrowser.Platform;

/// <summary>
/// Reads and writes one value of any kind a record may hold, a record's field or a list's element: a kind with
/// a lenient converter under that converter's rules, a record with the serializer's converter of that record
/// when the value is an object. A null, or a value that is not an object where a record is wanted, does not read.
/// </summary>
internal sealed class LenientValue<T>(JsonSerializerOptions options)
{
    // Resolved on first use: a record that holds a list of itself is still being resolved when the list's
    // converter is made.
    private JsonTypeInfo<T>? _info;

    private JsonTypeInfo<T> Info => _info ??= (JsonTypeInfo<T>)options.GetTypeInfo(typeof(T));

    /// <summary>Reads the value whose first token is current; false, with the reader past the whole value, when it does not read.</summary>
    public bool TryRead(ref Utf8JsonReader reader, out T value)
    {
        var converter = Info.Converter;
        if (reader.TokenType == JsonTokenType.Null)
        {
            value = default!;
            return false;
        }
        if (converter is LenientConverter<T> lenient)
        {
            return lenient.TryRead(ref reader, options, out value);
        }
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            reader.Skip();
            value = default!;
            return false;
        }
        // The record's converter reads the object in place; the serializer's entry point would first skip over
        // it to find its end and then read it again, and a catalogue is a list of such objects.
        value = ((JsonConverter<T>)converter).Read(ref reader, typeof(T), options)!;
        return true;
    }

    /// <summary>The value a list's element that does not read gets: a kind's empty value, or a new record.</summary>
    public T Empty() => Info is { Converter: LenientConverter<T> lenient } ? lenient.Empty : (T)Info.CreateObject!();

    public void Write(Utf8JsonWriter writer, T value)
    {
        if (value is null)
        {
            writer.WriteNullValue();
        }
        else
        {
            JsonSerializer.Serialize(writer, value, Info);
        }
    }
}

/*
 * Reads a JSON array into a list by handing each element to the element codec, and writes it back
 * the same way, with a null list as a JSON null.
 */
using System.Text.Json;

namespace SkinBrowser.Platform;

internal sealed class ListCodec<TElement>(JsonCodec<TElement> element) : JsonCodec<List<TElement>>
{
    public override string Description => "list";

    public override List<TElement> Empty => [];

    public override bool TryRead(ref Utf8JsonReader reader, out List<TElement> value)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            return Mismatch(ref reader, out value);
        }
        value = [];
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // Null is tested first because a codec must not be given a null token. A failed read
            // leaves the reader past that element, so the loop goes on with the next one.
            if (reader.TokenType == JsonTokenType.Null || !element.TryRead(ref reader, out var item))
            {
                item = element.Empty;
            }
            value.Add(item);
        }
        return true;
    }

    public override void Write(Utf8JsonWriter writer, List<TElement> value)
    {
        if (value is null)
        {
            writer.WriteNullValue();
            return;
        }
        writer.WriteStartArray();
        foreach (var item in value)
        {
            element.Write(writer, item);
        }
        writer.WriteEndArray();
    }
}

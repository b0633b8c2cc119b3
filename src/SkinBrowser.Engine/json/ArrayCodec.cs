/*
 * Reads an array by letting ListCodec collect the elements and copying them out, and writes it
 * element by element with the same element codec, so both directions follow one element format.
 */
using System.Text.Json;

namespace SkinBrowser.Platform;

internal sealed class ArrayCodec<TElement>(JsonCodec<TElement> element) : JsonCodec<TElement[]>
{
    private readonly ListCodec<TElement> _list = new(element);

    public override string Description => "list";

    public override TElement[] Empty => [];

    public override bool TryRead(ref Utf8JsonReader reader, out TElement[] value)
    {
        if (_list.TryRead(ref reader, out var list))
        {
            value = [.. list];
            return true;
        }
        // On failure the value is null, not Empty, so check the result first.
        value = default!;
        return false;
    }

    public override void Write(Utf8JsonWriter writer, TElement[] value)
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

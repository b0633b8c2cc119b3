using System.Buffers;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace SkinBrowser.Platform;

/// <summary>
/// A list or an array. An element that is null or of another kind keeps its place with the element's empty
/// value, so positions hold.
/// </summary>
internal sealed class ListConverter<TList, TElement>(Func<ReadOnlySpan<TElement>, TList> make, LenientValue<TElement> element)
    : LenientConverter<TList>
    where TList : class, IEnumerable<TElement>
{
    public override TList Empty => make([]);

    public override bool TryRead(ref Utf8JsonReader reader, JsonSerializerOptions options, out TList value)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            return Mismatch(ref reader, out value);
        }
        // The elements gather in a pooled array and the list is made once at its final size: a list grown one
        // element at a time would leave a trail of ever larger arrays, which for a catalogue are large objects.
        var items = ArrayPool<TElement>.Shared.Rent(16);
        var count = 0;
        try
        {
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                if (!element.TryRead(ref reader, out var item))
                {
                    item = element.Empty();
                }
                if (count == items.Length)
                {
                    var larger = ArrayPool<TElement>.Shared.Rent(count * 2);
                    items.AsSpan(0, count).CopyTo(larger);
                    Return(items, count);
                    items = larger;
                }
                items[count++] = item;
            }
            value = make(items.AsSpan(0, count));
            return true;
        }
        finally
        {
            Return(items, count);
        }
    }

    public override void Write(Utf8JsonWriter writer, TList value, JsonSerializerOptions options)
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

    /// <summary>Gives a pooled array back without the elements it holds, so the pool keeps no value alive.</summary>
    private static void Return(TElement[] items, int count)
    {
        if (RuntimeHelpers.IsReferenceOrContainsReferences<TElement>())
        {
            items.AsSpan(0, count).Clear();
        }
        ArrayPool<TElement>.Shared.Return(items);
    }
}

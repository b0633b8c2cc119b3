/*
 * Reads a JSON string or number as text and writes text back as a JSON string, so a number read
 * here is written out quoted.
 */
using System.Text;
using System.Text.Json;

namespace SkinBrowser.Platform;

internal sealed class StringCodec : JsonCodec<string>
{
    public override string Description => "text";

    public override string Empty => "";

    public override bool TryRead(ref Utf8JsonReader reader, out string value)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.String:
                value = reader.GetString()!;
                return true;
            case JsonTokenType.Number:
                // Takes the number's digits as spelled, without parsing, so 1.50 gives "1.50".
                value = Encoding.UTF8.GetString(reader.ValueSpan);
                return true;
            default:
                return Mismatch(ref reader, out value);
        }
    }

    public override void Write(Utf8JsonWriter writer, string value)
    {
        // A null becomes a JSON null, not empty text.
        if (value is null)
        {
            writer.WriteNullValue();
        }
        else
        {
            writer.WriteStringValue(value);
        }
    }
}

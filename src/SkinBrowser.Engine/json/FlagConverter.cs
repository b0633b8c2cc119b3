/*
 * Reads a JSON value as a bool by its token type and writes it back as a plain JSON boolean. When
 * TryRead returns false, the inherited Read gives Empty instead, so StartingAt makes a copy whose
 * Empty is a record field's starting value.
 */
using System.Text.Json;

namespace SkinBrowser.Platform;

/// <summary>True or false, which a whole number (not 0 is true) and the texts "true" and "false" also read as.</summary>
internal sealed class FlagConverter(bool empty = false) : PlainConverter<bool>
{
    public override bool Empty => empty;

    public override PlainConverter<bool> StartingAt(bool start) => new FlagConverter(start);

    public override bool TryRead(ref Utf8JsonReader reader, JsonSerializerOptions options, out bool value)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.True:
                value = true;
                return true;
            case JsonTokenType.False:
                value = false;
                return true;
            // A number that is not a whole 64-bit value, such as 1.5, fails this guard and falls
            // to the mismatch case.
            case JsonTokenType.Number when reader.TryGetInt64(out var number):
                value = number != 0;
                return true;
            case JsonTokenType.String:
                // Case and surrounding white space are ignored, but "1" does not read.
                return bool.TryParse(reader.GetString(), out value);
            default:
                return Mismatch(ref reader, out value);
        }
    }

    public override void Write(Utf8JsonWriter writer, bool value, JsonSerializerOptions options) => writer.WriteBooleanValue(value);
}

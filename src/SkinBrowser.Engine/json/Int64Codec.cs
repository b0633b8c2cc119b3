/*
 * Reads a 64-bit integer from a JSON number or from numeric text, and writes it as a number.
 */
using System.Globalization;
using System.Text.Json;

namespace SkinBrowser.Platform;

internal sealed class Int64Codec : JsonCodec<long>
{
    public override string Description => "whole number";

    public override long Empty => 0;

    /// <summary>
    /// 3000000000 fits here, but 9223372036854775808, one past the maximum, returns false, and so
    /// does 1.5.
    /// </summary>
    public override bool TryRead(ref Utf8JsonReader reader, out long value) => reader.TokenType switch
    {
        JsonTokenType.Number => reader.TryGetInt64(out value),
        JsonTokenType.String => long.TryParse(reader.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out value),
        _ => Mismatch(ref reader, out value),
    };

    public override void Write(Utf8JsonWriter writer, long value) => writer.WriteNumberValue(value);
}

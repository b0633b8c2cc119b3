/*
 * Reads a 32-bit integer from a JSON number or from numeric text, and writes it as a number.
 */
using System.Globalization;
using System.Text.Json;

namespace SkinBrowser.Platform;

internal sealed class Int32Codec : JsonCodec<int>
{
    public override string Description => "whole number";

    public override int Empty => 0;

    /// <summary>
    /// The numbers 3000000000 and 1.5 return false, as does the text "abc"; the text " -7 " reads
    /// as -7.
    /// </summary>
    public override bool TryRead(ref Utf8JsonReader reader, out int value) => reader.TokenType switch
    {
        JsonTokenType.Number => reader.TryGetInt32(out value),
        JsonTokenType.String => int.TryParse(reader.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out value),
        _ => Mismatch(ref reader, out value),
    };

    public override void Write(Utf8JsonWriter writer, int value) => writer.WriteNumberValue(value);
}

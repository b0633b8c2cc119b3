/*
 * Reads a float from a JSON number or from text, and writes finite values as numbers and others as
 * text.
 */
using System.Globalization;
using System.Text.Json;

namespace SkinBrowser.Platform;

internal sealed class SingleCodec : JsonCodec<float>
{
    public override string Description => "number";

    public override float Empty => 0;

    /// <summary>
    /// The text "1.5e3" reads as 1500 whatever the current culture, while "1,5" returns false.
    /// </summary>
    public override bool TryRead(ref Utf8JsonReader reader, out float value) => reader.TokenType switch
    {
        JsonTokenType.Number => reader.TryGetSingle(out value),
        JsonTokenType.String => float.TryParse(reader.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out value),
        _ => Mismatch(ref reader, out value),
    };

    public override void Write(Utf8JsonWriter writer, float value)
    {
        // JSON has no literal for these; the reader takes them back from text.
        if (float.IsFinite(value))
        {
            writer.WriteNumberValue(value);
        }
        else
        {
            // Gives NaN, Infinity or -Infinity, spellings that the invariant parse in TryRead
            // accepts.
            writer.WriteStringValue(value.ToString(CultureInfo.InvariantCulture));
        }
    }
}

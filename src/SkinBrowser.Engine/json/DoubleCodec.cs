/*
 * Reads a double from a JSON number or a culture-independent text, and writes it so that
 * non-finite values survive the round trip.
 */
using System.Globalization;
using System.Text.Json;

namespace SkinBrowser.Platform;

internal sealed class DoubleCodec : JsonCodec<double>
{
    public override string Description => "number";

    public override double Empty => 0;

    public override bool TryRead(ref Utf8JsonReader reader, out double value) => reader.TokenType switch
    {
        JsonTokenType.Number => reader.TryGetDouble(out value),
        JsonTokenType.String => double.TryParse(reader.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out value),
        _ => Mismatch(ref reader, out value),
    };

    public override void Write(Utf8JsonWriter writer, double value)
    {
        if (double.IsFinite(value))
        {
            writer.WriteNumberValue(value);
        }
        else
        {
            // JSON has no number for NaN or the infinities and the writer throws on them, so they
            // go out as text, which TryRead parses back.
            writer.WriteStringValue(value.ToString(CultureInfo.InvariantCulture));
        }
    }
}

using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace SkinBrowser.Platform;

/// <summary>
/// A number, which its text also reads as. A number that does not fit, or has a fraction where a whole number
/// is wanted, is of another kind. A float that JSON has no literal for (infinity, NaN) is written as its text.
/// </summary>
internal sealed class NumberConverter<T>(NumberStyles style, T empty = default) : PlainConverter<T>
    where T : struct, INumber<T>
{
    /// <summary>Room for the longest number the invariant culture writes.</summary>
    private const int MaxWrittenLength = 64;

    public override T Empty => empty;

    public override PlainConverter<T> StartingAt(T start) => new NumberConverter<T>(style, start);

    public override bool TryRead(ref Utf8JsonReader reader, JsonSerializerOptions options, out T value) => reader.TokenType switch
    {
        JsonTokenType.Number => T.TryParse(reader.ValueSpan, style, CultureInfo.InvariantCulture, out value) && T.IsFinite(value),
        JsonTokenType.String => T.TryParse(reader.GetString(), style, CultureInfo.InvariantCulture, out value),
        _ => Mismatch(ref reader, out value),
    };

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
    {
        if (!T.IsFinite(value))
        {
            writer.WriteStringValue(value.ToString(null, CultureInfo.InvariantCulture));
            return;
        }
        Span<byte> text = stackalloc byte[MaxWrittenLength];
        if (!value.TryFormat(text, out var written, default, CultureInfo.InvariantCulture))
        {
            throw new InvalidOperationException($"The number {value} has more than {MaxWrittenLength} characters.");
        }
        writer.WriteRawValue(text[..written], skipInputValidation: true);
    }
}

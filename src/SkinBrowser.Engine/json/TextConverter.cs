using System.Text;
using System.Text.Json;

namespace SkinBrowser.Platform;

/// <summary>Text, which a number also reads as: its decimal text as the document spells it.</summary>
internal sealed class TextConverter(string empty = "") : PlainConverter<string>
{
    /// <summary>Texts of one ASCII character, by code: flags and types such as "0" and "1" come once an entry,
    /// and sharing them spares a catalogue as many small strings as it has entries.</summary>
    private static readonly string[] OneCharacter = BuildOneCharacter();

    public override string Empty => empty;

    public override PlainConverter<string> StartingAt(string start) => new TextConverter(start);

    public override bool TryRead(ref Utf8JsonReader reader, JsonSerializerOptions options, out string value)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.String:
                value = TryShare(ref reader) ?? reader.GetString()!;
                return true;
            case JsonTokenType.Number:
                value = TryShare(ref reader) ?? Encoding.UTF8.GetString(reader.ValueSpan);
                return true;
            default:
                return Mismatch(ref reader, out value);
        }
    }

    public override void Write(Utf8JsonWriter writer, string value, JsonSerializerOptions options)
    {
        if (value is null)
        {
            writer.WriteNullValue();
        }
        else
        {
            writer.WriteStringValue(value);
        }
    }

    private static string? TryShare(ref Utf8JsonReader reader) =>
        !reader.HasValueSequence && !reader.ValueIsEscaped && reader.ValueSpan is [< 0x80 and var only] ? OneCharacter[only] : null;

    private static string[] BuildOneCharacter()
    {
        var texts = new string[0x80];
        for (var c = 0; c < texts.Length; c++)
        {
            texts[c] = ((char)c).ToString();
        }
        return texts;
    }
}

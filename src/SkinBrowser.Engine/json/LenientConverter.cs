using System.Text.Json;
using System.Text.Json.Serialization;

namespace SkinBrowser.Platform;

/// <summary>
/// A converter of one value kind under the lenient rules: it is handed nulls as well, and it says when a value is
/// of another kind instead of failing. Read on its own (a list's element) such a value is <see cref="Empty"/>.
/// </summary>
internal abstract class LenientConverter<T> : JsonConverter<T>
{
    public override bool HandleNull => true;

    /// <summary>What a value of another kind, or null, reads as where a place must be kept.</summary>
    public abstract T Empty { get; }

    /// <summary>
    /// Reads the value whose first token is current (never a null token). Returns false for a value of another
    /// kind; the reader is then past that whole value as well.
    /// </summary>
    public abstract bool TryRead(ref Utf8JsonReader reader, JsonSerializerOptions options, out T value);

    public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        reader.TokenType != JsonTokenType.Null && TryRead(ref reader, options, out var value) ? value : Empty;

    protected static bool Mismatch(ref Utf8JsonReader reader, out T value)
    {
        reader.Skip();
        value = default!;
        return false;
    }
}

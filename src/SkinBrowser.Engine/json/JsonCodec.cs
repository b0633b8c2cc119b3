using System.Text.Json;

namespace SkinBrowser.Platform;

/// <summary>Reads and writes values of one type.</summary>
internal abstract class JsonCodec
{
    /// <summary>What the codec expects, for error texts.</summary>
    public abstract string Description { get; }
}

internal abstract class JsonCodec<T> : JsonCodec
{
    /// <summary>The value a list gets for an element that is null or of the wrong kind, so positions hold.</summary>
    public abstract T Empty { get; }

    /// <summary>
    /// Reads the value whose first token is current (never a null token). Returns false for a value of another
    /// kind; the reader is then past that whole value as well.
    /// </summary>
    public abstract bool TryRead(ref Utf8JsonReader reader, out T value);

    public abstract void Write(Utf8JsonWriter writer, T value);

    protected static bool Mismatch(ref Utf8JsonReader reader, out T value)
    {
        if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray)
        {
            reader.Skip();
        }
        value = default!;
        return false;
    }
}

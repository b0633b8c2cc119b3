using System.Text.Json;
using System.Text.Json.Serialization;

namespace SkinBrowser.Platform;

/// <summary>
/// The converter of one record field. A value that does not read leaves the field as the record's constructor
/// set it: the read marks it skipped, and the field's setter, wrapped by <see cref="RecordContract"/>, then
/// does not set it.
/// </summary>
internal sealed class FieldConverter<T>(LenientValue<T> field) : JsonConverter<T>
{
    public override bool HandleNull => true;

    public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (field.TryRead(ref reader, out var read))
        {
            return read;
        }
        RecordContract.MarkSkipped();
        return default!;
    }

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) => field.Write(writer, value);
}

/*
 * Ties one public field of a record to the codec for its type. The base class hides the field
 * type, so a RecordCodec can keep fields of different types in one array; the derived class moves
 * values through accessors compiled once in its constructor.
 */
using System.Linq.Expressions;
using System.Reflection;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace SkinBrowser.Platform;

internal abstract class RecordField<TOwner>(string name)
{
    public JsonEncodedText Name { get; } = JsonEncodedText.Encode(name, JavaScriptEncoder.UnsafeRelaxedJsonEscaping);

    /// <summary>
    /// Unescaped bytes for matching keys while reading; Name is the escaped form for writing.
    /// </summary>
    public byte[] Utf8Name { get; } = Encoding.UTF8.GetBytes(name);

    public abstract void Read(TOwner target, ref Utf8JsonReader reader);

    public abstract void Write(Utf8JsonWriter writer, TOwner target);
}

internal sealed class RecordField<TOwner, TField> : RecordField<TOwner>
{
    private readonly JsonCodec<TField> _codec;
    private readonly Action<TOwner, TField> _set;
    private readonly Func<TOwner, TField> _get;

    public RecordField(FieldInfo field, JsonCodec codec)
        : base(field.Name)
    {
        // Throws InvalidCastException unless the codec handles exactly TField.
        _codec = (JsonCodec<TField>)codec;
        var owner = Expression.Parameter(typeof(TOwner), "owner");
        var value = Expression.Parameter(typeof(TField), "value");
        var access = Expression.Field(owner, field);
        _set = Expression.Lambda<Action<TOwner, TField>>(Expression.Assign(access, value), owner, value).Compile();
        _get = Expression.Lambda<Func<TOwner, TField>>(access, owner).Compile();
    }

    public override void Read(TOwner target, ref Utf8JsonReader reader)
    {
        // On false the reader is already past the value, so the field is left alone and the record
        // reads on.
        if (_codec.TryRead(ref reader, out var value))
        {
            _set(target, value);
        }
    }

    public override void Write(Utf8JsonWriter writer, TOwner target) => _codec.Write(writer, _get(target));
}

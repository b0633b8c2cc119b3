/*
 * Turns JSON text into plain objects and back through a tree of codecs, one built per type by
 * reflection and then kept for later calls. `TryRead` converts the text to UTF-8 in rented
 * buffers, escapes raw control bytes, and lets the root codec pull tokens from a single forward
 * reader that nested codecs share by reference. `Write` runs the same codecs over a
 * `Utf8JsonWriter`. Codecs keep one rule between them: after a read, successful or not, the reader
 * stands on the last token of that value, so the caller's next `Read` lands on what follows.
 * `JsonCodecs` builds codecs under a lock and publishes a whole group at once, because records may
 * contain one another.
 */
using System.Buffers;
using System.Collections.Concurrent;
using System.Globalization;
using System.Linq.Expressions;
using System.Reflection;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace SkinBrowser.Platform;

/// <summary>
/// JSON over plain records: classes whose public instance fields are the keys. Reading is lenient (missing keys
/// keep the field's default, unknown keys and nulls are skipped, a number read into a text field gives the
/// number's text, a value of the wrong kind leaves the default, raw control characters inside strings are
/// accepted and so are comments and trailing commas; the text must still be one JSON value). Writing is
/// compact, fields in declaration order, base class fields first.
/// Supported field types: string, int, long, float, double, bool, records, and List or arrays of these.
/// </summary>
public static class Json
{
    private static readonly JsonReaderOptions ReaderOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = false,
        SkipValidation = true,
    };

    /// <summary>
    /// Failure is reported through the result and `error`, with `value` null; on success `error` is
    /// empty. An unsupported field type anywhere below T fails here too, before any text is looked
    /// at, since the codec is built first.
    /// </summary>
    public static bool TryRead<T>(string json, out T? value, out string error)
        where T : class, new()
    {
        value = null;
        if (json is null)
        {
            error = "No JSON text.";
            return false;
        }
        JsonCodec<T> codec;
        try
        {
            codec = (JsonCodec<T>)JsonCodecs.Get(typeof(T));
        }
        catch (NotSupportedException e)
        {
            error = e.Message;
            return false;
        }

        // A leading byte order mark is not JSON whitespace, so the reader would reject the text if
        // it stayed.
        var text = json.AsSpan().TrimStart('\uFEFF');
        var byteCount = Encoding.UTF8.GetByteCount(text);
        var utf8 = ArrayPool<byte>.Shared.Rent(Math.Max(byteCount, 1));
        byte[]? escaped = null;
        try
        {
            Encoding.UTF8.GetBytes(text, utf8);
            // A rented array may be longer than asked for and hold old bytes past the end, so the
            // document is cut to exactly `byteCount`.
            ReadOnlySpan<byte> document = utf8.AsSpan(0, byteCount);
            // The first pass has no output and only counts, so text without raw controls is parsed
            // straight from the first buffer with no second rental.
            var controls = RawControls.Escape(document, []);
            if (controls > 0)
            {
                // Each control byte becomes six bytes, a growth of five: a 10-byte document with
                // two raw tabs needs 10 + 2 × 5 = 20.
                var escapedLength = byteCount + controls * (RawControls.EscapeLength - 1);
                escaped = ArrayPool<byte>.Shared.Rent(escapedLength);
                RawControls.Escape(document, escaped);
                document = escaped.AsSpan(0, escapedLength);
            }
            return TryParse(document, codec, out value, out error);
        }
        finally
        {
            // `document` points into these arrays, so they go back only after parsing has ended.
            // The codecs build new strings and numbers, and nothing in the result refers to the
            // buffers.
            ArrayPool<byte>.Shared.Return(utf8);
            if (escaped is not null)
            {
                ArrayPool<byte>.Shared.Return(escaped);
            }
        }
    }

    /// <summary>Compact JSON of <paramref name="value"/>; throws <see cref="NotSupportedException"/> for a type
    /// with fields of an unsupported type.</summary>
    public static string Write<T>(T value)
    {
        // The codec follows the static type T, not the object's runtime type: a derived record
        // passed as its base class is written with the base's fields alone.
        var codec = (JsonCodec<T>)JsonCodecs.Get(typeof(T));
        var buffer = new ArrayBufferWriter<byte>(256);
        // The writer holds bytes back until it is flushed, which disposing does; `buffer` is
        // complete only after this block.
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            if (value is null)
            {
                writer.WriteNullValue();
            }
            else
            {
                codec.Write(writer, value);
            }
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static bool TryParse<T>(ReadOnlySpan<byte> document, JsonCodec<T> codec, out T? value, out string error)
        where T : class
    {
        value = null;
        try
        {
            var reader = new Utf8JsonReader(document, ReaderOptions);
            if (!reader.Read())
            {
                error = "The JSON text is empty.";
                return false;
            }
            // Codecs must not be handed a null token, so null is tested first. A bare `null`
            // document is therefore an error, not a successful read of nothing.
            if (reader.TokenType == JsonTokenType.Null || !codec.TryRead(ref reader, out var read))
            {
                error = $"The JSON text is not a {codec.Description}.";
                return false;
            }
            // Reading once more proves that nothing but whitespace or comments follows: `{} {}`
            // fails, either by this branch or by the reader throwing. `value` is assigned only
            // afterwards, so a failure here still leaves it null.
            if (reader.Read())
            {
                error = $"The JSON text goes on after its value at byte {reader.TokenStartIndex}.";
                return false;
            }
            value = read;
            error = "";
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            // Malformed text throws from whatever depth the codecs have reached, for example on a
            // truncated array or a string with half a surrogate pair. All of it becomes an error
            // text here, and the partly filled object is dropped.
            error = e.Message;
            return false;
        }
    }

    /// <summary>Finds raw control characters inside strings and rewrites them as \u00XX escapes.</summary>
    private static class RawControls
    {
        public const int EscapeLength = 6;

        private static readonly SearchValues<byte> InString = SearchValues.Create(BuildInStringStops());

        /// <summary>Counts the raw control bytes inside strings; with room in <paramref name="output"/>, also
        /// writes the escaped document there.</summary>
        public static int Escape(ReadOnlySpan<byte> source, Span<byte> output)
        {
            // The same scan serves both passes, so the count that sized the buffer and the escapes
            // written into it agree. A writing call needs room for the source length plus five
            // bytes per counted control.
            var writing = !output.IsEmpty;
            var count = 0;
            var written = 0;
            var copyFrom = 0;
            var i = 0;
            while (i < source.Length)
            {
                // Bytes between strings are jumped over, so line breaks and tabs used as layout
                // stay as they are. Searching bytes is sound because UTF-8 uses only values from
                // 0x80 up for characters outside ASCII, so none of their bytes can look like a
                // quote or a control.
                var quote = source[i..].IndexOf((byte)'"');
                if (quote < 0)
                {
                    break;
                }
                i += quote + 1;
                while (i < source.Length)
                {
                    var stop = source[i..].IndexOfAny(InString);
                    if (stop < 0)
                    {
                        // An unclosed string ends the scan; the parser reports it later.
                        i = source.Length;
                        break;
                    }
                    i += stop;
                    var b = source[i];
                    if (b == (byte)'"')
                    {
                        i++;
                        break;
                    }
                    if (b == (byte)'\\')
                    {
                        // Steps over the backslash and the byte after it, so an escaped quote does
                        // not end the string. A backslash as the last byte takes `i` one past the
                        // end, which both loop conditions tolerate.
                        i += 2;
                        continue;
                    }
                    count++;
                    if (writing)
                    {
                        // Copies the untouched run since the last escape, then the escape. For the
                        // five bytes quote, a, tab, b, quote: two bytes are copied, six written,
                        // and `copyFrom` becomes 3; the tail of two then lands at 8, giving 10 in
                        // all.
                        source[copyFrom..i].CopyTo(output[written..]);
                        written += i - copyFrom;
                        WriteEscape(b, output.Slice(written, EscapeLength));
                        written += EscapeLength;
                        copyFrom = i + 1;
                    }
                    i++;
                }
            }
            // Whatever follows the last control byte has not been copied yet.
            if (writing && copyFrom < source.Length)
            {
                source[copyFrom..].CopyTo(output[written..]);
            }
            return count;
        }

        private static void WriteEscape(byte control, Span<byte> output)
        {
            const string Hex = "0123456789ABCDEF";
            output[0] = (byte)'\\';
            output[1] = (byte)'u';
            output[2] = (byte)'0';
            output[3] = (byte)'0';
            output[4] = (byte)Hex[control >> 4];
            output[5] = (byte)Hex[control & 0xF];
        }

        /// <summary>
        /// The bytes that matter within a string: its end, an escape, and the 32 control values
        /// JSON forbids there in raw form.
        /// </summary>
        private static byte[] BuildInStringStops()
        {
            var stops = new List<byte> { (byte)'"', (byte)'\\' };
            for (var b = 0; b < 0x20; b++)
            {
                stops.Add((byte)b);
            }
            return [.. stops];
        }
    }
}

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

    /// <summary>
    /// Shared way out for a token of the wrong kind. An object or array is skipped to its closing
    /// token, while a scalar is a single token and needs no move. `value` is only a filler that
    /// callers must not use after false.
    /// </summary>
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

/// <summary>
/// Finds or builds the codec of a type. Finished codecs are read without locking; building happens
/// on one thread at a time and recurses through `Get` for element and field types.
/// </summary>
internal static class JsonCodecs
{
    private static readonly ConcurrentDictionary<Type, JsonCodec> Ready = new();
    private static readonly Lock BuildGate = new();
    /// <summary>
    /// The codecs of the build in progress, some perhaps without their fields yet. Touched only
    /// while `BuildGate` is held, and null when no build is running.
    /// </summary>
    private static Dictionary<Type, JsonCodec>? s_building;

    public static JsonCodec Get(Type type)
    {
        if (Ready.TryGetValue(type, out var codec))
        {
            return codec;
        }
        lock (BuildGate)
        {
            // Another thread may have published this type while this one waited for the lock.
            if (Ready.TryGetValue(type, out codec))
            {
                return codec;
            }
            // The lock can be entered again by its own thread, so nested calls come through here
            // as well. The call that finds no map owns the build, and it alone publishes and
            // clears.
            var outermost = s_building is null;
            s_building ??= [];
            try
            {
                // This ends the recursion. For a record Node with a `List<Node>` field, building
                // the list asks for Node again and gets the registered codec, whose fields are
                // filled in before the build ends.
                if (s_building.TryGetValue(type, out codec))
                {
                    return codec;
                }
                codec = Create(type);
                // Assigned by index because the key may be there already: a record registers
                // itself early, and a list requested first can be built once more inside its own
                // element's build.
                s_building[type] = codec;
                // Records refer to each other (and to themselves), so nothing is published until all are built.
                if (outermost)
                {
                    foreach (var (built, builtCodec) in s_building)
                    {
                        Ready[built] = builtCodec;
                    }
                }
                return codec;
            }
            finally
            {
                if (outermost)
                {
                    // Cleared on failure too, so a group containing an unsupported type leaves
                    // nothing behind and a later call starts afresh.
                    s_building = null;
                }
            }
        }
    }

    /// <summary>Registers a record's codec before its fields are resolved, for records that contain themselves.</summary>
    internal static void Building(Type type, JsonCodec codec) => s_building![type] = codec;

    /// <summary>
    /// Types are matched exactly, so short, decimal, enums, nullable values and structs end in the
    /// exception. Calls itself through `Get` for elements and fields, and must run with the build
    /// lock held.
    /// </summary>
    private static JsonCodec Create(Type type)
    {
        if (type == typeof(string))
        {
            return new StringCodec();
        }
        if (type == typeof(int))
        {
            return new Int32Codec();
        }
        if (type == typeof(long))
        {
            return new Int64Codec();
        }
        if (type == typeof(float))
        {
            return new SingleCodec();
        }
        if (type == typeof(double))
        {
            return new DoubleCodec();
        }
        if (type == typeof(bool))
        {
            return new BooleanCodec();
        }
        // True for one-dimensional arrays such as `int[]` and for arrays of arrays, but not for
        // `int[,]`.
        if (type.IsSZArray)
        {
            var element = type.GetElementType()!;
            return (JsonCodec)Instantiate(typeof(ArrayCodec<>).MakeGenericType(element), Get(element));
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = type.GetGenericArguments()[0];
            return (JsonCodec)Instantiate(typeof(ListCodec<>).MakeGenericType(element), Get(element));
        }
        // These conditions mirror the constraints of `RecordCodec`, which needs a class with a
        // public parameterless constructor. Collections other than the list and array above, such
        // as dictionaries, are refused rather than treated as records of their fields.
        if (type.IsClass && !type.IsAbstract && !type.IsGenericTypeDefinition && !typeof(System.Collections.IEnumerable).IsAssignableFrom(type)
            && type.GetConstructor(Type.EmptyTypes) is not null)
        {
            var record = (IRecordCodec)Instantiate(typeof(RecordCodec<>).MakeGenericType(type));
            // Must come before `ResolveFields`; a record that contains itself would otherwise
            // recurse without end.
            Building(type, (JsonCodec)record);
            record.ResolveFields();
            return (JsonCodec)record;
        }
        throw new NotSupportedException($"JSON records cannot hold a {type.Name}.");
    }

    private static object Instantiate(Type type, params object[] arguments) =>
        Activator.CreateInstance(type, arguments) ?? throw new InvalidOperationException($"Could not create {type.Name}.");
}

internal sealed class StringCodec : JsonCodec<string>
{
    public override string Description => "text";

    public override string Empty => "";

    public override bool TryRead(ref Utf8JsonReader reader, out string value)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.String:
                value = reader.GetString()!;
                return true;
            case JsonTokenType.Number:
                // Takes the number's own characters, so 1.50 becomes "1.50" with nothing rounded
                // or reformatted.
                value = Encoding.UTF8.GetString(reader.ValueSpan);
                return true;
            default:
                return Mismatch(ref reader, out value);
        }
    }

    public override void Write(Utf8JsonWriter writer, string value)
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
}

internal sealed class Int32Codec : JsonCodec<int>
{
    public override string Description => "whole number";

    public override int Empty => 0;

    /// <summary>
    /// A number with a fraction or outside the 32-bit range gives false rather than a rounded
    /// value. Quoted numbers are accepted with a sign and surrounding spaces, so " -42 " reads as
    /// -42, while "4.2" fails.
    /// </summary>
    public override bool TryRead(ref Utf8JsonReader reader, out int value) => reader.TokenType switch
    {
        JsonTokenType.Number => reader.TryGetInt32(out value),
        JsonTokenType.String => int.TryParse(reader.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out value),
        _ => Mismatch(ref reader, out value),
    };

    public override void Write(Utf8JsonWriter writer, int value) => writer.WriteNumberValue(value);
}

internal sealed class Int64Codec : JsonCodec<long>
{
    public override string Description => "whole number";

    public override long Empty => 0;

    /// <summary>
    /// Follows the same rules as the 32-bit codec with a wider range: 3000000000 is read here and
    /// refused there.
    /// </summary>
    public override bool TryRead(ref Utf8JsonReader reader, out long value) => reader.TokenType switch
    {
        JsonTokenType.Number => reader.TryGetInt64(out value),
        JsonTokenType.String => long.TryParse(reader.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out value),
        _ => Mismatch(ref reader, out value),
    };

    public override void Write(Utf8JsonWriter writer, long value) => writer.WriteNumberValue(value);
}

internal sealed class SingleCodec : JsonCodec<float>
{
    public override string Description => "number";

    public override float Empty => 0;

    /// <summary>
    /// Text is parsed with the invariant culture, so the decimal separator is a point on every
    /// machine. It accepts exponents ("1.5e3" is 1500) and the names NaN and Infinity that `Write`
    /// produces, but not group separators.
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
            writer.WriteStringValue(value.ToString(CultureInfo.InvariantCulture));
        }
    }
}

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
        // NaN and the infinities go out as quoted names, since the writer throws when asked to
        // write them as numbers; `TryRead` parses them back from the string.
        if (double.IsFinite(value))
        {
            writer.WriteNumberValue(value);
        }
        else
        {
            writer.WriteStringValue(value.ToString(CultureInfo.InvariantCulture));
        }
    }
}

internal sealed class BooleanCodec : JsonCodec<bool>
{
    public override string Description => "true or false";

    public override bool Empty => false;

    public override bool TryRead(ref Utf8JsonReader reader, out bool value)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.True:
                value = true;
                return true;
            case JsonTokenType.False:
                value = false;
                return true;
            // Whole numbers count as flags: 0 is false, anything else true. A number such as 1.5
            // does not meet the condition and falls to the default case as a mismatch.
            case JsonTokenType.Number when reader.TryGetInt64(out var number):
                value = number != 0;
                return true;
            case JsonTokenType.String:
                // Accepts "true" and "False" in any casing, but not "1" or "yes".
                return bool.TryParse(reader.GetString(), out value);
            default:
                return Mismatch(ref reader, out value);
        }
    }

    public override void Write(Utf8JsonWriter writer, bool value) => writer.WriteBooleanValue(value);
}

internal sealed class ListCodec<TElement>(JsonCodec<TElement> element) : JsonCodec<List<TElement>>
{
    public override string Description => "list";

    public override List<TElement> Empty => [];

    public override bool TryRead(ref Utf8JsonReader reader, out List<TElement> value)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            return Mismatch(ref reader, out value);
        }
        value = [];
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // A bad element takes the element codec's `Empty` instead of being dropped, so indexes
            // still match the text: `[1, null, "x", 4]` read as int gives 1, 0, 0, 4. The null
            // test must come first because codecs are never given a null token.
            if (reader.TokenType == JsonTokenType.Null || !element.TryRead(ref reader, out var item))
            {
                item = element.Empty;
            }
            value.Add(item);
        }
        return true;
    }

    public override void Write(Utf8JsonWriter writer, List<TElement> value)
    {
        if (value is null)
        {
            writer.WriteNullValue();
            return;
        }
        writer.WriteStartArray();
        foreach (var item in value)
        {
            element.Write(writer, item);
        }
        writer.WriteEndArray();
    }
}

internal sealed class ArrayCodec<TElement>(JsonCodec<TElement> element) : JsonCodec<TElement[]>
{
    /// <summary>
    /// The length is unknown until the closing bracket, so reading gathers into a list and copies
    /// it to an array at the end. Wrong kinds are skipped by the list codec as well.
    /// </summary>
    private readonly ListCodec<TElement> _list = new(element);

    public override string Description => "list";

    public override TElement[] Empty => [];

    public override bool TryRead(ref Utf8JsonReader reader, out TElement[] value)
    {
        if (_list.TryRead(ref reader, out var list))
        {
            value = [.. list];
            return true;
        }
        value = default!;
        return false;
    }

    public override void Write(Utf8JsonWriter writer, TElement[] value)
    {
        if (value is null)
        {
            writer.WriteNullValue();
            return;
        }
        writer.WriteStartArray();
        foreach (var item in value)
        {
            element.Write(writer, item);
        }
        writer.WriteEndArray();
    }
}

/// <summary>
/// Lets `JsonCodecs`, which knows the record type only at run time, trigger the second building
/// step without naming the generic type.
/// </summary>
internal interface IRecordCodec
{
    void ResolveFields();
}

/// <summary>
/// Reads and writes a record through its public instance fields. It is built in two steps,
/// construction and then `ResolveFields`, so that it can be registered before the codecs of its
/// fields are looked up.
/// </summary>
internal sealed class RecordCodec<T> : JsonCodec<T>, IRecordCodec
    where T : class, new()
{
    /// <summary>
    /// Empty until `ResolveFields` has finished, then fixed; the codec is published to other
    /// threads only after that.
    /// </summary>
    private RecordField<T>[] _fields = [];

    public override string Description => "JSON object";

    public override T Empty => new();

    public void ResolveFields()
    {
        var depth = new Dictionary<Type, int>();
        var level = 0;
        for (var t = typeof(T); t is not null; t = t.BaseType)
        {
            // The record's own type gets 0, its base -1, the next base -2, so ascending order puts
            // the furthest base class first. Within one class the metadata token keeps declaration
            // order.
            depth[t] = level--;
        }
        // Properties, static, non-public and readonly fields take no part. Looking up a field's
        // codec may build further types, which join the group now being built.
        var fields = typeof(T).GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => !f.IsInitOnly && !f.IsLiteral)
            .OrderBy(f => depth[f.DeclaringType!])
            .ThenBy(f => f.MetadataToken)
            .Select(f => (RecordField<T>)Activator.CreateInstance(
                typeof(RecordField<,>).MakeGenericType(typeof(T), f.FieldType), f, JsonCodecs.Get(f.FieldType))!);
        _fields = [.. fields];
    }

    public override bool TryRead(ref Utf8JsonReader reader, out T value)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            return Mismatch(ref reader, out value);
        }
        // The constructor and field initialisers supply the defaults, and a field is touched only
        // when a usable value arrives. When a key is repeated the last usable value wins; a later
        // null or wrong kind leaves the earlier one.
        value = new T();
        // Keys usually come in field order, so the search starts after the last match.
        var next = 0;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var field = Find(ref reader, ref next);
            // Moves from the key to its value. `Find` has to run before this, as it compares the
            // name the reader is standing on.
            reader.Read();
            if (field is null)
            {
                reader.Skip();
            }
            else if (reader.TokenType != JsonTokenType.Null)
            {
                field.Read(value, ref reader);
            }
        }
        return true;
    }

    public override void Write(Utf8JsonWriter writer, T value)
    {
        if (value is null)
        {
            writer.WriteNullValue();
            return;
        }
        writer.WriteStartObject();
        foreach (var field in _fields)
        {
            writer.WritePropertyName(field.Name);
            field.Write(writer, value);
        }
        writer.WriteEndObject();
    }

    /// <summary>
    /// Circular search by exact, case-sensitive name, starting at `next`. An unknown key leaves
    /// `next` alone, so the known key after it is still met at the first try.
    /// </summary>
    private RecordField<T>? Find(ref Utf8JsonReader reader, ref int next)
    {
        var fields = _fields;
        var count = fields.Length;
        var escaped = reader.ValueIsEscaped;
        var name = reader.ValueSpan;
        for (var n = 0; n < count; n++)
        {
            var index = next + n;
            if (index >= count)
            {
                // `next` is at most `count` and `n` is below it, so one subtraction is enough.
                // With three fields and `next` at 3, the search visits 0, 1, 2.
                index -= count;
            }
            var field = fields[index];
            if (escaped ? reader.ValueTextEquals(field.Utf8Name) : name.SequenceEqual(field.Utf8Name))
            {
                next = index + 1;
                return field;
            }
        }
        return null;
    }
}

/// <summary>
/// Holds a field's name in two forms made once: encoded for the writer, and as plain UTF-8 for
/// comparison with incoming keys. The base class hides the field's type, so a record can keep its
/// fields in one array.
/// </summary>
internal abstract class RecordField<TOwner>(string name)
{
    public JsonEncodedText Name { get; } = JsonEncodedText.Encode(name, JavaScriptEncoder.UnsafeRelaxedJsonEscaping);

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
        // The codec arrives untyped because this object is created by reflection; the cast fails
        // at once if it does not fit the field.
        _codec = (JsonCodec<TField>)codec;
        var owner = Expression.Parameter(typeof(TOwner), "owner");
        var value = Expression.Parameter(typeof(TField), "value");
        var access = Expression.Field(owner, field);
        // Compiled delegates are built once per field, so reading and writing records avoids
        // reflection and the boxing of numbers.
        _set = Expression.Lambda<Action<TOwner, TField>>(Expression.Assign(access, value), owner, value).Compile();
        _get = Expression.Lambda<Func<TOwner, TField>>(access, owner).Compile();
    }

    public override void Read(TOwner target, ref Utf8JsonReader reader)
    {
        // On false the field keeps what it had. The codec has already passed the unusable value,
        // so the record's loop goes on with the next key.
        if (_codec.TryRead(ref reader, out var value))
        {
            _set(target, value);
        }
    }

    public override void Write(Utf8JsonWriter writer, TOwner target) => _codec.Write(writer, _get(target));
}

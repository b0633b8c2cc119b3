using System.Buffers;
using System.Collections;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace SkinBrowser.Platform;

/// <summary>
/// JSON over plain records: classes whose public instance fields are the keys, read and written by the
/// serializer with the contract of <see cref="RecordContract"/> and the converters of <see cref="LenientConverters"/>.
/// Reading is lenient (missing keys keep the field's default, unknown keys and nulls are skipped, a number read
/// into a text field gives the number's text, a value of the wrong kind leaves the default, raw control
/// characters inside strings are accepted and so are comments and trailing commas; the text must still be one
/// JSON value). Writing is compact, fields in declaration order, base class fields first.
/// Supported field types: string, int, long, float, double, bool, records, and List or arrays of these.
/// </summary>
public static class Json
{
    private static readonly JsonReaderOptions ReaderOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    private static readonly JsonSerializerOptions Options = MakeOptions();

    private static ReadOnlySpan<byte> ByteOrderMark => [0xEF, 0xBB, 0xBF];

    public static bool TryRead<T>(string json, out T? value, out string error)
        where T : class, new()
    {
        value = null;
        if (json is null)
        {
            error = "No JSON text.";
            return false;
        }
        var text = json.AsSpan();
        var byteCount = Encoding.UTF8.GetByteCount(text);
        var utf8 = ArrayPool<byte>.Shared.Rent(Math.Max(byteCount, 1));
        try
        {
            Encoding.UTF8.GetBytes(text, utf8);
            return TryRead(utf8.AsSpan(0, byteCount), out value, out error);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(utf8);
        }
    }

    /// <summary><see cref="TryRead{T}(string, out T, out string)"/> of UTF-8 text, which is read where it is, without a copy
    /// unless it holds raw control characters inside strings.</summary>
    public static bool TryRead<T>(ReadOnlySpan<byte> utf8, out T? value, out string error)
        where T : class, new()
    {
        value = null;
        if (!RecordContract.CanHold(typeof(T)))
        {
            error = $"JSON records cannot hold a {typeof(T).Name}.";
            return false;
        }
        var document = utf8;
        while (document.StartsWith(ByteOrderMark))
        {
            document = document[ByteOrderMark.Length..];
        }
        var controls = RawControls.Escape(document, []);
        if (controls == 0)
        {
            return TryParse(document, out value, out error);
        }
        var escapedLength = document.Length + controls * (RawControls.EscapeLength - 1);
        var escaped = ArrayPool<byte>.Shared.Rent(escapedLength);
        try
        {
            RawControls.Escape(document, escaped);
            return TryParse(escaped.AsSpan(0, escapedLength), out value, out error);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(escaped);
        }
    }

    /// <summary>Compact JSON of <paramref name="value"/>; throws <see cref="NotSupportedException"/> for a type
    /// with fields of an unsupported type.</summary>
    public static string Write<T>(T value) => JsonSerializer.Serialize(value, Options);

    private static JsonSerializerOptions MakeOptions()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            WriteIndented = false,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { RecordContract.Shape } },
        };
        options.Converters.Add(new LenientConverters());
        options.MakeReadOnly();
        return options;
    }

    private static bool TryParse<T>(ReadOnlySpan<byte> document, out T? value, out string error)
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
            if (!Top<T>.Value.TryRead(ref reader, out var read))
            {
                error = $"The JSON text is not a {(typeof(IEnumerable).IsAssignableFrom(typeof(T)) ? "list" : "JSON object")}.";
                return false;
            }
            if (reader.Read())
            {
                error = $"The JSON text goes on after its value at byte {reader.TokenStartIndex}.";
                return false;
            }
            value = read;
            error = "";
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException or NotSupportedException)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>The reader of a whole document of one type, made once.</summary>
    private static class Top<T>
    {
        public static readonly LenientValue<T> Value = new(Options);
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
            // Most documents hold no control byte at all, not even line breaks between values: one vector
            // search then saves walking every string.
            if (output.IsEmpty && source.IndexOfAnyInRange((byte)0, (byte)0x1F) < 0)
            {
                return 0;
            }
            var writing = !output.IsEmpty;
            var count = 0;
            var written = 0;
            var copyFrom = 0;
            var i = 0;
            while (i < source.Length)
            {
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
                        i += 2;
                        continue;
                    }
                    count++;
                    if (writing)
                    {
                        source[copyFrom..i].CopyTo(output[written..]);
                        written += i - copyFrom;
                        WriteEscape(b, output.Slice(written, EscapeLength));
                        written += EscapeLength;
                        copyFrom = i + 1;
                    }
                    i++;
                }
            }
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

using System.Text;
using System.Text.Json;

namespace SkinBrowser.Platform;

/// <summary>
/// Reads a preferences file entry by entry, without holding more of it than one entry and the entries kept: the
/// top level must be one whole JSON object, but each entry is judged alone, so an entry that cannot be taken
/// (over the size limit, nested too deep, not valid JSON, neither an int nor a string) is dropped by itself and
/// the others are kept. Entries beyond the size limit in total are dropped as well.
/// </summary>
internal sealed class PreferencesScan
{
    /// <summary>Levels of nesting that an entry's value may have before it counts as unreadable.</summary>
    private const int MaxDepth = 64;

    private readonly Stream _stream;
    private readonly long _maxBytes;
    private readonly byte[] _buffer = new byte[64 * 1024];
    private readonly MemoryStream _entry = new();
    private int _filled;
    private int _at;
    private long _offset;
    private bool _overflow;
    private long _keptBytes;

    private PreferencesScan(Stream stream, long maxBytes)
    {
        _stream = stream;
        _maxBytes = maxBytes;
    }

    /// <summary>The entries taken, in order.</summary>
    public List<(string Name, object Value)> Kept { get; } = [];

    /// <summary>One line's worth for each entry dropped: its name (as JSON) and why.</summary>
    public List<(string Name, string Why)> Dropped { get; } = [];

    /// <summary>Scans the stream; null when it holds one whole JSON object, else what is wrong with its shape.</summary>
    public static PreferencesScan Read(Stream stream, long maxBytes, out string? problem)
    {
        var scan = new PreferencesScan(stream, maxBytes);
        problem = scan.Object();
        return scan;
    }

    private string? Object()
    {
        var first = NextSkippingSpace();
        // A byte order mark, as some editors write at the start of a UTF-8 file, is no part of the JSON.
        if (first == 0xEF && Next() == 0xBB && Next() == 0xBF)
        {
            first = NextSkippingSpace();
        }
        if (first != '{')
        {
            return "it does not hold a JSON object";
        }
        var c = NextSkippingSpace();
        if (c == '}')
        {
            return End();
        }
        while (true)
        {
            _entry.SetLength(0);
            _overflow = false;
            if (c != '"')
            {
                return Broken();
            }
            Capture('"');
            if (!String())
            {
                return Broken();
            }
            var name = _overflow ? "(a name over the limit)" : Encoding.UTF8.GetString(_entry.GetBuffer(), 0, (int)Math.Min(_entry.Length, 200));
            if (NextSkippingSpace() != ':')
            {
                return Broken();
            }
            Capture(':');
            c = NextSkippingSpace();
            if (!Value(c, out c))
            {
                return Broken();
            }
            Judge(name);
            if (c is ' ' or '\t' or '\n' or '\r')
            {
                c = NextSkippingSpace();
            }
            if (c == '}')
            {
                return End();
            }
            if (c != ',')
            {
                return Broken();
            }
            c = NextSkippingSpace();
        }
    }

    private string? End() => NextSkippingSpace() == -1 ? null : Broken();

    private string Broken() => $"it is not valid JSON at byte {_offset + _at}";

    /// <summary>Reads a value that starts with <paramref name="c"/>; <paramref name="after"/> is the byte after it.</summary>
    private bool Value(int c, out int after)
    {
        after = -1;
        if (c == '"')
        {
            Capture(c);
            if (!String())
            {
                return false;
            }
            after = NextSkippingSpace();
            return true;
        }
        if (c is '{' or '[')
        {
            // Nesting is only counted here: however deep a hostile entry goes, no stack grows with it.
            Capture(c);
            long depth = 1;
            while (depth > 0)
            {
                var d = Next();
                if (d == -1)
                {
                    return false;
                }
                Capture(d);
                if (d == '"')
                {
                    if (!String())
                    {
                        return false;
                    }
                }
                else if (d is '{' or '[')
                {
                    depth++;
                }
                else if (d is '}' or ']')
                {
                    depth--;
                }
            }
            after = NextSkippingSpace();
            return true;
        }
        // A number or a literal runs to the next delimiter.
        while (c != -1 && c is not (',' or '}' or ']' or ' ' or '\t' or '\n' or '\r'))
        {
            Capture(c);
            c = Next();
        }
        after = c;
        return _entry.Length > 0 || _overflow;
    }

    /// <summary>Reads the rest of a string whose opening quote was read and captured.</summary>
    private bool String()
    {
        while (true)
        {
            var c = Next();
            if (c == -1)
            {
                return false;
            }
            Capture(c);
            if (c == '"')
            {
                return true;
            }
            if (c == '\\')
            {
                var escaped = Next();
                if (escaped == -1)
                {
                    return false;
                }
                Capture(escaped);
            }
        }
    }

    private void Judge(string name)
    {
        if (_overflow)
        {
            Dropped.Add((name, $"is over {_maxBytes} bytes"));
            return;
        }
        if (_keptBytes + _entry.Length > _maxBytes)
        {
            Dropped.Add((name, $"does not fit in the {_maxBytes} bytes the preferences may take"));
            return;
        }
        var bytes = new byte[_entry.Length + 2];
        bytes[0] = (byte)'{';
        _entry.GetBuffer().AsSpan(0, (int)_entry.Length).CopyTo(bytes.AsSpan(1));
        bytes[^1] = (byte)'}';
        try
        {
            using var document = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = MaxDepth });
            foreach (var entry in document.RootElement.EnumerateObject())
            {
                name = JsonSerializer.Serialize(entry.Name);
                switch (entry.Value.ValueKind)
                {
                    case JsonValueKind.String:
                        Kept.Add((entry.Name, entry.Value.GetString()!));
                        _keptBytes += _entry.Length;
                        break;
                    case JsonValueKind.Number when entry.Value.TryGetInt32(out var number):
                        Kept.Add((entry.Name, number));
                        _keptBytes += _entry.Length;
                        break;
                    default:
                        Dropped.Add((name, "is neither an int nor a string"));
                        break;
                }
            }
        }
        catch (JsonException e)
        {
            Dropped.Add((name, $"cannot be read ({e.Message})"));
        }
    }

    private void Capture(int c)
    {
        if (_overflow)
        {
            return;
        }
        if (_entry.Length >= _maxBytes)
        {
            _overflow = true;
            _entry.SetLength(0);
            return;
        }
        _entry.WriteByte((byte)c);
    }

    private int NextSkippingSpace()
    {
        int c;
        do
        {
            c = Next();
        }
        while (c is ' ' or '\t' or '\n' or '\r');
        return c;
    }

    private int Next()
    {
        if (_at == _filled)
        {
            _offset += _filled;
            _filled = _stream.Read(_buffer);
            _at = 0;
            if (_filled == 0)
            {
                return -1;
            }
        }
        return _buffer[_at++];
    }
}

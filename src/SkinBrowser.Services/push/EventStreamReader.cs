using System.Text;

namespace SkinBrowser.Platform.Push;

/// <summary>
/// Reads server-sent events off a stream: lines end in CR, LF or CR LF, a blank line ends an event, a line
/// starting with ':' is a comment. The stream is outside input, so a line, and the data of one event, may not
/// grow past a limit: a stream that sends more fails instead of filling the memory. An event cut off by the
/// end of the stream is dropped, as the format says.
/// </summary>
internal sealed class EventStreamReader
{
    private readonly Stream _stream;
    private readonly int _maxLineBytes;
    private readonly byte[] _chunk = new byte[8192];
    private readonly MemoryStream _line = new();
    private int _chunkStart;
    private int _chunkEnd;
    private bool _skipLineFeed;
    private bool _first = true;

    public EventStreamReader(Stream stream, int maxLineBytes)
    {
        _stream = stream;
        _maxLineBytes = maxLineBytes;
    }

    /// <summary>The next event, or none at the end of the stream.</summary>
    /// <exception cref="InvalidDataException">A line, or an event's data, is over the limit.</exception>
    public async Task<ServerEvent?> ReadEventAsync(CancellationToken token)
    {
        string? type = null;
        string? id = null;
        var data = new StringBuilder();
        var hasData = false;
        while (true)
        {
            var line = await ReadLineAsync(token).ConfigureAwait(false);
            if (line is null)
            {
                return null;
            }
            if (line.Length == 0)
            {
                if (hasData)
                {
                    return new ServerEvent(type ?? "message", data.ToString(), id);
                }
                type = null;
                continue;
            }
            if (line[0] == ':')
            {
                continue;
            }
            var colon = line.IndexOf(':', StringComparison.Ordinal);
            var field = colon < 0 ? line : line[..colon];
            var value = colon < 0 ? "" : line[(colon + 1)..];
            if (value.StartsWith(' '))
            {
                value = value[1..];
            }
            switch (field)
            {
                case "event":
                    type = value;
                    break;
                case "data":
                    if (hasData)
                    {
                        data.Append('\n');
                    }
                    data.Append(value);
                    hasData = true;
                    if (data.Length > _maxLineBytes)
                    {
                        throw new InvalidDataException($"an event's data is over {_maxLineBytes} bytes");
                    }
                    break;
                case "id" when !value.Contains('\0', StringComparison.Ordinal):
                    id = value;
                    break;
            }
        }
    }

    private async Task<string?> ReadLineAsync(CancellationToken token)
    {
        _line.SetLength(0);
        while (true)
        {
            if (_chunkStart == _chunkEnd)
            {
                _chunkStart = 0;
                _chunkEnd = await _stream.ReadAsync(_chunk, token).ConfigureAwait(false);
                if (_chunkEnd == 0)
                {
                    return null;
                }
            }
            while (_chunkStart < _chunkEnd)
            {
                var b = _chunk[_chunkStart++];
                if (_skipLineFeed)
                {
                    _skipLineFeed = false;
                    if (b == '\n')
                    {
                        continue;
                    }
                }
                if (b is (byte)'\r' or (byte)'\n')
                {
                    _skipLineFeed = b == '\r';
                    return Decode();
                }
                if (_line.Length >= _maxLineBytes)
                {
                    throw new InvalidDataException($"a line is over {_maxLineBytes} bytes");
                }
                _line.WriteByte(b);
            }
        }
    }

    private string Decode()
    {
        var bytes = _line.GetBuffer().AsSpan(0, (int)_line.Length);
        // A byte order mark may open the stream, and only there.
        if (_first)
        {
            _first = false;
            if (bytes.StartsWith("\uFEFF"u8))
            {
                bytes = bytes[3..];
            }
        }
        return Encoding.UTF8.GetString(bytes);
    }
}

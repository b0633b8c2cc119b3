using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using SkinBrowser.Tests.Platform;

namespace SkinBrowser.Tests.Hostile;

/// <summary>Writes each <see cref="Misbehaviour"/> as raw HTTP/1.1 onto a connection.</summary>
public static class HostileAnswers
{
    public const int NulBytes = 10 * 1024 * 1024;
    public const int ErrorTextLength = 100 * 1024;
    public const int HugeTextLength = 10_000_000;
    public const int ManyEntries = 100_000;

    /// <summary>Writes the answer; false leaves the request unanswered.</summary>
    public static async Task<bool> WriteAsync(Misbehaviour misbehaviour, HostileBodies bodies, Stream stream, CancellationToken token)
    {
        switch (misbehaviour)
        {
            case Misbehaviour.Silence:
                return false;
            case Misbehaviour.Truncated:
                await stream.WriteAsync(Head(200, "OK", $"Content-Length: {Math.Max(bodies.Good.Length, 2)}"), token);
                await stream.WriteAsync(bodies.Good.AsMemory(0, bodies.Good.Length / 2), token);
                return true;
            case Misbehaviour.OverLimit:
                await stream.WriteAsync(Head(200, "OK", "Content-Length: 4000000000"), token);
                await stream.WriteAsync(new byte[64 * 1024], token);
                return true;
            case Misbehaviour.EndlessChunked:
                await WriteEndlessAsync(stream, token);
                return true;
            case Misbehaviour.Drip:
                await stream.WriteAsync(Head(200, "OK", "Content-Length: 200000"), token);
                while (!token.IsCancellationRequested)
                {
                    await stream.WriteAsync("{"u8.ToArray(), token);
                    await Task.Delay(100, token);
                }
                return true;
            case Misbehaviour.RedirectToLocalFile:
                await stream.WriteAsync(Head(302, "Found", "Location: " + new Uri(bodies.OutsideFile).AbsoluteUri, "Content-Length: 0"), token);
                return true;
            case Misbehaviour.ServerError:
                await stream.WriteAsync(LoopbackResponder.Response(500, "Internal Server Error", ErrorText()), token);
                return true;
            default:
                await stream.WriteAsync(LoopbackResponder.Response(200, "OK", Body(misbehaviour, bodies)), token);
                return true;
        }
    }

    private static byte[] Body(Misbehaviour misbehaviour, HostileBodies bodies) => misbehaviour switch
    {
        Misbehaviour.Garbage => Garbage(),
        Misbehaviour.NulBytes => new byte[NulBytes],
        Misbehaviour.HugePicture => HugePngHeader(20000, 20000),
        Misbehaviour.WrongTypes => bodies.Route == HostileRoute.Catalogue
            ? """[{"skinid":0,"skintype":[1]},{"maxskin":{"a":1}}]"""u8.ToArray()
            : """{"skin":"PixelQueen","width":64}"""u8.ToArray(),
        Misbehaviour.TraversalNames => bodies.Route == HostileRoute.Catalogue
            ? HostileServer.CatalogueOf(HostileServer.CatalogueEntries, i => $"../../../outside/evil-{i}.png")
            : Encoding.UTF8.GetBytes("No such player"),
        Misbehaviour.HugeValidText => HostileServer.CatalogueOf(HostileServer.CatalogueEntries, i => i.ToString(CultureInfo.InvariantCulture), new string('x', HugeTextLength)),
        Misbehaviour.ManyEntries => HostileServer.CatalogueOf(ManyEntries, i => i.ToString(CultureInfo.InvariantCulture)),
        _ => throw new ArgumentOutOfRangeException(nameof(misbehaviour), misbehaviour, "Not a body of its own."),
    };

    /// <summary>Random bytes without a backslash, so that the catalogue's unescape step passes them on to the parser.</summary>
    private static byte[] Garbage()
    {
        var bytes = new byte[64 * 1024];
        new Random(16).NextBytes(bytes);
        for (var i = 0; i < bytes.Length; i++)
        {
            if (bytes[i] == (byte)'\\')
            {
                bytes[i] = (byte)'x';
            }
        }
        return bytes;
    }

    private static string ErrorText()
    {
        var text = new StringBuilder(ErrorTextLength + 64);
        while (text.Length < ErrorTextLength)
        {
            text.Append("Internal error: the database is on fire. ");
        }
        return text.ToString();
    }

    private static byte[] Head(int status, string reason, params string[] headers) =>
        Encoding.ASCII.GetBytes($"HTTP/1.1 {status} {reason}\r\nConnection: close\r\n{string.Concat(headers.Select(h => h + "\r\n"))}\r\n");

    private static async Task WriteEndlessAsync(Stream stream, CancellationToken token)
    {
        await stream.WriteAsync(Head(200, "OK", "Transfer-Encoding: chunked"), token);
        var piece = new byte[64 * 1024];
        piece.AsSpan().Fill((byte)'a');
        var chunk = Encoding.ASCII.GetBytes($"{piece.Length:x}\r\n").Concat(piece).Concat("\r\n"u8.ToArray()).ToArray();
        // Until the client gives up: its write then fails and ends the answer.
        while (!token.IsCancellationRequested)
        {
            await stream.WriteAsync(chunk, token);
        }
    }

    /// <summary>A PNG signature and an IHDR chunk claiming <paramref name="width"/> x <paramref name="height"/> RGBA pixels, then a little image data.</summary>
    private static byte[] HugePngHeader(int width, int height)
    {
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = 6;
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        WriteChunk(png, "IHDR", header);
        WriteChunk(png, "IDAT", new byte[1024]);
        return png.ToArray();
    }

    private static void WriteChunk(Stream png, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        png.Write(word);
        var typed = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        png.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(typed));
        png.Write(word);
    }

    private static uint Crc32(byte[] bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
            }
        }
        return ~crc;
    }
}

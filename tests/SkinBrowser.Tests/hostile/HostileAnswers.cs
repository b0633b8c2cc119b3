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
    public const int ControlNulBytes = 2000;

    /// <summary>A body that, printed raw, clears the terminal's screen, paints in red and sets the window's title.</summary>
    public const string EscapeSequenceBody = "\u001b[2J\u001b[31mPWNED\u001b[0m\u001b]0;owned\u0007 done";

    /// <summary>
    /// Writes the answer; false leaves the request unanswered. An answer that never ends calls <paramref name="holding"/>
    /// once it holds the client: the request read for silence, the head and a first byte of the body for the drip.
    /// </summary>
    public static async Task<bool> WriteAsync(Misbehaviour misbehaviour, HostileBodies bodies, Stream stream, Action holding, CancellationToken token)
    {
        // The stream's misbehaviours come as event streams, or the SDK would stop at the type and read none of them.
        var type = "Content-Type: " + (bodies.Route == HostileRoute.PushStream ? "text/event-stream" : "application/octet-stream");
        switch (misbehaviour)
        {
            case Misbehaviour.Silence:
                holding();
                return false;
            case Misbehaviour.Truncated:
                await stream.WriteAsync(Head(200, "OK", type, $"Content-Length: {Math.Max(bodies.Good.Length, 2)}"), token);
                await stream.WriteAsync(bodies.Good.AsMemory(0, bodies.Good.Length / 2), token);
                return true;
            case Misbehaviour.OverLimit:
                await stream.WriteAsync(Head(200, "OK", type, "Content-Length: 4000000000"), token);
                await stream.WriteAsync(new byte[64 * 1024], token);
                return true;
            case Misbehaviour.EndlessChunked:
                await WriteEndlessAsync(stream, type, token);
                return true;
            case Misbehaviour.Drip:
                await stream.WriteAsync(Head(200, "OK", type, "Content-Length: 200000"), token);
                await stream.WriteAsync("{"u8.ToArray(), token);
                holding();
                while (!token.IsCancellationRequested)
                {
                    // The server's own pace: what the client sees of it decides nothing in a test.
                    await Task.Delay(100, token);
                    await stream.WriteAsync("{"u8.ToArray(), token);
                }
                return true;
            case Misbehaviour.RedirectToLocalFile:
                await stream.WriteAsync(Head(302, "Found", "Location: " + new Uri(bodies.OutsideFile).AbsoluteUri, "Content-Length: 0"), token);
                return true;
            case Misbehaviour.ServerError:
                await stream.WriteAsync(LoopbackResponder.Response(500, "Internal Server Error", ErrorText()), token);
                return true;
            default:
                var body = Body(misbehaviour, bodies);
                await stream.WriteAsync(Head(200, "OK", type, $"Content-Length: {body.Length}"), token);
                await stream.WriteAsync(body, token);
                return true;
        }
    }

    /// <summary>The head of an event stream that stays open: no length, the body is the events as they come.</summary>
    public static byte[] EventStreamHead() => Head(200, "OK", "Content-Type: text/event-stream", "Cache-Control: no-cache");

    private static byte[] Body(Misbehaviour misbehaviour, HostileBodies bodies) => (misbehaviour, bodies.Route) switch
    {
        // Within the registration's answer limit, so that its JSON reader meets the bytes.
        (Misbehaviour.Garbage, HostileRoute.PushRegister) => Garbage()[..8192],
        (Misbehaviour.Garbage, _) => Garbage(),
        (Misbehaviour.NulBytes, _) => new byte[NulBytes],
        (Misbehaviour.HugePicture, _) => HugePngHeader(20000, 20000),
        (Misbehaviour.WrongTypes, HostileRoute.Catalogue) => """[{"skinid":0,"skintype":[1]},{"maxskin":{"a":1}}]"""u8.ToArray(),
        (Misbehaviour.WrongTypes, HostileRoute.AdConfig) => """{"banner":[1],"interstitial":"none","rewarded":{"ads":{"id":1},"error":5}}"""u8.ToArray(),
        (Misbehaviour.WrongTypes, HostileRoute.PushRegister) => """{"player_id":1,"push_token":["t"]}"""u8.ToArray(),
        (Misbehaviour.WrongTypes, HostileRoute.PromoCatalogue) => """{"status":"yes","message":5,"data":{"appname":[1]}}"""u8.ToArray(),
        (Misbehaviour.WrongTypes, HostileRoute.PushStream) => "event: notification\nid: 1\ndata: {\"body\":5,\"additional_data\":[1]}\n\n"u8.ToArray(),
        (Misbehaviour.WrongTypes, _) => """{"skin":"PixelQueen","width":64}"""u8.ToArray(),
        (Misbehaviour.TraversalNames, HostileRoute.Catalogue) =>
            HostileServer.CatalogueOf(HostileServer.CatalogueEntries, i => $"../../../outside/evil-{i}.png"),
        // Media and store pages that are the file outside the data folder: none of them may be read or opened.
        (Misbehaviour.TraversalNames, HostileRoute.AdConfig) => TraversalAdAnswer(bodies),
        // Cache names that climb out of the data folder, for the outside file itself among them.
        (Misbehaviour.TraversalNames, HostileRoute.PromoCatalogue) => HostileDocuments.PromoCatalogue(bodies.Url, mediaName: "../../outside/secret"),
        (Misbehaviour.TraversalNames, _) => Encoding.UTF8.GetBytes("No such player"),
        (Misbehaviour.HugeValidText, HostileRoute.Catalogue) =>
            HostileServer.CatalogueOf(HostileServer.CatalogueEntries, i => i.ToString(CultureInfo.InvariantCulture), new string('x', HugeTextLength)),
        (Misbehaviour.HugeValidText, HostileRoute.AdConfig) => HostileDocuments.AdAnswer(1,
            bodies.Url(HostileDocuments.BannerPicturePath), bodies.Url(HostileDocuments.InterstitialPicturePath), bodies.Url(HostileDocuments.RewardedVideoPath),
            bannerError: new string('x', HostileDocuments.HugeDescription), interstitialName: new string('n', HostileDocuments.HugeDescription)),
        // A name of a million characters, with cache names that lead out so that the lines naming the app are written too.
        (Misbehaviour.HugeValidText, HostileRoute.PromoCatalogue) =>
            HostileDocuments.PromoCatalogue(bodies.Url, appName: new string('p', HostileDocuments.HugeDescription), mediaName: "../../outside/huge"),
        (Misbehaviour.HugeValidText, HostileRoute.PushStream) => HostileDocuments.Notifications(1, new string('x', HostileDocuments.HugeNotificationBody)),
        (Misbehaviour.ManyEntries, HostileRoute.Catalogue) => HostileServer.CatalogueOf(ManyEntries, i => i.ToString(CultureInfo.InvariantCulture)),
        (Misbehaviour.ManyEntries, HostileRoute.AdConfig) => HostileDocuments.AdAnswer(HostileDocuments.ManyAds,
            bodies.Url(HostileDocuments.BannerPicturePath), bodies.Url(HostileDocuments.InterstitialPicturePath), bodies.Url(HostileDocuments.RewardedVideoPath)),
        (Misbehaviour.ManyEntries, HostileRoute.PushStream) => HostileDocuments.Notifications(HostileDocuments.ManyNotifications, HostileDocuments.GoodNotificationBody),
        (Misbehaviour.ControlCharacters, HostileRoute.Catalogue) => new byte[ControlNulBytes],
        (Misbehaviour.ControlCharacters, HostileRoute.PushStream) => HostileDocuments.Notifications(1, EscapeSequenceBody),
        _ => throw new ArgumentOutOfRangeException(nameof(misbehaviour), misbehaviour, $"Not a body of its own on {bodies.Route}."),
    };

    private static byte[] TraversalAdAnswer(HostileBodies bodies)
    {
        // Gives both shapes of a local path: an absolute file address for the banner and the
        // video, and a relative path that climbs upwards for the interstitial.
        var outside = new Uri(bodies.OutsideFile).AbsoluteUri;
        return HostileDocuments.AdAnswer(1, outside, "../../../outside/secret.txt", outside);
    }

    /// <summary>Random bytes without a backslash, so that the catalogue's unescape step passes them on to the parser.</summary>
    private static byte[] Garbage()
    {
        var bytes = new byte[64 * 1024];
        // The fixed seed repeats the same bytes on each run, so a failure can be reproduced.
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
        // The phrase has 41 characters, so the loop stops after 2,498 of them at 102,418, which
        // the 64 spare characters of capacity cover.
        var text = new StringBuilder(ErrorTextLength + 64);
        while (text.Length < ErrorTextLength)
        {
            text.Append("Internal error: the database is on fire. ");
        }
        return text.ToString();
    }

    /// <summary>
    /// Each header gets its own line end and the last one here is the blank line that closes the
    /// head. The connection closes after the answer, which also marks the end of a body sent
    /// without a length. Header values must be ASCII, or they turn into question marks.
    /// </summary>
    private static byte[] Head(int status, string reason, params string[] headers) =>
        Encoding.ASCII.GetBytes($"HTTP/1.1 {status} {reason}\r\nConnection: close\r\n{string.Concat(headers.Select(h => h + "\r\n"))}\r\n");

    private static async Task WriteEndlessAsync(Stream stream, string type, CancellationToken token)
    {
        await stream.WriteAsync(Head(200, "OK", type, "Transfer-Encoding: chunked"), token);
        var piece = new byte[64 * 1024];
        piece.AsSpan().Fill((byte)'a');
        // Size in hex, data, line end: 65,536 bytes give "10000" and a chunk of 65,545 bytes in
        // all. The zero-length chunk that would end the body is never sent.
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
        // Width and height fill the first 8 bytes, then come bit depth 8 and colour type 6 for
        // RGBA; the last three stay zero. At 20,000 by 20,000 the pixels would take 1.6 billion
        // bytes, while the whole body is 1,069.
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
        // One buffer serves both the length and the checksum, so the length must be written out
        // before it is overwritten.
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        png.Write(word);
        // The checksum covers the type and the data, but the length counts the data alone: for
        // IHDR that is 17 bytes against 13.
        var typed = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        png.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(typed));
        png.Write(word);
    }

    private static uint Crc32(byte[] bytes)
    {
        // The CRC-32 that PNG uses, bit by bit from the low end: it starts with all bits set and
        // is inverted at the end. A wrong result would let a decoder reject the chunk before it
        // looks at the claimed size.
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

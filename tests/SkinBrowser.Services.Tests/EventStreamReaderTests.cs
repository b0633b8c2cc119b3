using System.Text;
using SkinBrowser.Platform.Push;

namespace SkinBrowser.Tests.Platform;

public sealed class EventStreamReaderTests
{
    public static TheoryData<string, string[]> Streams => new()
    {
        // Line ends of all three kinds, split anywhere by the reads below.
        { "id: 1\nevent: notification\ndata: {\"a\":1}\n\n", ["notification|{\"a\":1}|1"] },
        { "id: 1\r\nevent: notification\r\ndata: x\r\n\r\n", ["notification|x|1"] },
        { "event: notification\rdata: x\r\r", ["notification|x|"] },
        // Comments (the service's greeting and idle pings) are no events; data lines join with line feeds.
        { ": connected\n\n: ping\n\ndata: one\ndata:two\n\n", ["message|one\ntwo|"] },
        // A block without data is no event, and its type does not carry over.
        { "event: notification\n\ndata: plain\n\n", ["message|plain|"] },
        // An event cut off by the end of the stream is dropped; one that ended before it stands.
        { "\uFEFFdata: whole\n\nid: 2\nevent: notification\ndata: {\"body\":\"cut", ["message|whole|"] },
        // An id with a NUL in it is ignored, as the format says.
        { "id: a\0b\ndata: x\n\n", ["message|x|"] },
    };

    [Theory]
    [MemberData(nameof(Streams))]
    public async Task Events_are_read_as_the_format_says(string text, string[] expected)
    {
        var reader = new EventStreamReader(new TrickleStream(Encoding.UTF8.GetBytes(text)), 1024);
        var events = new List<string>();
        while (await reader.ReadEventAsync(CancellationToken.None) is { } next)
        {
            events.Add($"{next.Type}|{next.Data}|{next.Id}");
        }

        Assert.Equal(expected, events);
    }

    [Theory]
    [InlineData("data: 0123456789012345678901234567890123456789\n\n")]
    [InlineData("data: 0123456789\ndata: 0123456789\ndata: 0123456789\ndata: 0123456789\n\n")]
    public async Task A_line_or_an_event_over_the_limit_fails_the_stream(string text)
    {
        var reader = new EventStreamReader(new MemoryStream(Encoding.UTF8.GetBytes(text)), 32);

        await Assert.ThrowsAsync<InvalidDataException>(() => reader.ReadEventAsync(CancellationToken.None));
    }

    /// <summary>Hands out its bytes three at a time, so that line ends and characters fall across reads.</summary>
    private sealed class TrickleStream(byte[] bytes) : MemoryStream(bytes)
    {
        public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) =>
            base.ReadAsync(buffer[..Math.Min(3, buffer.Length)], cancellationToken);
    }
}

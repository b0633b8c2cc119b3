using System.Globalization;
using System.Text;
using SkinBrowser.Catalogue;
using SkinBrowser.Platform;
using SkinBrowser.Tests.Hostile;
using SkinBrowser.Tests.Platform;

namespace SkinBrowser.Tests.Catalogue;

/// <summary>
/// The reading of a large catalogue leaves nothing of the body's size behind but the document: the body is read
/// where it is, the unescape writes into a pooled buffer, and the texts the log carries are read from the body.
/// </summary>
public sealed class CatalogueReadingTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("skinbrowser-catalogue-reading-").FullName;

    public static TheoryData<string> Catalogues => new() { "10 MB text", "100,000 entries, quotes escaped" };

    [Theory]
    [MemberData(nameof(Catalogues))]
    public void Reading_a_large_catalogue_allocates_little_more_than_the_document_it_keeps(string catalogue)
    {
        var body = catalogue == "10 MB text"
            ? HostileServer.CatalogueOf(HostileServer.CatalogueEntries, Number, new string('x', HostileAnswers.HugeTextLength))
            : Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(HostileServer.CatalogueOf(HostileAnswers.ManyEntries, Number)).Replace("\"", "\\\"", StringComparison.Ordinal));
        var request = Fetched(body);
        // A first reading fills the pool and the serializer's caches; the second is the one that counts.
        CatalogueReading.Read(request);

        var before = GC.GetAllocatedBytesForCurrentThread();
        var reading = CatalogueReading.Read(request);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.NotNull(reading.Document);
        // The document of the 10 MB text holds its pack name of 10 million characters, twice the body in bytes;
        // the escaped entries' document is about 1.7 times it. A text of the body (twice it) and the unescaped
        // text (twice it again), as there used to be, are over the bound.
        Assert.True(allocated < 3L * body.Length, $"{allocated} bytes allocated reading a body of {body.Length}");
    }

    [Fact]
    public void The_unescaped_text_the_log_carries_is_the_body_unescaped()
    {
        var text = @"{\""maxskin\"":\""1\"",\""skinpackname\"":\""Pack \u00e9\uD83D\uDE00\"",\""skins\"":[{\""skinid\"":\""0\"",\""skintype\"":\""1\""}]}";
        Assert.True(ServerText.TryUnescape(text, out var expected));

        var reading = CatalogueReading.Read(Fetched(Encoding.UTF8.GetBytes(text)));

        Assert.True(reading.Unescaped);
        Assert.Equal(expected, reading.UnescapedText.Head(int.MaxValue));
        Assert.Equal(text, reading.Body.Head(int.MaxValue));
        Assert.Equal("Pack é😀", reading.Document!.skinpackname);
        Assert.True(reading.Document.skins.Single().IsLocked);
        Assert.False(reading.Blank);
    }

    [Theory]
    [InlineData(" \n\t ", true, true)]
    [InlineData(@"\z", false, true)]
    // Bytes that are not UTF-8 are read as the text their decoding gives.
    [InlineData("\xff{}", true, false)]
    public void Blank_bad_escapes_and_bytes_that_are_not_utf8_read_as_their_text_does(string latin1, bool unescaped, bool blank)
    {
        var reading = CatalogueReading.Read(Fetched(Encoding.Latin1.GetBytes(latin1)));

        Assert.Equal(unescaped, reading.Unescaped);
        Assert.Null(reading.Document);
        if (unescaped)
        {
            Assert.Equal(blank, reading.Blank);
        }
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static string Number(int i) => i.ToString(CultureInfo.InvariantCulture);

    private WebRequest Fetched(byte[] body)
    {
        var path = Path.Combine(_folder, Guid.NewGuid().ToString("N"));
        File.WriteAllBytes(path, body);
        var request = WebRequest.ReadFile(path).Limit(64L * 1024 * 1024).Send();
        Assert.True(Poll.Until(() => request.IsDone), "The file was not read.");
        return request;
    }
}

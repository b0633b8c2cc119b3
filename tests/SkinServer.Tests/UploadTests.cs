/*
 * Posts catalogue data to the upload route and checks both the HTTP answer and the catalogue file
 * on disk. The tests share one fixture, and so one catalogue file, which successful uploads
 * replace for the tests that follow. Tests that expect a refusal therefore read the file first and
 * compare it byte for byte afterwards, instead of assuming its content. xUnit runs the tests of
 * one class one after another, so these comparisons do not disturb each other.
 */
using System.Net;
using System.Text;
using System.Text.Json;

namespace SkinServer.Tests;

public sealed class UploadTests(UploadFixture server) : IClassFixture<UploadFixture>
{
    private string CatalogueFile => Path.Combine(server.Content, "catalogue.json");

    [Fact]
    public async Task Upload_replaces_the_catalogue_and_keeps_its_name()
    {
        // The uploaded array carries no pack name, so the old one must be read before the upload
        // to prove that it is carried over.
        var before = JsonDocument.Parse(await File.ReadAllTextAsync(CatalogueFile)).RootElement.GetProperty("skinpackname").GetString();
        const string data = "[{\"skinid\":\"0\",\"skintype\":\"0\"},{\"skinid\":\"1\",\"skintype\":\"1\"},{\"skinid\":\"2\",\"skintype\":\"0\"}]";

        using var upload = await server.PostFormAsync(server.Guarded, "skins/upload", ("data", data));
        using var catalogue = await server.PostFormAsync(server.Guarded, "skins/catalogue", ("password", ServerFixture.AccessCode));

        Assert.Equal(HttpStatusCode.OK, upload.StatusCode);
        Assert.NotEmpty(await upload.Content.ReadAsStringAsync());
        using var document = JsonDocument.Parse(await catalogue.Content.ReadAsStringAsync());
        var root = document.RootElement;
        Assert.Equal(["0", "1", "0"], root.GetProperty("skins").EnumerateArray().Select(e => e.GetProperty("skintype").GetString()));
        // The count is stored as a string: three uploaded entries give "3".
        Assert.Equal("3", root.GetProperty("maxskin").GetString());
        Assert.Equal(before, root.GetProperty("skinpackname").GetString());
        // No temporary file may stay behind beside the catalogue after a successful upload.
        Assert.Empty(Directory.GetFiles(server.Content, "*.tmp"));
    }

    /// <summary>
    /// Each row breaks one thing: no data, no JSON, an object in place of the array, a trailing
    /// comma, a missing skintype, a number where a string belongs, entries that are not objects, a
    /// missing closing bracket, and deep nesting.
    /// </summary>
    public static TheoryData<string> MalformedData => new()
    {
        "",
        "not json",
        "{\"skinid\":\"0\",\"skintype\":\"0\"}",
        "[{\"skinid\":\"0\",\"skintype\":\"0\"},]",
        "[{\"skinid\":\"0\"}]",
        "[{\"skinid\":0,\"skintype\":\"0\"}]",
        "[{\"skinid\":\"0\",\"skintype\":1}]",
        "[[\"0\",\"0\"]]",
        "[\"0\"]",
        "[{\"skinid\":\"0\",\"skintype\":\"0\"}",
        "[[[[[[[[[[]]]]]]]]]]",
    };

    [Theory]
    [MemberData(nameof(MalformedData))]
    public async Task Malformed_upload_is_a_bad_request_and_changes_nothing(string data)
    {
        var before = await File.ReadAllBytesAsync(CatalogueFile);

        using var response = await server.PostFormAsync(server.Guarded, "skins/upload", ("data", data));

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.NotEmpty(await response.Content.ReadAsStringAsync());
        Assert.Equal(before, await File.ReadAllBytesAsync(CatalogueFile));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Upload_over_the_limit_is_refused_as_too_large(bool declaredLength)
    {
        var before = await File.ReadAllBytesAsync(CatalogueFile);
        // An entry takes at least 29 characters, so 3000 of them exceed 87,000, above the 65,536
        // byte limit even before escaping.
        var entries = string.Join(",", Enumerable.Range(0, 3000).Select(i => $"{{\"skinid\":\"{i}\",\"skintype\":\"0\"}}"));
        // Escaping leaves only ASCII, so the length in characters checked below equals the length
        // in bytes.
        var body = "data=" + Uri.EscapeDataString("[" + entries + "]");
        Assert.True(body.Length > ServerFixture.UploadLimit);
        // With a declared length the server can refuse from the header alone; without one it has
        // to notice the excess while reading. Both ways must end in the same 413 answer.
        HttpContent content = declaredLength
            ? new StringContent(body, Encoding.ASCII, "application/x-www-form-urlencoded")
            : new StreamContent(new UnknownLengthStream(Encoding.ASCII.GetBytes(body)));
        // StreamContent sets no content type and StringContent adds a charset, so setting it here
        // gives both cases the same header.
        content.Headers.ContentType = new("application/x-www-form-urlencoded");

        using var response = await server.Http.PostAsync(new Uri(server.Guarded.BaseAddress, "skins/upload"), content);

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
        Assert.NotEmpty(await response.Content.ReadAsStringAsync());
        Assert.Equal(before, await File.ReadAllBytesAsync(CatalogueFile));
    }

    [Fact]
    public async Task Upload_is_forbidden_when_the_server_was_not_started_with_it()
    {
        var before = await File.ReadAllBytesAsync(CatalogueFile);

        // The open host serves the same content folder as the guarded one, so the file comparison
        // below does cover this request.
        using var response = await server.PostFormAsync(server.Open, "skins/upload", ("data", "[]"));

        Assert.Equal(HttpStatusCode.Forbidden, response.StatusCode);
        Assert.NotEmpty(await response.Content.ReadAsStringAsync());
        Assert.Equal(before, await File.ReadAllBytesAsync(CatalogueFile));
    }

    [Fact]
    public async Task Concurrent_uploads_leave_one_whole_catalogue()
    {
        // Select is lazy: the eight uploads start when Task.WhenAll enumerates them, and then
        // overlap. They carry 50 to 400 entries, and the largest is about 24,000 bytes once
        // encoded, well within the upload limit.
        var uploads = Enumerable.Range(1, 8).Select(async n =>
        {
            var data = "[" + string.Join(",", Enumerable.Range(0, n * 50).Select(i => $"{{\"skinid\":\"{i}\",\"skintype\":\"0\"}}")) + "]";
            using var response = await server.PostFormAsync(server.Guarded, "skins/upload", ("data", data));
            return response.StatusCode;
        });

        Assert.All(await Task.WhenAll(uploads), status => Assert.Equal(HttpStatusCode.OK, status));
        using var document = JsonDocument.Parse(await File.ReadAllTextAsync(CatalogueFile));
        var count = document.RootElement.GetProperty("skins").GetArrayLength();
        // Whichever upload came last, its entry count and maxskin must agree; a mix of two uploads
        // could show 150 entries beside "400".
        Assert.Equal(count.ToString(System.Globalization.CultureInfo.InvariantCulture), document.RootElement.GetProperty("maxskin").GetString());
        Assert.Equal(0, count % 50);
    }

    /// <summary>A body sent in chunks, so the server cannot refuse it by its declared length.</summary>
    private sealed class UnknownLengthStream(byte[] bytes) : MemoryStream(bytes)
    {
        /// <summary>
        /// StreamContent cannot work out the length of a stream that does not seek, so no
        /// Content-Length is sent and HTTP/1.1 falls back to chunks.
        /// </summary>
        public override bool CanSeek => false;
    }
}

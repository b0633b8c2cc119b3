/*
 * Checks what the server without an access code answers to GET requests for skins, player skins,
 * promo media and the privacy page. The expected bytes are read from the same content folder the
 * server serves, so a test compares the answer with the file itself. Ordinary requests go through
 * the fixture's `HttpClient`, while malformed or traversing targets go through `RawHttp`, which
 * leaves them as written.
 */
using System.Net;
using System.Net.Http.Headers;

namespace SkinServer.Tests;

/// <summary>
/// xUnit creates one `ServerFixture` for the class and hands it to each test case, so the folder
/// and servers are shared: a file one case writes is still there for the next.
/// </summary>
public sealed class ImageTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// The fixture generates 12 skins, so 0 and 11 are the first and last numbers. The `pixelqueen`
    /// row expects the bytes of `PixelQueen.png`, which makes the player lookup ignore case even
    /// where the file system does not.
    /// </summary>
    [Theory]
    [InlineData("skins/0.png", "skins/0.png")]
    [InlineData("skins/11.png", "skins/11.png")]
    [InlineData("skin/PixelQueen.png", "players/PixelQueen.png")]
    [InlineData("skin/pixelqueen.png", "players/PixelQueen.png")]
    [InlineData("skin/Zed9000.png", "players/Zed9000.png")]
    public async Task Image_is_the_stored_file(string route, string file)
    {
        using var response = await server.Http.GetAsync(new Uri(server.Open.BaseAddress, route));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("image/png", response.Content.Headers.ContentType?.MediaType);
        Assert.Equal(await File.ReadAllBytesAsync(Path.Combine(server.Content, file)), await response.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task The_privacy_page_is_html()
    {
        using var response = await server.Http.GetAsync(new Uri(server.Open.BaseAddress, SkinServerPaths.Privacy));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("text/html", response.Content.Headers.ContentType?.MediaType);
        Assert.Contains("<h1>Privacy</h1>", await response.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task Skin_image_can_be_revalidated_by_tag_and_by_date()
    {
        // The first answer supplies the validators, and the conditional requests below send them
        // back. Each needs its own message, because `HttpClient` refuses to send the same
        // `HttpRequestMessage` twice.
        var address = new Uri(server.Open.BaseAddress, "skins/3.png");
        using var first = await server.Http.GetAsync(address);
        var tag = first.Headers.ETag;
        var modified = first.Content.Headers.LastModified;
        Assert.NotNull(tag);
        Assert.NotNull(modified);

        using var byTag = new HttpRequestMessage(HttpMethod.Get, address);
        byTag.Headers.IfNoneMatch.Add(tag);
        using var byDate = new HttpRequestMessage(HttpMethod.Get, address);
        byDate.Headers.IfModifiedSince = modified;
        // A tag that does not match must bring the full 200, which shows that the 304 answers
        // depend on the validator and not merely on a conditional header being present.
        using var otherTag = new HttpRequestMessage(HttpMethod.Get, address);
        otherTag.Headers.IfNoneMatch.Add(new EntityTagHeaderValue("\"stale\""));

        Assert.Equal(HttpStatusCode.NotModified, (await server.Http.SendAsync(byTag)).StatusCode);
        Assert.Equal(HttpStatusCode.NotModified, (await server.Http.SendAsync(byDate)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await server.Http.SendAsync(otherTag)).StatusCode);
    }

    /// <summary>
    /// The number rows cover 12, one past the last skin, a value too large for 32 bits, and
    /// spellings such as `01` and `+1` that a lenient parser would take for the existing skin 1.
    /// The others try unknown or malformed names, and ways out of the folder with plain dots,
    /// encoded slashes (`%2F`), encoded dots (`%2E`) and encoded backslashes (`%5C`).
    /// </summary>
    [Theory]
    [InlineData("/skins/12.png")]
    [InlineData("/skins/999999999.png")]
    [InlineData("/skins/9999999999999.png")]
    [InlineData("/skins/-1.png")]
    [InlineData("/skins/01.png")]
    [InlineData("/skins/+1.png")]
    [InlineData("/skins/1.0.png")]
    [InlineData("/skins/abc.png")]
    [InlineData("/skins/1.jpg")]
    [InlineData("/skins/..%2F..%2Fcatalogue.png")]
    [InlineData("/skin/Nobody.png")]
    [InlineData("/skin/ThisNameIsTooLong.png")]
    [InlineData("/skin/.png")]
    [InlineData("/skin/a-b.png")]
    [InlineData("/skin/..%2Fskins%2F0.png")]
    [InlineData("/skin/%2E%2E%2Fskins%2F0.png")]
    [InlineData("/skin/..%5Cskins%5C0.png")]
    [InlineData("/skin/../../catalogue.json")]
    [InlineData("/skin/../secret.png")]
    [InlineData("/skin/%2e%2e/secret.png")]
    [InlineData("/promo/media/..%2Fcatalogue.json")]
    [InlineData("/promo/media/%2E%2E%2F%2E%2E%2Fcatalogue.json")]
    [InlineData("/promo/media/../catalogue.json")]
    [InlineData("/promo/media/..")]
    [InlineData("/promo/media/.hidden")]
    [InlineData("/promo/media/missing.jpg")]
    [InlineData("/promo/media/%2Fetc%2Fpasswd")]
    [InlineData("/promo/media/..%5C..%5Ccatalogue.json")]
    public async Task Unknown_or_outside_names_are_404_with_a_text(string target)
    {
        // A file beside the players folder that a traversal would reach.
        await File.WriteAllBytesAsync(Path.Combine(server.Content, "secret.png"), [1, 2, 3]);

        // With `HttpClient`, `/skin/../secret.png` would be shortened to `/secret.png` before
        // sending, and the row would no longer test the server's own handling of dots.
        var (status, body) = await RawHttp.SendAsync(server.Open.BaseAddress, "GET", target);

        Assert.True(status == 404, $"{target}: {status}");
        Assert.NotEmpty(body);
    }

    /// <summary>
    /// These expect 400 where the rows above expect 404: an encoded NUL makes the request target
    /// itself invalid, so the answer does not depend on which route the path resembles.
    /// </summary>
    [Theory]
    [InlineData("/skin/PixelQueen%00.png")]
    [InlineData("/skins/..%2Fcatalogue.json%00.png")]
    [InlineData("/promo/media/x%00/../../catalogue.json")]
    public async Task Request_target_with_a_nul_is_rejected_before_any_route(string target)
    {
        var (status, _) = await RawHttp.SendAsync(server.Open.BaseAddress, "GET", target);

        Assert.Equal(400, status);
    }

    [Theory]
    [InlineData("promo/media/brickracer_banner.jpg", "image/jpeg")]
    [InlineData("promo/media/caverndash_icon.jpg", "image/jpeg")]
    [InlineData("promo/media/skyislands_video.mp4", "video/mp4")]
    [InlineData("skins/5.png", "image/png")]
    public async Task Media_file_comes_with_its_type_and_in_ranges(string file, string type)
    {
        var path = Path.Combine(server.Content, file);
        var whole = await File.ReadAllBytesAsync(path);
        var address = new Uri(server.Open.BaseAddress, file);

        using var full = await server.Http.GetAsync(address);
        using var ranged = new HttpRequestMessage(HttpMethod.Get, address);
        // Both ends of an HTTP range are inclusive, so 100 to 199 asks for 100 bytes; the C# slice
        // `100..200` below excludes its end and names the same ones. The file must therefore hold
        // at least 200 bytes.
        ranged.Headers.Range = new RangeHeaderValue(100, 199);
        using var part = await server.Http.SendAsync(ranged);

        Assert.Equal(type, full.Content.Headers.ContentType?.MediaType);
        Assert.Equal(whole, await full.Content.ReadAsByteArrayAsync());
        Assert.Equal(HttpStatusCode.PartialContent, part.StatusCode);
        Assert.Equal(whole[100..200], await part.Content.ReadAsByteArrayAsync());
        // The length in `Content-Range` is that of the whole file, not the 100 bytes sent.
        Assert.Equal(whole.Length, part.Content.Headers.ContentRange?.Length);
    }
}

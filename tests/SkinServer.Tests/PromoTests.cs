/*
 * Checks the promo catalogue route over real HTTP: a test posts a form with cat_id and reads the
 * JSON answer's status, message and data. Three of the tests use the fixture's shared open host.
 * The one about the public address starts a host of its own over the same content folder, because
 * that address is an option given at start. Refusals differ by cause: an unknown category is a 200
 * with an empty list, while a request lacking the form field is a 400.
 */
using System.Net;
using System.Text.Json;

namespace SkinServer.Tests;

public sealed class PromoTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Compared as a sequence, so both the names and their order are fixed. A member added, dropped
    /// or moved in the answer fails the catalogue test until this list follows.
    /// </summary>
    private static readonly string[] Members =
    [
        "id", "cat_id", "appname", "appstoreid", "appiconname", "appiconurl", "appbannername", "appbannerurl",
        "appdownloads", "appbannervideourl", "appvideoname", "appvideourl", "appvideotype", "appdescription",
        "appstoreindex", "device_type", "created_at", "is_active", "cat_name",
    ];

    [Fact]
    public async Task Catalogue_entries_carry_all_text_members_and_absolute_media_addresses_that_answer()
    {
        using var response = await server.PostFormAsync(server.Open, "promo/catalogue", ("cat_id", DemoContent.PromoCategoryId));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        using var document = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        var root = document.RootElement;
        Assert.True(root.GetProperty("status").GetBoolean());
        Assert.NotEqual("Data Not Found!", root.GetProperty("message").GetString());
        var entries = root.GetProperty("data").EnumerateArray().ToList();
        Assert.InRange(entries.Count, 4, 6);
        var mediaPrefix = new Uri(server.Open.BaseAddress, "promo/media/").AbsoluteUri;
        foreach (var entry in entries)
        {
            Assert.Equal(Members, entry.EnumerateObject().Select(p => p.Name));
            // Numbers and flags such as appdownloads and is_active must also arrive as JSON
            // strings; a bare number, true or null fails here.
            Assert.All(entry.EnumerateObject(), p => Assert.Equal(JsonValueKind.String, p.Value.ValueKind));
            Assert.Equal(DemoContent.PromoCategoryId, entry.GetProperty("cat_id").GetString());
            foreach (var member in new[] { "appiconurl", "appbannerurl", "appvideourl" })
            {
                var address = entry.GetProperty(member).GetString()!;
                Assert.StartsWith(mediaPrefix, address, StringComparison.Ordinal);
                // Fetches the address exactly as the catalogue gave it, which proves that the link
                // works and not merely that it looks right.
                using var media = await server.Http.GetAsync(new Uri(address));
                Assert.True(media.StatusCode == HttpStatusCode.OK, $"{address}: {media.StatusCode}");
            }
        }

        var icons = new List<byte[]>();
        foreach (var entry in entries)
        {
            icons.Add(await server.Http.GetByteArrayAsync(entry.GetProperty("appiconurl").GetString()));
        }

        // At least one icon must carry the PNG signature and at least one must begin with 0xFF
        // 0xD8. No file can begin with both, so passing needs two different icons.
        Assert.Contains(icons, bytes => bytes.AsSpan().StartsWith((byte[])[0x89, (byte)'P', (byte)'N', (byte)'G']));
        Assert.Contains(icons, bytes => bytes.AsSpan().StartsWith((byte[])[0xFF, 0xD8]));
    }

    [Fact]
    public async Task Media_addresses_follow_the_configured_public_address()
    {
        // The public address has a path of its own, so this also shows that /base/ is kept in
        // front of promo/media/. The links are only compared, not fetched, since nothing needs to
        // answer at that name.
        await using var host = await SkinServerHost.StartAsync(new SkinServerOptions
        {
            ContentFolder = server.Content,
            PublicBaseAddress = new Uri("https://promo.example.org/base/"),
            Log = _ => { },
        });

        using var response = await server.PostFormAsync(host, "promo/catalogue", ("cat_id", DemoContent.PromoCategoryId));
        using var document = JsonDocument.Parse(await response.Content.ReadAsStringAsync());

        Assert.All(document.RootElement.GetProperty("data").EnumerateArray(),
            e => Assert.StartsWith("https://promo.example.org/base/promo/media/", e.GetProperty("appbannerurl").GetString(), StringComparison.Ordinal));
    }

    /// <summary>
    /// The values cover an unknown number, an empty field, a trailing space and a path-like id;
    /// none of them may resolve to a category.
    /// </summary>
    [Theory]
    [InlineData("999")]
    [InlineData("")]
    [InlineData("1 ")]
    [InlineData("../1")]
    public async Task Unknown_category_answers_data_not_found(string category)
    {
        using var response = await server.PostFormAsync(server.Open, "promo/catalogue", ("cat_id", category));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        using var document = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        Assert.Equal("Data Not Found!", document.RootElement.GetProperty("message").GetString());
        // EnumerateArray throws on anything but an array, so data must be present as [] and not as
        // null.
        Assert.Empty(document.RootElement.GetProperty("data").EnumerateArray());
    }

    /// <summary>
    /// The first body is a form without cat_id; the second has cat_id, but as JSON, which this
    /// route does not accept in place of a form field.
    /// </summary>
    [Theory]
    [InlineData("category=1", "application/x-www-form-urlencoded")]
    [InlineData("{\"cat_id\":\"1\"}", "application/json")]
    public async Task Catalogue_request_without_the_field_is_a_bad_request(string body, string contentType)
    {
        var (status, text) = await RawHttp.SendAsync(server.Open.BaseAddress, "POST", "/promo/catalogue", body, contentType);

        Assert.Equal(400, status);
        Assert.NotEmpty(text);
    }
}

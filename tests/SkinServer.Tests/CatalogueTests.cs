/*
 * Exercises the catalogue route of the skin server: who gets the catalogue, what it contains,
 * which requests are malformed, and what is logged. The tests post forms to two hosts of the
 * fixture, server.Guarded, which demands the access code, and server.Open, which takes any
 * password, and then read status, content type and body. One test starts its own host on an empty
 * folder. server.Log is shared by the tests of the class, so the log test has to recognise its own
 * lines in it.
 */
using System.Net;
using System.Text;
using System.Text.Json;

namespace SkinServer.Tests;

public sealed class CatalogueTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    [Fact]
    public async Task Right_access_code_gets_the_catalogue_with_one_entry_per_skin_file()
    {
        using var response = await server.PostFormAsync(server.Guarded, "skins/catalogue", ("password", ServerFixture.AccessCode));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        using var document = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        var root = document.RootElement;
        // All four have to be JSON strings, even maxskin, which holds a number.
        foreach (var key in new[] { "maxskin", "maxskinpage", "skinpackname", "message" })
        {
            Assert.Equal(JsonValueKind.String, root.GetProperty(key).ValueKind);
        }

        // This text marks an empty catalogue, as the test on the empty folder shows, so it must
        // not appear when there are skins.
        Assert.NotEqual("Data Not Found!", root.GetProperty("message").GetString());
        var skins = root.GetProperty("skins").EnumerateArray().ToList();
        // Counted from the folder, so the test holds for however many skins the fixture generates.
        Assert.Equal(Directory.GetFiles(Path.Combine(server.Content, "skins"), "*.png").Length, skins.Count);
        Assert.Equal(skins.Count.ToString(System.Globalization.CultureInfo.InvariantCulture), root.GetProperty("maxskin").GetString());
        for (var i = 0; i < skins.Count; i++)
        {
            // Ids are the positions in the list written as text, "0", "1" and so on, without gaps.
            Assert.Equal(i.ToString(System.Globalization.CultureInfo.InvariantCulture), skins[i].GetProperty("skinid").GetString());
            Assert.Contains(skins[i].GetProperty("skintype").GetString(), new[] { "0", "1" });
        }
    }

    /// <summary>
    /// Near misses show that the code is compared whole and exactly: one character short, a
    /// trailing space and other letter case are all refused.
    /// </summary>
    [Theory]
    [InlineData("wrong")]
    [InlineData("")]
    [InlineData("correct horse 4")]
    [InlineData("correct horse 42 ")]
    [InlineData("CORRECT HORSE 42")]
    public async Task Wrong_access_code_is_forbidden_with_a_short_text(string password)
    {
        using var response = await server.PostFormAsync(server.Guarded, "skins/catalogue", ("password", password));

        Assert.Equal(HttpStatusCode.Forbidden, response.StatusCode);
        Assert.Equal("text/plain", response.Content.Headers.ContentType?.MediaType);
        Assert.InRange((await response.Content.ReadAsStringAsync()).Length, 1, 200);
    }

    /// <summary>
    /// The empty password passes too, but the field still has to be there: the malformed bodies
    /// below are refused by this host as well.
    /// </summary>
    [Theory]
    [InlineData("anything")]
    [InlineData("")]
    [InlineData(ServerFixture.AccessCode)]
    public async Task Server_without_access_code_accepts_any_password(string password)
    {
        using var response = await server.PostFormAsync(server.Open, "skins/catalogue", ("password", password));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Contains("\"skins\"", await response.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    /// <summary>
    /// The third value only explains the row in a failure message. Two rows carry the right access
    /// code under a content type that isn't a form, so they fail for their form and not for their
    /// password.
    /// </summary>
    public static TheoryData<string, string, string> BadBodies => new()
    {
        { "application/x-www-form-urlencoded", "pass=x", "no password field" },
        { "application/x-www-form-urlencoded", "", "empty form" },
        { "application/x-www-form-urlencoded", "password=a&password=b", "password twice" },
        { "application/json", "{\"password\":\"correct horse 42\"}", "not a form" },
        { "text/plain", "password=correct+horse+42", "form text under another type" },
        { "multipart/form-data; boundary=xyz", "--xyz\r\nbroken", "truncated multipart" },
    };

    [Theory]
    [MemberData(nameof(BadBodies))]
    public async Task Malformed_catalogue_request_is_a_bad_request(string contentType, string body, string why)
    {
        // Both hosts have to answer 400. On the guarded one this shows that a malformed request is
        // told apart from a wrong code, which gets 403.
        foreach (var host in new[] { server.Guarded, server.Open })
        {
            using var content = new StringContent(body, Encoding.UTF8);
            // StringContent sets a text/plain header of its own; replacing it sends exactly the
            // type that the row names.
            content.Headers.ContentType = System.Net.Http.Headers.MediaTypeHeaderValue.Parse(contentType);
            using var response = await server.Http.PostAsync(new Uri(host.BaseAddress, "skins/catalogue"), content);

            Assert.True(response.StatusCode == HttpStatusCode.BadRequest, $"{why}: {response.StatusCode}");
            Assert.NotEmpty(await response.Content.ReadAsStringAsync());
        }
    }

    /// <summary>
    /// A missing catalogue is a 200 with a message, not an error status, so clients have to look at
    /// the message to notice it.
    /// </summary>
    [Fact]
    public async Task Folder_without_catalogue_answers_data_not_found()
    {
        using var empty = new TempFolder();
        await using var host = await SkinServerHost.StartAsync(new SkinServerOptions { ContentFolder = empty.Path, Log = _ => { } });

        using var response = await server.PostFormAsync(host, "skins/catalogue", ("password", "x"));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        using var document = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        Assert.Equal("Data Not Found!", document.RootElement.GetProperty("message").GetString());
    }

    [Fact]
    public async Task Log_has_one_line_per_request_and_never_the_access_code()
    {
        // A fresh GUID makes this path unique in the shared log. The request is sent last, so its
        // line is the one to wait for. The wrong password sent before it contains the real code,
        // so logging refused passwords would be noticed too.
        var marker = "/skins/" + Guid.NewGuid().ToString("N") + ".png";
        (await server.PostFormAsync(server.Guarded, "skins/catalogue", ("password", ServerFixture.AccessCode))).Dispose();
        (await server.PostFormAsync(server.Guarded, "skins/catalogue", ("password", "guess-" + ServerFixture.AccessCode))).Dispose();
        (await server.Http.GetAsync(new Uri(server.Guarded.BaseAddress, marker))).Dispose();

        // The log is written behind the responses; wait for the last request's line to arrive.
        Assert.True(await Poll.UntilAsync(() => server.Log.Any(l => l.Contains(marker, StringComparison.Ordinal))), "The last request was not logged.");

        Assert.Single(server.Log, l => l.Contains(marker, StringComparison.Ordinal));
        // The line holds method, path, status and the time in milliseconds with one decimal, and
        // nothing after that.
        Assert.Matches(@"^GET /skins/\S+\.png 404 \d+\.\d ms$", server.Log.Single(l => l.Contains(marker, StringComparison.Ordinal)));
        Assert.Contains(server.Log, l => l.StartsWith("POST /skins/catalogue 200 ", StringComparison.Ordinal));
        Assert.Contains(server.Log, l => l.StartsWith("POST /skins/catalogue 403 ", StringComparison.Ordinal));
        // "horse" is a word of the access code. Letter case is ignored, so the upper-case guess
        // from the wrong-code test would be caught as well.
        Assert.DoesNotContain(server.Log, l => l.Contains("horse", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>
    /// Tells an unknown path, 404, from a known path asked with the wrong method, 405: the
    /// catalogue is fetched by POST, so a GET is refused. Both carry a text.
    /// </summary>
    [Fact]
    public async Task Unknown_route_and_wrong_method_get_short_text_errors()
    {
        using var unknown = await server.Http.GetAsync(new Uri(server.Open.BaseAddress, "nothing/here"));
        using var wrongMethod = await server.Http.GetAsync(new Uri(server.Open.BaseAddress, "skins/catalogue"));

        Assert.Equal(HttpStatusCode.NotFound, unknown.StatusCode);
        Assert.NotEmpty(await unknown.Content.ReadAsStringAsync());
        Assert.Equal(HttpStatusCode.MethodNotAllowed, wrongMethod.StatusCode);
        Assert.NotEmpty(await wrongMethod.Content.ReadAsStringAsync());
    }
}

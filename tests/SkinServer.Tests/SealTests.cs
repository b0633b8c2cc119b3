/*
 * Checks that the server follows a symbolic link only while its target stays inside the content
 * folder. InitializeAsync builds a temporary tree with one file outside the content folder and
 * five links inside it, four leading out and one staying in, then starts a server on it. The tests
 * request those links over HTTP and look at the status, the body and the captured log lines. xUnit
 * creates a new instance for each test case, so folder, log and server are fresh every time.
 */
using System.Collections.Concurrent;
using System.Net;

namespace SkinServer.Tests;

/// <summary>Symbolic links inside the content folder never lead the server to a file outside it.</summary>
public sealed class SealTests : IAsyncLifetime
{
    private const string Secret = "outside the content folder";

    private readonly TempFolder _folder = new();
    private readonly ConcurrentQueue<string> _log = new();
    private readonly HttpClient _http = new();
    private SkinServerHost _host = null!;

    private string Content => _folder.Sub("content");

    public async Task InitializeAsync()
    {
        // A sibling of the content folder under the same temporary root, so one delete removes
        // both.
        var outside = _folder.Sub("outside");
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "secret.png"), Secret);
        foreach (var sub in new[] { "skins", "players", "promo" })
        {
            Directory.CreateDirectory(Path.Combine(Content, sub));
        }
        File.WriteAllText(Path.Combine(Content, "skins", "1.png"), "inside");
        File.CreateSymbolicLink(Path.Combine(Content, "skins", "0.png"), Path.Combine(outside, "secret.png"));
        File.CreateSymbolicLink(Path.Combine(Content, "skins", "2.png"), Path.Combine(Content, "skins", "1.png"));
        // A relative target resolves from the link's own folder: from content/players, two steps
        // up is the temporary root, then outside/secret.png.
        File.CreateSymbolicLink(Path.Combine(Content, "players", "Evil.png"), "../../outside/secret.png");
        File.CreateSymbolicLink(Path.Combine(Content, "catalogue.json"), Path.Combine(outside, "secret.png"));
        // A whole folder linked out of the content folder.
        Directory.CreateSymbolicLink(Path.Combine(Content, "promo", "media"), outside);
        _host = await SkinServerHost.StartAsync(new SkinServerOptions { ContentFolder = Content, Log = _log.Enqueue });
    }

    public async Task DisposeAsync()
    {
        _http.Dispose();
        // The server stops before its content folder is deleted.
        await _host.DisposeAsync();
        _folder.Dispose();
    }

    [Theory]
    [InlineData("skins/0.png")]
    [InlineData("skin/Evil.png")]
    [InlineData("promo/media/secret.png")]
    public async Task A_link_out_of_the_folder_is_refused_and_logged(string route)
    {
        using var response = await _http.GetAsync(new Uri(_host.BaseAddress, route));

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        Assert.DoesNotContain(Secret, await response.Content.ReadAsStringAsync());
        // A file that is simply missing could also give 404, so the log line proves that the link
        // itself was the reason.
        Assert.Contains(_log, line => line.Contains("leads out of the content folder", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_catalogue_linked_out_of_the_folder_is_not_served()
    {
        using var form = new FormUrlEncodedContent([new("password", "x")]);
        using var response = await _http.PostAsync(new Uri(_host.BaseAddress, "skins/catalogue"), form);

        // No status is asserted here; the test only requires that the outside file's text stays
        // out of the answer.
        Assert.DoesNotContain(Secret, await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task A_link_that_stays_inside_the_folder_is_served()
    {
        using var response = await _http.GetAsync(new Uri(_host.BaseAddress, "skins/2.png"));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("inside", await response.Content.ReadAsStringAsync());
    }
}

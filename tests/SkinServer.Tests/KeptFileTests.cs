/*
 * Tests how the server reacts when a file it has already served changes on disk. Most cases follow
 * one path: `GetAsync` fetches skin 0 so that the server has had the chance to keep it, the test
 * alters the file or its folder, and a second request shows whether the change is seen. xUnit
 * builds a new instance for each case, so each has its own folder, log and server, and starts from
 * "first version".
 */
using System.Collections.Concurrent;
using System.Net;

namespace SkinServer.Tests;

/// <summary>An image the server keeps in memory is served anew once its file changes, and never from outside the folder.</summary>
public sealed class KeptFileTests : IAsyncLifetime
{
    private readonly TempFolder _folder = new();
    private readonly ConcurrentQueue<string> _log = new();
    private readonly HttpClient _http = new();
    private SkinServerHost _host = null!;

    /// <summary>
    /// Skin 0 as a path on disk; `GetAsync` requests the same file over HTTP.
    /// </summary>
    private string Skin => Path.Combine(_folder.Sub("content"), "skins", "0.png");

    /// <summary>
    /// These labels select the branches in the test below, so a new one needs its own arm there or
    /// it falls into the rename text.
    /// </summary>
    public static TheoryData<string> Changes => ["written in place", "replaced by a rename", "made longer", "made shorter"];

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Skin)!);
        await File.WriteAllTextAsync(Skin, "first version");
        _host = await SkinServerHost.StartAsync(new SkinServerOptions { ContentFolder = _folder.Sub("content"), Log = _log.Enqueue });
    }

    /// <summary>
    /// The host stops before its folder is removed, so it is not left serving from a deleted
    /// directory.
    /// </summary>
    public async Task DisposeAsync()
    {
        _http.Dispose();
        await _host.DisposeAsync();
        _folder.Dispose();
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public async Task A_changed_file_is_served_as_it_is_now(string change)
    {
        Assert.Equal("first version", await GetAsync());
        // "other version" has 13 characters, just like "first version", so that case can be
        // noticed only by the write time. The other texts also differ in length: 33, 5 and 15
        // characters.
        var now = change switch
        {
            "written in place" => "other version",
            "made longer" => "a much longer version of the file",
            "made shorter" => "short",
            _ => "renamed version",
        };
        if (change == "replaced by a rename")
        {
            await File.WriteAllTextAsync(Skin + ".new", now);
            File.Move(Skin + ".new", Skin, overwrite: true);
        }
        else
        {
            // Read before the write, so that the time set afterwards is a full second later than
            // the one the server saw with the first version.
            var before = File.GetLastWriteTimeUtc(Skin);
            await File.WriteAllTextAsync(Skin, now);
            // The kernel's file clock ticks every few milliseconds: a rewrite of the same length within one tick
            // would look unchanged, so the test moves the time on as a later write would.
            File.SetLastWriteTimeUtc(Skin, before.AddSeconds(1));
        }

        Assert.Equal(now, await GetAsync());
    }

    [Fact]
    public async Task A_kept_file_replaced_by_a_link_out_of_the_folder_is_refused()
    {
        // The target sits beside the content folder, not in it, so following the link would leave
        // the served tree.
        var secret = _folder.Sub("secret.png");
        await File.WriteAllTextAsync(secret, "outside the content folder");
        Assert.Equal("first version", await GetAsync());

        // The link cannot be created while a file still has that name.
        File.Delete(Skin);
        File.CreateSymbolicLink(Skin, secret);
        using var response = await _http.GetAsync(new Uri(_host.BaseAddress, "skins/0.png"));

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        // A missing file would also give 404; the log line proves that the link was found and
        // refused.
        Assert.Contains(_log, line => line.Contains("leads out of the content folder", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_content_folder_made_anew_while_serving_is_served()
    {
        Assert.Equal("first version", await GetAsync());

        // This removes the directory itself, not just the file, so a server holding on to the old
        // directory would miss the new one.
        Directory.Delete(_folder.Sub("content"), recursive: true);
        Directory.CreateDirectory(Path.GetDirectoryName(Skin)!);
        await File.WriteAllTextAsync(Skin, "the new folder");

        Assert.Equal("the new folder", await GetAsync());
    }

    [Fact]
    public async Task A_relative_link_that_stays_inside_is_served()
    {
        await File.WriteAllTextAsync(Path.Combine(Path.GetDirectoryName(Skin)!, "1.png"), "linked");
        // The target "1.png" is resolved against the link's own directory, so it leads to the file
        // written just above.
        File.CreateSymbolicLink(Path.Combine(Path.GetDirectoryName(Skin)!, "2.png"), "1.png");

        using var response = await _http.GetAsync(new Uri(_host.BaseAddress, "skins/2.png"));

        Assert.Equal("linked", await response.Content.ReadAsStringAsync());
    }

    private async Task<string> GetAsync()
    {
        using var response = await _http.GetAsync(new Uri(_host.BaseAddress, "skins/0.png"));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return await response.Content.ReadAsStringAsync();
    }
}

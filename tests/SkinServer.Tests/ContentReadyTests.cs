/*
 * Starts the server on a folder with nothing generated in it and a `ContentReady` task still
 * pending, sends two requests, and checks that both stay open. It then generates the content and
 * completes the task, after which both answers must come from that content.
 */
using System.Net;

namespace SkinServer.Tests;

/// <summary>A server that listens before its content is written holds every request until the content is ready.</summary>
public sealed class ContentReadyTests
{
    [Fact]
    public async Task Requests_wait_for_the_content_and_are_then_answered_from_it()
    {
        using var folder = new TempFolder();
        var content = folder.Sub("not-yet");
        var ready = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        await using var host = await SkinServerHost.StartAsync(new SkinServerOptions { ContentFolder = content, Log = _ => { }, ContentReady = ready.Task });
        using var http = new HttpClient { BaseAddress = host.BaseAddress, Timeout = TimeSpan.FromSeconds(30) };

        // Neither call is awaited here, because neither can finish before `ready` is set further
        // down; awaiting one now would only run into the 30 second timeout.
        var catalogue = http.PostAsync("skins/catalogue", new FormUrlEncodedContent([new("password", "")]));
        var image = http.GetAsync("skins/0.png");
        // Both requests have reached the server, which holds them.
        Assert.True(await Poll.UntilAsync(() => host.HeldForContent == 2), "the requests never reached the server");
        Assert.False(catalogue.IsCompleted || image.IsCompleted, "a request was answered before the content was written");

        // Generation comes before the signal, since the held requests are released by it and read
        // the folder. The 3 skins are the `maxskin` of 3 expected below, and include `0.png`.
        DemoContent.Generate(content, skins: 3, seed: 5);
        ready.SetResult();

        using var answer = await catalogue;
        using var png = await image;
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.Contains("\"maxskin\":\"3\"", (await answer.Content.ReadAsStringAsync()).Replace(" ", "", StringComparison.Ordinal));
        Assert.Equal(HttpStatusCode.OK, png.StatusCode);
        Assert.Equal("image/png", png.Content.Headers.ContentType?.MediaType);
    }
}

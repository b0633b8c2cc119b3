/*
 * Runs WebRequest against real loopback sockets and files in a temporary folder, so that the
 * status, error, text, bytes and image it reports come from whole exchanges. A test builds a
 * request with Get, PostForm or ReadFile, sets any limits before Send, and then lets WaitDone poll
 * until IsDone. LoopbackResponder plays the server through a delegate that sees the received
 * request. Addresses and paths that must be refused skip the polling, because they have to be done
 * when Send returns.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using SkinBrowser.Platform;
using WebRequest = SkinBrowser.Platform.WebRequest;

namespace SkinBrowser.Tests.Platform;

public sealed class WebRequestTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets a folder of its own and
    /// Dispose removes it with its contents.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("web-request-test-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_get_reads_the_body_as_text_and_bytes()
    {
        using var server = new LoopbackResponder(r => LoopbackResponder.Response(200, "OK", r.Method + " " + r.Path + " é"));

        var request = WebRequest.Get(server.Url("/skins/3.png?x=1")).Send();
        Assert.Equal(request.IsDone, !request.KeepWaiting);
        WaitDone(request);

        Assert.False(request.Failed);
        Assert.False(request.KeepWaiting);
        Assert.Equal(200, request.StatusCode);
        Assert.Equal("", request.Error);
        Assert.Equal("GET /skins/3.png?x=1 é", request.Text);
        // The é makes the two views differ in length: 22 characters of text are 23 bytes in UTF-8.
        Assert.Equal(Encoding.UTF8.GetBytes(request.Text), request.Bytes);
    }

    [Fact]
    public void A_form_post_sends_the_fields_url_encoded()
    {
        // Set by the responder before it returns its answer, so it is filled in once the request
        // is done.
        ReceivedRequest? seen = null;
        using var server = new LoopbackResponder(r =>
        {
            seen = r;
            return LoopbackResponder.Response(200, "OK", "thanks");
        });

        var request = WaitDone(WebRequest.PostForm(server.Url("/skins/catalogue"), ("password", "p&ss word"), ("data", "[{\"a\":\"é\"}]")).Send());

        Assert.False(request.Failed, request.Error);
        Assert.Equal("POST", seen!.Method);
        Assert.Equal("application/x-www-form-urlencoded", seen.Headers["Content-Type"]);
        // Separators between fields stay bare while the same characters inside a value are
        // escaped: the & of "p&ss word" becomes %26 and its space a plus. The é turns into its two
        // UTF-8 bytes, %C3%A9.
        Assert.Equal("password=p%26ss+word&data=%5B%7B%22a%22%3A%22%C3%A9%22%7D%5D", Encoding.ASCII.GetString(seen.Body));
    }

    [Theory]
    [InlineData(404, "Not Found")]
    [InlineData(403, "Forbidden")]
    [InlineData(500, "Internal Server Error")]
    public void A_status_of_400_or_more_fails_with_its_status_line_and_keeps_the_body(int status, string reason)
    {
        using var server = new LoopbackResponder(_ => LoopbackResponder.Response(status, reason, "why: " + status));

        var request = WaitDone(WebRequest.Get(server.Url("/x")).Send());

        Assert.True(request.Failed);
        Assert.Equal(status, request.StatusCode);
        Assert.Equal($"HTTP/1.1 {status} {reason}", request.Error);
        Assert.Equal("why: " + status, request.Text);
        // A failed request yields no image and hands on its own error, so a caller showing the
        // image error tells the user about the 404 and not about undecodable bytes.
        Assert.False(request.TryGetImage(out _, out var error));
        Assert.Equal(request.Error, error);
    }

    [Fact]
    public void A_refused_connection_fails_without_a_status()
    {
        // Port 0 lets the system pick a free port. Stopping the listener leaves a port number on
        // which nothing listens, which is what gets the connection refused.
        var closed = new TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        var port = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();

        var request = WaitDone(WebRequest.Get($"http://127.0.0.1:{port}/skins/0.png").Send());

        Assert.True(request.Failed);
        // Zero stands for no HTTP status, as no response line ever arrived.
        Assert.Equal(0, request.StatusCode);
        Assert.Contains("refused", request.Error, StringComparison.OrdinalIgnoreCase);
        Assert.Equal("", request.Text);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not a url")]
    [InlineData("skins/0.png")]
    [InlineData("../../etc/passwd")]
    [InlineData("ftp://127.0.0.1/skins/0.png")]
    [InlineData("javascript:alert(1)")]
    [InlineData("http://")]
    [InlineData("/etc/passwd")]
    [InlineData("file:///etc/passwd")]
    [InlineData("FILE://localhost/etc/passwd")]
    [InlineData("{file}")]
    [InlineData("file://{file}")]
    public void Addresses_that_are_not_http_or_https_fail_at_once_and_read_nothing(string address)
    {
        // The file really exists, so an address that did reach it would bring back bytes and fail
        // the empty check below.
        var file = Path.Combine(_folder, "secret.txt");
        File.WriteAllText(file, "secret");
        var url = address.Replace("{file}", file, StringComparison.Ordinal);

        foreach (var request in new[] { WebRequest.Get(url), WebRequest.PostForm(url, ("password", "p")) })
        {
            // There is no wait here: the refusal has to be settled by the time Send returns, for
            // the GET and the POST alike.
            request.Send();

            Assert.True(request.IsDone);
            Assert.True(request.Failed);
            Assert.Equal(0, request.StatusCode);
            Assert.NotEqual("", request.Error);
            Assert.Empty(request.Bytes);
        }
    }

    [Theory]
    [InlineData("http")]
    [InlineData("https")]
    public void Http_and_https_addresses_are_asked_for(string scheme)
    {
        // A port that takes every connection and closes it: reaching it shows the request went out.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var connections = 0;
        // The loop ends, faulted, when the listener stops.
        _ = Task.Run(async () =>
        {
            while (true)
            {
                using var accepted = await listener.AcceptTcpClientAsync();
                // Counted before the connection is closed at the end of the round. The client sees
                // the close only after that, so both requests are in the count by the time they
                // have failed.
                Interlocked.Increment(ref connections);
            }
        });
        try
        {
            var port = ((IPEndPoint)listener.LocalEndpoint).Port;
            var get = WaitDone(WebRequest.Get($"{scheme}://127.0.0.1:{port}/skins/0.png").Send());
            var post = WaitDone(WebRequest.PostForm($"{scheme}://127.0.0.1:{port}/skins/catalogue", ("password", "p")).Send());

            // Failure is expected under both schemes, since the port closes without an HTTP answer
            // or a TLS handshake. What matters is that the error is not about the scheme.
            Assert.True(get.Failed);
            Assert.True(post.Failed);
            Assert.DoesNotContain("Unsupported", get.Error + post.Error, StringComparison.Ordinal);
            Assert.True(Volatile.Read(ref connections) >= 2, $"{connections} connections");
        }
        finally
        {
            listener.Stop();
        }
    }

    [Fact]
    public void Garbage_served_as_an_image_is_a_successful_request_with_no_image()
    {
        var garbage = new byte[3000];
        // The fixed seed gives the same 3000 bytes on each run, so the failure to decode is
        // repeatable.
        new Random(5).NextBytes(garbage);
        using var server = new LoopbackResponder(_ => LoopbackResponder.Response(200, "OK", garbage));

        var request = WaitDone(WebRequest.Get(server.Url("/skins/1.png")).Send());

        // Transfer and decoding are separate outcomes: the request succeeds and keeps its bytes,
        // and only TryGetImage reports the bad content.
        Assert.False(request.Failed);
        Assert.Equal(garbage, request.Bytes);
        Assert.False(request.TryGetImage(out var image, out var error));
        Assert.Null(image);
        Assert.NotEqual("", error);
    }

    [Fact]
    public void A_served_png_decodes()
    {
        var png = ImageCodec.EncodePng(ImageWithMark());
        // A chunked body announces no total length, so the PNG has to be put together from its
        // chunks before it can decode.
        using var server = new LoopbackResponder(_ => LoopbackResponder.Response(200, "OK", png, chunked: true));

        var request = WaitDone(WebRequest.Get(server.Url("/skins/2.png")).Send());

        Assert.True(request.TryGetImage(out var image, out var error), error);
        Assert.Equal(new Rgba32(255, 0, 0), image!.GetPixel(1, 0));
    }

    [Fact]
    public void A_server_that_never_answers_waits_until_aborted()
    {
        using var server = new LoopbackResponder(_ => null);
        var worker = new RequestsInFlight();
        WebRequest request;
        // Send runs inside the scope so that worker.Open can later tell when the request's
        // background work has ended.
        using (worker.Enter())
        {
            request = WebRequest.Get(server.Url("/slow")).Send();
        }

        // The server holds the request it has read.
        Assert.True(Poll.Until(() => server.OpenRequests == 1), "The request never reached the server.");
        Assert.False(request.IsDone);
        Assert.True(request.KeepWaiting);

        request.Abort();

        // Abort settles the outcome itself: these checks follow it directly, without waiting for
        // the worker to notice the cancellation.
        Assert.True(request.IsDone);
        Assert.True(request.Failed);
        Assert.Equal(0, request.StatusCode);
        Assert.Equal("Request aborted", request.Error);
        // The cancelled worker, once it has finished, has not overwritten the outcome.
        Assert.True(Poll.Until(() => worker.Open == 0), "The cancelled worker never finished.");
        Assert.Equal("Request aborted", request.Error);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_over_the_cap_fails(bool chunked)
    {
        using var server = new LoopbackResponder(_ => LoopbackResponder.Response(200, "OK", new byte[5000], chunked));
        var request = WebRequest.Get(server.Url("/huge"));
        // The body of 5000 bytes is 1000 over this cap. In the chunked case no length is known
        // beforehand, so the cap has to be applied while reading.
        request.MaxResponseBytes = 4000;

        WaitDone(request.Send());

        Assert.True(request.Failed);
        Assert.Contains("4000 bytes", request.Error);
        Assert.Empty(request.Bytes);
    }

    [Fact]
    public void A_body_that_drips_is_held_to_the_time_limit_of_the_whole_exchange()
    {
        using var server = new LoopbackResponder(async (_, stream, token) =>
        {
            // Promises 1000 bytes and then sends one about every 20 ms, some 20 seconds in all.
            // Each single read is quick, so a limit on the gap between reads would not trip; only
            // one on the whole exchange ends it at 400 ms.
            await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 1000\r\n\r\n"), token);
            while (!token.IsCancellationRequested)
            {
                await stream.WriteAsync("x"u8.ToArray(), token);
                await Task.Delay(20, token);
            }
            return true;
        });
        var request = WebRequest.Get(server.Url("/drip"));
        request.TimeLimit = TimeSpan.FromMilliseconds(400);

        WaitDone(request.Send());

        Assert.True(request.Failed);
        Assert.Equal("The request timed out after 0.4 seconds.", request.Error);
        // The bytes that did arrive before the limit are not handed out as a body.
        Assert.Empty(request.Bytes);
    }

    [Fact]
    public void A_local_file_is_read_by_its_full_path()
    {
        // The space in the name shows that the path is taken literally, with no URL escaping.
        var path = Path.Combine(_folder, "skin one.png");
        File.WriteAllBytes(path, ImageCodec.EncodePng(ImageWithMark()));

        var request = WaitDone(WebRequest.ReadFile(path).Send());

        Assert.False(request.Failed, request.Error);
        Assert.True(request.TryGetImage(out var image, out var error), error);
        Assert.Equal(new Rgba32(255, 0, 0), image!.GetPixel(1, 0));
    }

    [Fact]
    public void A_missing_local_file_fails_like_a_missing_page()
    {
        var request = WaitDone(WebRequest.ReadFile(Path.Combine(_folder, "absent.png")).Send());

        Assert.True(request.Failed);
        // A missing file borrows the HTTP status, so callers can treat an absent local skin and an
        // absent remote one alike.
        Assert.Equal(404, request.StatusCode);
        Assert.Contains("absent.png", request.Error);
    }

    [Theory]
    [InlineData("skin.png")]
    [InlineData("file://{folder}/skin.png")]
    [InlineData("http://127.0.0.1/skin.png")]
    public void A_file_read_takes_only_a_full_path(string path)
    {
        File.WriteAllBytes(Path.Combine(_folder, "skin.png"), [1, 2, 3]);

        var request = WebRequest.ReadFile(path.Replace("{folder}", _folder, StringComparison.Ordinal)).Send();

        Assert.True(request.IsDone);
        Assert.True(request.Failed);
        Assert.Equal(0, request.StatusCode);
        Assert.Empty(request.Bytes);
    }

    private static PixelImage ImageWithMark()
    {
        var image = new PixelImage(4, 4);
        // The mark sits off the corners and the diagonal, so a decoder that mirrors or transposes
        // would move it: to (2, 0), (1, 3) or (0, 1).
        image.SetPixel(1, 0, new Rgba32(255, 0, 0));
        return image;
    }

    /// <summary>
    /// Returns the request it was given, so that sending, waiting and keeping the result fit in one
    /// expression. It checks completion only; success or failure is left to the caller.
    /// </summary>
    private static WebRequest WaitDone(WebRequest request)
    {
        Assert.True(Poll.Until(() => request.IsDone), "the request did not complete");
        return request;
    }
}

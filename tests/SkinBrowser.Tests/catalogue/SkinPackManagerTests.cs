/*
 * Drives the catalogue client in a headless host against loopback servers and judges it by its
 * accepted flag, its stored document and its log. Start puts the client into a scene with the
 * server's address in the settings, and the fetch begins with the running frames. Fetched runs
 * frames until that fetch has ended and hands back the client. The upload tests first let the
 * fetch finish and clear the log, so that what they read afterwards belongs to the upload alone.
 */
using System.Text;
using SkinBrowser.Catalogue;
using SkinBrowser.Platform;
using SkinBrowser.Platform.Headless;
using SkinBrowser.Tests.Platform;
using SkinBrowser.Tests.Scenes;

namespace SkinBrowser.Tests.Catalogue;

/// <summary>The catalogue fetch over real HTTP on loopback, and the developer upload.</summary>
public sealed class SkinPackManagerTests : IClassFixture<DemoServer>
{
    /// <summary>
    /// Skin 0 is open and skin 1 is locked (skintype "1"), which the tests write as "0,1".
    /// </summary>
    private const string Plain =
        """{"maxskin":"300","maxskinpage":"20","skinpackname":"Pack","message":"ok","skins":[{"skinid":"0","skintype":"0"},{"skinid":"1","skintype":"1"}]}""";

    private readonly DemoServer _server;

    public SkinPackManagerTests(DemoServer server)
    {
        _server = server;
    }

    /// <summary>
    /// The address is set first and the extra settings after it, all before the host exists. The
    /// caller owns the host and must dispose it.
    /// </summary>
    private static HeadlessHost Start(string url, params string[] settings)
    {
        var configured = AppTestHost.NewSettings();
        configured.Set("SkinPackManager.SkinPackApiUrl=" + url);
        foreach (var setting in settings)
        {
            configured.Set(setting);
        }
        return DesktopHost.New(scene => scene.CreateObject("SkinPackManager").AddComponent<SkinPackManager>(),
            new HeadlessHostOptions { Settings = configured });
    }

    /// <summary>The host's own catalogue client, not the static instance, which a scene of another test may hold.</summary>
    private static SkinPackManager Catalogue(HeadlessHost host) => host.Find("SkinPackManager").GetComponent<SkinPackManager>()!;

    /// <summary>
    /// A refused fetch never raises the flag, so the third log line ends the wait too: a 404 writes
    /// the opening line, the status and the body. The three frames after it let remaining work run
    /// before the test looks.
    /// </summary>
    private static SkinPackManager Fetched(HeadlessHost host)
    {
        Assert.True(host.RunUntil(() => host.Log.Lines.Count >= 3 || Catalogue(host).skinPackDataArrived), "The fetch did not end.");
        host.Frames(3);
        return Catalogue(host);
    }

    private static string Messages(HeadlessHost host) => string.Join("\n", host.Log.Lines.Select(l => l.Level + " " + l.Message));

    /// <summary>
    /// Each row gives a label for the failure text, the body, whether it is accepted, and one digit
    /// per skin in list order, 1 for locked. The unescape covers the whole body before the parse,
    /// so the row with \"Best\" ends up with bare quotes inside a value and no longer parses.
    /// </summary>
    public static TheoryData<string, string, bool, string> Answers => new()
    {
        { "plain", Plain, true, "0,1" },
        { "every quote escaped", Plain.Replace("\"", "\\\"", StringComparison.Ordinal), true, "0,1" },
        { "no message", """{"skins":[{"skinid":"0","skintype":"1"}]}""", true, "1" },
        { "message in other letter case", """{"message":"data not found!","skins":[{"skintype":"0"}]}""", true, "0" },
        { "ids out of order are read by position", """{"skins":[{"skinid":"7","skintype":"1"},{"skinid":"0","skintype":"0"}]}""", true, "1,0" },
        { "a number for a text", """{"skins":[{"skinid":0,"skintype":1}]}""", true, "1" },
        { "an escaped quote inside a value", """{"skinpackname":"The \"Best\" Pack","skins":[]}""", false, "" },
        { "garbage", "<html>busy</html>", false, "" },
        { "a trailing backslash", """{"skins":[]}\""", false, "" },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void The_answer_is_unescaped_parsed_and_accepted_unless_it_is_not_a_catalogue(string what, string body, bool accepted, string lockedTypes)
    {
        using var server = new LoopbackResponder(_ => LoopbackResponder.Response(200, "OK", body));
        using var host = Start(server.Url("/skins/catalogue"));

        var catalogue = Fetched(host);

        Assert.True(accepted == catalogue.skinPackDataArrived, what + "\n" + Messages(host));
        // The opening line shows the document as it stands before the answer, with empty texts and
        // no skins. Its level is Error on a good fetch too.
        Assert.Equal(LogLevel.Error, host.Log.Lines[0].Level);
        Assert.Equal("""data : {"maxskin":"","maxskinpage":"","skinpackname":"","message":"","skins":[]}""", host.Log.Lines[0].Message);
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Info && l.Message == "data " + body);
        if (accepted)
        {
            Assert.Equal(lockedTypes, string.Join(",", catalogue.skinpackdata!.skins.Select(s => s.IsLocked ? "1" : "0")));
            // The opening line, the body as received and the unescaped text. The last has no
            // backslash even when every quote arrived escaped.
            Assert.Equal(3, host.Log.Lines.Count);
            Assert.StartsWith("data {", host.Log.Lines[2].Message, StringComparison.Ordinal);
            Assert.DoesNotContain("\\", host.Log.Lines[2].Message, StringComparison.Ordinal);
        }
        else
        {
            // After a failed parse the empty starting document is still there, whereas an empty
            // body leaves null.
            Assert.Empty(catalogue.skinpackdata!.skins);
        }
    }

    [Fact]
    public void Data_not_found_is_stored_but_not_accepted()
    {
        // The letter case matters: "data not found!" is accepted in the table above, this spelling
        // is not. The two skins are stored all the same, so only the flag tells whether the
        // catalogue may be used.
        const string Body = """{"message":"Data Not Found!","skins":[{"skinid":"0","skintype":"0"},{"skinid":"1","skintype":"1"}]}""";
        using var server = new LoopbackResponder(_ => LoopbackResponder.Response(200, "OK", Body));
        using var host = Start(server.Url("/skins/catalogue"));

        var catalogue = Fetched(host);

        Assert.False(catalogue.skinPackDataArrived);
        Assert.Equal(2, catalogue.skinpackdata!.skins.Count);
        Assert.Equal(new LogLine(LogLevel.Error, "No Record Found!"), host.Log.Lines[^1]);
    }

    [Theory]
    [InlineData(404, "Not Found", "no such page")]
    [InlineData(500, "Internal Server Error", "")]
    public void A_failing_status_writes_the_error_and_the_body_and_leaves_the_flag(int status, string reason, string body)
    {
        using var server = new LoopbackResponder(_ => LoopbackResponder.Response(status, reason, body));
        using var host = Start(server.Url("/skins/catalogue"));

        var catalogue = Fetched(host);

        Assert.False(catalogue.skinPackDataArrived);
        // Skip(1) passes over the opening line. With the empty body of the 500 case the last line
        // ends right after its colon.
        Assert.Equal(
            [new LogLine(LogLevel.Info, $"HTTP/1.1 {status} {reason}"), new LogLine(LogLevel.Info, "USer Craetion failed : " + body)],
            host.Log.Lines.Skip(1));
    }

    [Fact]
    public void An_empty_body_leaves_no_document_and_no_server_leaves_the_flag()
    {
        using (var server = new LoopbackResponder(_ => LoopbackResponder.Response(200, "OK", "")))
        using (var host = Start(server.Url("/skins/catalogue")))
        {
            var catalogue = Fetched(host);
            Assert.False(catalogue.skinPackDataArrived);
            Assert.Null(catalogue.skinpackdata);
        }

        // Nothing is expected to listen on port 1, so the request fails without any answer.
        using var closed = Start("http://127.0.0.1:1/skins/catalogue");
        var none = Fetched(closed);
        Assert.False(none.skinPackDataArrived);
        Assert.StartsWith("USer Craetion failed : ", closed.Log.Lines[^1].Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_access_code_goes_in_the_form_and_never_into_the_log()
    {
        // The space and the & need form encoding: they must arrive as + and %26, or the & would
        // start a second field.
        const string Code = "s3cret code&more";
        string? form = null;
        using var server = new LoopbackResponder(r =>
        {
            form = Encoding.ASCII.GetString(r.Body);
            return LoopbackResponder.Response(200, "OK", Plain);
        });
        using var host = Start(server.Url("/skins/catalogue"), "SkinPackManager.password=" + Code);

        Assert.True(Fetched(host).skinPackDataArrived);

        Assert.Equal("password=s3cret+code%26more", form);
        Assert.DoesNotContain(host.Log.Lines, l => l.Message.Contains("s3cret", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("ftp://127.0.0.1/catalogue")]
    public void Only_web_addresses_are_asked_for_the_catalogue(string address)
    {
        // Fetched is not used, as three frames are enough for an address that is turned down
        // without a request.
        using var host = Start(address);

        host.Frames(3);

        Assert.False(Catalogue(host).skinPackDataArrived);
        Assert.Equal("USer Craetion failed : ", host.Log.Lines[^1].Message);
        // The level is part of the test because the opening line also starts with "data ", but as
        // an Error; an Info line would mean that a body had been read.
        Assert.DoesNotContain(host.Log.Lines, l => l.Message.StartsWith("data ", StringComparison.Ordinal) && l.Level == LogLevel.Info);
    }

    [Fact]
    public void The_real_skin_server_catalogue_is_accepted()
    {
        using var host = Start(_server.CatalogueUrl);

        var catalogue = Fetched(host);

        Assert.True(catalogue.skinPackDataArrived, Messages(host));
        Assert.Equal(DemoServer.SkinCount, catalogue.skinpackdata!.skins.Count);
        // The texture address is the configured prefix, the skin's number and ".png". It needs no
        // scene, so a bare client serves here.
        Assert.Equal(_server.TextureUrl + "7.png", new SkinPackManager { SkinPackTextureUrl = _server.TextureUrl }.TextureUrl(7));
    }

    [Fact]
    public void The_upload_posts_the_generated_list_four_seconds_after_the_call_and_closes_two_seconds_after_the_answer()
    {
        var received = new List<(string Form, float At)>();
        // Declared ahead of the server because the callback reads the host's clock, while the host
        // can only start once the servers' addresses are known. It is set before any upload is
        // asked for.
        HeadlessHost? host = null;
        using var server = new LoopbackResponder(r =>
        {
            lock (received)
            {
                received.Add((Encoding.ASCII.GetString(r.Body), host!.Clock.Time));
            }
            return LoopbackResponder.Response(200, "OK", "stored");
        });
        using var catalogue = new LoopbackResponder(_ => LoopbackResponder.Response(200, "OK", Plain));
        host = Start(catalogue.Url("/skins/catalogue"), "SkinPackManager.totalSkins=3", "SkinPackManager.ServerUploadURL=" + server.Url("/skins/upload"));
        using (host)
        {
            Fetched(host);
            host.Log.Clear();
            var calledAt = host.Clock.Time;

            Catalogue(host).UploadAllDataToServer();
            // Just short of the four seconds, so a post sent too early would already be in the
            // list.
            host.Seconds(3.9f);
            Assert.Empty(received);
            Assert.True(host.RunUntil(() => host.Log.Lines.Any(l => l.Message == "data stored")));

            // totalSkins=3 gives the ids 0 to 2, all with skintype "0".
            const string Json = """[{"skinid":"0","skintype":"0"},{"skinid":"1","skintype":"0"},{"skinid":"2","skintype":"0"}]""";
            var (form, at) = Assert.Single(received);
            // EscapeDataString writes a space as %20 where a form has +, hence the replacement.
            Assert.Equal("data=" + Uri.EscapeDataString(Json).Replace("%20", "+", StringComparison.Ordinal), form);
            // Game times are floats: their difference may fall a rounding step short of the 4 s that passed.
            Assert.InRange(at - calledAt, 4f - 1e-4f, 4.2f);
            Assert.Equal(new LogLine(LogLevel.Info, "complete data : " + Json), host.Log.Lines[0]);

            var answeredAt = host.Clock.Time;
            // 1.9 s and then 0.2 s more put the closing line between 1.9 s and 2.1 s after the
            // answer.
            host.Seconds(1.9f);
            Assert.DoesNotContain(host.Log.Lines, l => l.Message == "All Data Sucessfully added");
            host.Seconds(0.2f);
            Assert.Equal(new LogLine(LogLevel.Error, "All Data Sucessfully added"), host.Log.Lines[^1]);
            Assert.InRange(host.Clock.Time - answeredAt, 2f - 1e-4f, 2.2f);
        }
    }

    [Fact]
    public void A_refused_upload_writes_the_two_lines_and_no_closing_line()
    {
        // This server refuses the catalogue fetch as well, so Fetched returns on the log's line
        // count and not on the flag; Clear then drops those lines.
        using var server = new LoopbackResponder(_ => LoopbackResponder.Response(403, "Forbidden", "uploads are off"));
        using var host = Start(server.Url("/c"), "SkinPackManager.totalSkins=0", "SkinPackManager.ServerUploadURL=" + server.Url("/skins/upload"));
        Fetched(host);
        host.Log.Clear();

        Catalogue(host).UploadAllDataToServer();
        host.Seconds(4.1f);
        Assert.True(host.RunUntil(() => host.Log.Lines.Count >= 3));
        // Longer than the two seconds a successful upload waits before its closing line, so that
        // line would have shown up by now.
        host.Seconds(3);

        Assert.Equal(
            ["complete data : []", "HTTP/1.1 403 Forbidden", "USer Craetion failed : uploads are off"],
            host.Log.Lines.Select(l => l.Message));
    }
}

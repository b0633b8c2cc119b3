/*
 * Runs the command line program through SkinServerProgram and checks its exit code and printed
 * text. The push tests aim it at the fixture's running server, with devices registered through
 * PushCalls and event streams opened beforehand to see what is delivered. Each push test takes a
 * fresh app id, so the recipient counts are not disturbed by other tests on the same server.
 */
using System.Net;
using System.Net.Sockets;
using static SkinServer.Tests.PushCalls;

namespace SkinServer.Tests;

public sealed class PushCommandTests(PushFixture push) : IClassFixture<PushFixture>
{
    private Uri Server => push.Server.BaseAddress;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Push_posts_a_notification_to_a_running_server_and_prints_the_answer(bool toOnePlayer)
    {
        var appId = PushFixture.NewAppId();
        // Two devices under one app id let the same command be tried both ways: without
        // --player-id it must reach both, with it only the chosen one.
        var chosen = await RegisterAsync(push.Http, Server, appId);
        var other = await RegisterAsync(push.Http, Server, appId);
        await using var chosenStream = await EventStream.OpenAsync(push.Http, Server, chosen.Token);
        await using var otherStream = await EventStream.OpenAsync(push.Http, Server, other.Token);
        // Without a trailing slash, as an operator may well type it.
        string[] args = ["push", "--server", Server.AbsoluteUri.TrimEnd('/'), "--app-id", appId, "--message", "New skins are in", "--title", "Skin Browser", "--data", "{\"skin\":\"7\"}"];
        if (toOnePlayer)
        {
            args = [.. args, "--player-id", chosen.PlayerId];
        }

        var (exitCode, output, error) = await SkinServerProgram.RunAsync(args);
        // Acts as a marker behind the command's notification. If the command addressed one player,
        // this must be the first event on the other stream, which proves that nothing came before
        // it without waiting for a timeout.
        await NotifyAsync(push.Http, Server, new { app_id = appId, contents = new { en = "to everyone" } }, recipients: 2);

        Assert.True(exitCode == 0, error);
        var received = await chosenStream.NextEventAsync();
        // The id comes from the delivered event, so the printed id must be that of the
        // notification that really arrived. The wording also changes with the count: "1 device",
        // but "2 devices".
        Assert.Equal($"Sent notification {received.Data.GetProperty("notification_id").GetString()} to {(toOnePlayer ? "1 device" : "2 devices")}.", output.Trim());
        Assert.Equal("New skins are in", received.Body);
        Assert.Equal("Skin Browser", received.Data.GetProperty("title").GetString());
        Assert.Equal("7", received.Data.GetProperty("additional_data").GetProperty("skin").GetString());
        Assert.Equal(toOnePlayer ? "to everyone" : "New skins are in", (await otherStream.NextEventAsync()).Body);
    }

    /// <summary>
    /// Exit code 2 is expected for an option value the command rejects, and 1 for a refusal by the
    /// server, an unreachable server or a missing --message.
    /// </summary>
    [Theory]
    [InlineData("unknown app id", 1, "No device is registered for this app id.")]
    [InlineData("unknown player id", 1, "None of \"include_player_ids\" is a device registered for this app id.")]
    [InlineData("no server", 1, "Could not reach")]
    [InlineData("not an address", 2, "--server must be an http or https address")]
    [InlineData("data not an object", 2, "--data must be a JSON object")]
    [InlineData("no message", 1, "--message")]
    public async Task Push_fails_with_a_message_and_a_nonzero_exit_code(string fault, int expectedExitCode, string expectedMessage)
    {
        var appId = PushFixture.NewAppId();
        // The app id has to be known to the server; otherwise the unknown player case would fail
        // for the wrong reason.
        await RegisterAsync(push.Http, Server, appId);
        var server = fault switch
        {
            "no server" => $"http://127.0.0.1:{ClosedPort()}/",
            "not an address" => "ftp://127.0.0.1/",
            _ => Server.AbsoluteUri,
        };
        // Each case spoils one thing and leaves the other arguments valid, so the message in the
        // error output can be tied to that fault.
        List<string> args = ["push", "--server", server, "--app-id", fault == "unknown app id" ? appId + "-unknown" : appId];
        if (fault != "no message")
        {
            args.AddRange(["--message", "hello"]);
        }

        if (fault == "unknown player id")
        {
            args.AddRange(["--player-id", "nobody"]);
        }

        if (fault == "data not an object")
        {
            // Valid JSON, but an array, so it is the demand for an object that is tested and not
            // the parser.
            args.AddRange(["--data", "[1]"]);
        }

        var (exitCode, output, error) = await SkinServerProgram.RunAsync([.. args]);

        Assert.Equal(expectedExitCode, exitCode);
        Assert.Contains(expectedMessage, error, StringComparison.Ordinal);
        Assert.DoesNotContain("Sent notification", output, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("push", "--app-id")]
    [InlineData("serve", "--content")]
    [InlineData("generate", "--out")]
    public async Task Every_command_answers_help(string command, string option)
    {
        var (exitCode, output, _) = await SkinServerProgram.RunAsync(command, "--help");

        Assert.Equal(0, exitCode);
        Assert.Contains(option, output, StringComparison.Ordinal);
    }

    private static int ClosedPort()
    {
        // Port 0 lets the system pick a free port. The listener is disposed on return, after its
        // port has been read, so the caller gets a number on which this process no longer listens.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}

/*
 * Starts the built server as a separate process and checks how its ads flags act from the command
 * line through to the HTTP answers. ServerProcess.StartAsync launches it on a free port, reads the
 * address from the first output line and hands back an object whose Dispose kills the process.
 * Tests of bad flags use only StartInfo and wait for the program to exit by itself. The class
 * fixture supplies the content folder and the HTTP helpers, while requests go to the new process
 * and not to the fixture's own hosts.
 */
using System.Diagnostics;
using System.Net;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace SkinServer.Tests;

/// <summary>The built server program's serve command, run as its own process.</summary>
public sealed partial class ServeCommandTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// These are the property names in the ads answer, in the same order as the three expected
    /// values of each Flags row; the test pairs them by index.
    /// </summary>
    private static readonly string[] Kinds = ["banner", "interstitial", "rewarded"];

    // Expected per kind: the number of ads, or "CODE:DESCRIPTION" for a failed load.
    public static TheoryData<string[], string, string, string> Flags => new()
    {
        { [], "5", "5", "1" },
        { ["--ads-no-fill"], "0", "0", "0" },
        { ["--ads-no-fill", "banner,Rewarded"], "0", "5", "0" },
        { ["--ads-fail"], "1:House ad load failed.", "1:House ad load failed.", "1:House ad load failed." },
        {
            ["--ads-no-fill", "banner,interstitial", "--ads-fail", "rewarded,interstitial", "--ads-fail-code", "42", "--ads-fail-description", "No videos today"],
            "0", "42:No videos today", "42:No videos today"
        },
        { ["--ads-fail", "--ads-fail-code", "503", "--ads-delay", "0"], "503:House ad load failed.", "503:House ad load failed.", "503:House ad load failed." },
    };

    /// <summary>
    /// When a kind is named by both flags, failure wins over no fill: interstitial in the fifth row
    /// is expected as "42:No videos today", not "0".
    /// </summary>
    [Theory]
    [MemberData(nameof(Flags))]
    public async Task Ads_flags_set_the_switches_of_the_running_server(string[] flags, string banner, string interstitial, string rewarded)
    {
        using var process = await ServerProcess.StartAsync(server.Content, flags);

        var answer = await server.AdsAsync(process.BaseAddress);

        string[] expected = [banner, interstitial, rewarded];
        for (var i = 0; i < Kinds.Length; i++)
        {
            var kind = answer.GetProperty(Kinds[i]);
            var error = kind.GetProperty("error");
            // Brings the answer into the notation of Flags: a null error with five ads becomes
            // "5", while an error with code 42 becomes "42:No videos today".
            var seen = error.ValueKind == JsonValueKind.Null
                ? kind.GetProperty("ads").GetArrayLength().ToString(System.Globalization.CultureInfo.InvariantCulture)
                : $"{error.GetProperty("code").GetInt32()}:{error.GetProperty("description").GetString()}";
            Assert.True(expected[i] == seen, $"{Kinds[i]}: expected {expected[i]}, saw {kind}");
        }
    }

    [Fact]
    public async Task Ads_delay_flag_holds_the_answer_while_other_routes_answer()
    {
        // The largest int value, so the delay cannot run out while the test is looking.
        using var process = await ServerProcess.StartAsync(server.Content, ["--ads-delay", "2147483647"]);

        // Left unawaited on purpose, so this request stays pending while the next two are sent and
        // answered.
        var held = server.PostFormAsync(process.BaseAddress, "ads/config", ("app_key", "k"));
        using var media = await server.Http.GetAsync(new Uri(process.BaseAddress, "ads/media/brickracer_banner_320x50.png"));
        using var promo = await server.PostFormAsync(process.BaseAddress, "promo/catalogue", ("cat_id", "1"));

        Assert.Equal(HttpStatusCode.OK, media.StatusCode);
        Assert.Equal(HttpStatusCode.OK, promo.StatusCode);
        Assert.False(held.IsCompleted);
        // Killing the server breaks the held connection, which ends the pending request with an
        // exception. The using statement disposes again at the end of the method, which the
        // _disposed flag turns into a no-op.
        process.Dispose();
        await Assert.ThrowsAnyAsync<HttpRequestException>(() => held);
    }

    [Theory]
    [InlineData("--ads-no-fill", "bogus")]
    [InlineData("--ads-no-fill", "banner,,rewarded")]
    [InlineData("--ads-fail", "banner,video")]
    [InlineData("--ads-fail-code", "5")]
    [InlineData("--ads-fail-description", "alone")]
    [InlineData("--ads-delay=-5", null)]
    public async Task Bad_ads_flags_stop_the_program_with_a_message_and_exit_code_2(string flag, string? value)
    {
        // A null value means the flag is passed as a single argument, as in "--ads-delay=-5",
        // where the value is already attached.
        var start = ServerProcess.StartInfo(server.Content, value is null ? [flag] : [flag, value]);

        using var process = Process.Start(start)!;
        // Both pipes are read before waiting for the exit; otherwise a child that fills one would
        // block and never end.
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEndAsync();
        await process.WaitForExitAsync();

        Assert.Equal(2, process.ExitCode);
        // The message must name the flag without its value: "--ads-delay=-5" is looked up as
        // "--ads-delay".
        Assert.Contains(flag.Split('=')[0], await errors, StringComparison.Ordinal);
        Assert.DoesNotContain("Serving", await output, StringComparison.Ordinal);
    }

    /// <summary>The server program serving a content folder on a free loopback port, killed on dispose.</summary>
    private sealed partial class ServerProcess : IDisposable
    {
        private readonly Process _process;
        private bool _disposed;

        /// <summary>
        /// Private because an instance exists only once StartAsync has learned the address from a
        /// running server.
        /// </summary>
        private ServerProcess(Process process, Uri baseAddress)
        {
            _process = process;
            BaseAddress = baseAddress;
        }

        public Uri BaseAddress { get; }

        /// <summary>
        /// Prefers the native executable beside the tests and falls back to running the DLL through
        /// dotnet. Both output streams are redirected, so whoever starts the process has to drain
        /// them.
        /// </summary>
        public static ProcessStartInfo StartInfo(string content, IEnumerable<string> flags)
        {
            var apphost = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "SkinServer.exe" : "SkinServer");
            var start = File.Exists(apphost)
                ? new ProcessStartInfo(apphost)
                : new ProcessStartInfo("dotnet") { ArgumentList = { Path.Combine(AppContext.BaseDirectory, "SkinServer.dll") } };
            start.RedirectStandardOutput = true;
            start.RedirectStandardError = true;
            start.UseShellExecute = false;
            // Port 0 lets the system pick a free port, so several servers can run side by side;
            // the real port is known only from the program's first output line.
            foreach (var argument in new[] { "serve", "--content", content, "--urls", "http://127.0.0.1:0" }.Concat(flags))
            {
                start.ArgumentList.Add(argument);
            }

            return start;
        }

        public static async Task<ServerProcess> StartAsync(string content, IEnumerable<string> flags)
        {
            var process = Process.Start(StartInfo(content, flags))!;
            try
            {
                // The first line names the address; later lines are the request log, which nobody reads here.
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
                // The line is null if the program exits without output; the empty string then
                // fails the match below with a readable message. A timeout throws and ends in the
                // catch block.
                var first = await process.StandardOutput.ReadLineAsync(timeout.Token) ?? "";
                // Keeps emptying both pipes for the life of the process, since a full pipe would
                // stall the server in the middle of a request.
                _ = process.StandardOutput.BaseStream.CopyToAsync(Stream.Null);
                _ = process.StandardError.BaseStream.CopyToAsync(Stream.Null);
                var match = ServingLine().Match(first);
                Assert.True(match.Success, $"unexpected first line: {first}");
                // The captured address ends in a slash, so relative routes such as "ads/config"
                // resolve directly under it.
                return new ServerProcess(process, new Uri(match.Groups[1].Value));
            }
            catch
            {
                // The caller has no object to dispose when the start fails, so the process must be
                // ended here or it would outlive the test.
                process.Kill(entireProcessTree: true);
                process.Dispose();
                throw;
            }
        }

        public void Dispose()
        {
            if (_disposed)
            {
                return;
            }

            _disposed = true;
            try
            {
                _process.Kill(entireProcessTree: true);
                // Kill does not wait for the process to end, so this makes sure it is gone before
                // Dispose returns.
                _process.WaitForExit();
            }
            catch (InvalidOperationException)
            {
                // Already gone.
            }

            _process.Dispose();
        }

        [GeneratedRegex(@"^Serving .+ at (http://127\.0\.0\.1:\d+/) ")]
        private static partial Regex ServingLine();
    }
}

using SkinBrowser.Platform;
using SkinBrowser.Platform.Headless;
using SkinBrowser.Tests.Platform;
using SkinBrowser.Tests.Scenes;

namespace SkinBrowser.Tests.Hostile;

/// <summary>
/// Every fetch of the app against a server that misbehaves in every way a server can: each answer costs one log
/// line (cut to the configured length), leaves the scene usable, writes nothing outside the data folder, and
/// holds no connection once the fetch's purpose has ended.
/// </summary>
[Collection("Scene")]
public sealed class HostileTableTests
{
    /// <summary>Room for the prefix of a cut line and its mark.</summary>
    private const int LineSlack = 100;

    /// <summary>Frames a held fetch is watched for: longer than any of the app's own waits between tries.</summary>
    private const int HeldFrames = 600;

    public static TheoryData<string, Misbehaviour> Rows()
    {
        var rows = new TheoryData<string, Misbehaviour>();
        foreach (var target in HostileTarget.All)
        {
            foreach (var misbehaviour in target.Cases.Keys)
            {
                rows.Add(target.Name, misbehaviour);
            }
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_hostile_answer_costs_one_log_line_and_leaves_the_app_usable(string targetName, Misbehaviour misbehaviour)
    {
        var target = HostileTarget.All.Single(t => t.Name == targetName);
        var expected = target.Cases[misbehaviour];
        using var sandbox = new Sandbox();
        var before = sandbox.OutsideDataFolder();
        using var server = new HostileServer(target.Route, misbehaviour, DemoServer.ContentFolder, sandbox.OutsideFile);
        using var app = new AppTestHost(server.Url(HostileServer.CataloguePath), dataDir: sandbox.DataDir, configure: settings =>
        {
            foreach (var setting in target.Settings(server).Concat(HostileTarget.LimitSettings))
            {
                settings.Set(setting);
            }
        }, services: services => target.Configure(services, server));

        target.Begin(app.Host, misbehaviour);
        if (expected is null)
        {
            // An answer that never ends: once the server holds the fetch, the fetch waits, as it has no time limit of
            // its own, and the frames go on.
            Assert.True(app.Host.RunUntil(() => server.HoldingAnswers > 0 || target.Ended(app.Host)), "The server never held the fetch.");
            app.Host.FramesWithIo(HeldFrames);
            Assert.False(target.Ended(app.Host), "The fetch ended against a server that never finishes:\n" + Messages(app));
        }
        else
        {
            Assert.True(app.Host.RunUntil(() => target.Ended(app.Host)), "The fetch did not end.");
            Assert.True(app.Log.Lines.Any(l => expected.Matches(l.Message)), $"No line {expected}:\n{Messages(app)}");
            Assert.Null(target.Unusable(app.Host));
        }
        Assert.Null(target.OverTime(app.Host, server, misbehaviour));

        target.EndPurpose(app.Host);
        var held = expected is null ? target.HeldBySilence(app.Host) : 0;
        // The server sees an abandoned request end only when its own write of a large answer fails, which a loaded
        // machine can take a while to get to: a generous frame limit, never reached by a passing run.
        Assert.True(app.Host.RunFramesUntil(6 * HeadlessHost.DefaultFrameLimit, () => server.OpenRequests == held),
            $"{server.OpenRequests} requests open, {held} expected, after the fetch's purpose ended.");
        if (expected is null)
        {
            Assert.Null(target.Unusable(app.Host));
        }

        var longest = app.Log.Lines.Select(l => l.Message).MaxBy(m => m.Length) ?? "";
        Assert.True(longest.Length <= HostileTarget.LoggedTextLength + LineSlack, $"A line of {longest.Length} characters: {DebugLog.Cut(longest, 200)}");
        Assert.DoesNotContain(app.Log.Lines, l => l.Message.Contains(" failed in ", StringComparison.Ordinal));
        Assert.DoesNotContain(app.Log.Lines, l => l.Message.Contains(Sandbox.SecretText, StringComparison.Ordinal));
        Assert.DoesNotContain(server.Paths, p => p.Contains("/../", StringComparison.Ordinal) || p.Contains("/./", StringComparison.Ordinal));
        app.Dispose();
        // The app gone, so is every purpose: the push SDK's held connection and anything the scene still waited for.
        Assert.True(Poll.Until(() => server.OpenRequests == 0),
            $"{server.OpenRequests} requests still open after the app ended.");
        Assert.Equal(before, sandbox.OutsideDataFolder());
    }

    /// <summary>
    /// Outside text that a terminal would act on (an escape sequence in a notification's body, a catalogue of NUL
    /// bytes) reaches the terminal and the log file written as \xNN: no control character but the line breaks
    /// and the tab is printed or written as it came.
    /// </summary>
    [Theory]
    [InlineData("catalogue", @"\x00\x00\x00\x00")]
    [InlineData("push stream", @"\x1B[2J\x1B[31mPWNED\x1B[0m\x1B]0;owned\x07 done")]
    public void Control_characters_of_outside_text_reach_the_terminal_and_the_log_file_escaped(string targetName, string escaped)
    {
        var target = HostileTarget.All.Single(t => t.Name == targetName);
        var expected = target.Cases[Misbehaviour.ControlCharacters]!;
        using var sandbox = new Sandbox();
        using var server = new HostileServer(target.Route, Misbehaviour.ControlCharacters, DemoServer.ContentFolder, sandbox.OutsideFile);
        using var terminal = new StringWriter();
        string logPath;
        using (var file = LogFile.TryOpen(Path.Combine(sandbox.Root, "state"), out logPath) ?? throw new InvalidOperationException("No log file at " + logPath))
        {
            using var app = new AppTestHost(server.Url(HostileServer.CataloguePath), dataDir: sandbox.DataDir, configure: settings =>
            {
                foreach (var setting in target.Settings(server).Concat(HostileTarget.LimitSettings))
                {
                    settings.Set(setting);
                }
            }, services: services => target.Configure(services, server), console: terminal, logFile: file);
            target.Begin(app.Host, Misbehaviour.ControlCharacters);
            Assert.True(app.Host.RunUntil(() => app.Log.Lines.Any(l => expected.Matches(l.Message))), $"No line {expected}:\n{Messages(app)}");
        }

        foreach (var (sink, text) in new[] { ("terminal", terminal.ToString()), ("log file", File.ReadAllText(logPath)) })
        {
            Assert.True(text.Contains(escaped, StringComparison.Ordinal), $"The {sink} lacks {escaped}:\n{DebugLog.Cut(text, 2000)}");
            var raw = RawControlCharacter(text);
            Assert.True(raw < 0, $"The {sink} holds a raw control character: {DebugLog.Cut(text[Math.Max(0, raw - 40)..], 80)}");
        }
    }

    /// <summary>Where the first control character of <paramref name="text"/> that is no line break or tab is; -1 for none.</summary>
    private static int RawControlCharacter(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsControl(text[i]) && text[i] is not ('\n' or '\r' or '\t'))
            {
                return i;
            }
        }
        return -1;
    }

    private static string Messages(AppTestHost app) => string.Join("\n", app.Log.Lines.Select(l => l.Level + " " + (l.Message.Length > 300 ? l.Message[..300] : l.Message)));
}

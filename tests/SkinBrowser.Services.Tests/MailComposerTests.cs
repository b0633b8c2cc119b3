/*
 * Checks that the desktop mail composer hands a message to an opener program as one mailto
 * address, and that it logs openers that fail. Each test passes its own opener path, mostly a
 * small shell program, and a log that captures its lines. Compose only tells whether the program
 * started, so what happens afterwards is awaited by polling the received file or the log.
 */
using SkinBrowser.Platform;
using SkinBrowser.Platform.Sharing;

namespace SkinBrowser.Tests.Platform;

/// <summary>The desktop's mail program, started as <c>xdg-open</c> would be: one mailto argument, no shell between.</summary>
public sealed class MailComposerTests : IDisposable
{
    private readonly MachineFolder _disk = new();

    public void Dispose() => _disk.Dispose();

    [Fact]
    public void TheMessageReachesTheProgramAsOnePercentEncodedMailtoArgument()
    {
        var received = _disk.Path("received.txt");
        // The program writes the number of its arguments and then the first one, so a message
        // split at its spaces would show a count above 1.
        var opener = _disk.Program("bin/opener", $"printf '%s\\n' \"$#\" \"$1\" > '{received}'\n");
        var composer = new DesktopMailComposer(new DebugLog(capture: true), opener);

        Assert.True(composer.Compose("Tavrolin", "Hey $(touch pwned) `x` 'q'\n & me"));

        // The shell creates the file before printf fills it, so waiting for both lines avoids
        // reading it half written.
        Assert.True(Poll.Until(() => File.Exists(received) && File.ReadAllLines(received).Length == 2), "The program did not run.");
        var lines = File.ReadAllLines(received);
        Assert.Equal("1", lines[0]);
        Assert.Equal(DesktopMailComposer.MailtoAddress("Tavrolin", "Hey $(touch pwned) `x` 'q'\n & me"), lines[1]);
        // The check above uses the composer's own encoder, so this literal start tests the
        // encoding independently: "$(" becomes %24%28 and a space %20.
        Assert.StartsWith("mailto:?subject=Tavrolin&body=Hey%20%24%28touch%20pwned%29", lines[1], StringComparison.Ordinal);
        Assert.False(File.Exists(_disk.Path("pwned")));
    }

    [Theory]
    [InlineData(3)] // xdg-open without a mail program: "no method available"
    [InlineData(1)]
    public void AnOpenerThatGivesUpAtOnceIsLogged(int exitCode)
    {
        var log = new DebugLog(capture: true);
        var opener = _disk.Program("bin/opener", $"exit {exitCode}\n");
        var composer = new DesktopMailComposer(log, opener);

        // True even though the opener fails: it did start, and its exit code becomes known only
        // later, through the log.
        Assert.True(composer.Compose("Tavrolin", "text"));

        Assert.True(Poll.Until(() => log.Lines.Any(l => l.Level == LogLevel.Error && l.Message.StartsWith("No mail program opened the message", StringComparison.Ordinal))),
            "An opener that exited at once with a failure was not reported.");
    }

    [Fact]
    public void AMissingProgramIsNotAStartAndIsLogged()
    {
        var log = new DebugLog(capture: true);
        var composer = new DesktopMailComposer(log, _disk.Path("no-such-opener"));

        // A program that does not exist is known at once, so the result is false and the log line
        // can be checked without waiting.
        Assert.False(composer.Compose("Tavrolin", "text"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("No mail program could be opened", StringComparison.Ordinal));
    }
}

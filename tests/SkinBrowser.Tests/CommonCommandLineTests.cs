/*
 * Feeds the same argument arrays to Program.Parse, whose callback hands over the RunOptions, and
 * to CommonCommandLine.TryRead, and demands equal results. A second theory lists forms for which
 * TryRead must return null, so that the caller can tell them from a line it has read.
 */
namespace SkinBrowser.Tests;

/// <summary>The hand-read command line gives what System.CommandLine gives, and leaves it every other form.</summary>
public sealed class CommonCommandLineTests
{
    public static TheoryData<string[]> Common => new()
    {
        Array.Empty<string>(),
        new[] { "--data-dir", "/tmp/some data" },
        new[] { "--headless", "--fast", "--demo", "--developer", "--script", "run.script", "--settings", "s.json" },
        new[] { "--set", "DemoPanel.fillSeconds=3", "--window-size", "540x960", "--set", "Canvas.SafeAreaPreview.Y=0" },
        new[] { "--window-size", "wide" },
    };

    [Theory]
    [MemberData(nameof(Common))]
    public void A_common_command_line_reads_as_System_CommandLine_reads_it(string[] args)
    {
        // Stays null until Invoke runs the callback below; Parse alone does not fill it.
        RunOptions? full = null;
        var parsed = Program.Parse(args, options =>
        {
            full = options;
            return 0;
        });
        Assert.Empty(parsed.Errors);
        Assert.Equal(0, parsed.Invoke());

        var common = CommonCommandLine.TryRead(args);

        Assert.NotNull(common);
        Assert.NotNull(full);
        // Record equality would compare two separately built collections by reference, so Set is
        // compared by its elements here and then blanked on both sides before the remaining
        // members are compared as a whole.
        Assert.Equal(full.Set, common.Set);
        Assert.Equal(full with { Set = [] }, common with { Set = [] });
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("--log-level", "Debug")]
    [InlineData("--data-dir")]
    [InlineData("--data-dir", "--fast")]
    [InlineData("--data-dir=/tmp/d")]
    [InlineData("--data-dir", "a", "--data-dir", "b")]
    [InlineData("--fast", "--fast")]
    [InlineData("--headless", "true")]
    [InlineData("--script", "-")]
    [InlineData("@args.rsp")]
    [InlineData("stray")]
    public void Any_other_form_is_left_to_System_CommandLine(params string[] args) =>
        Assert.Null(CommonCommandLine.TryRead(args));
}

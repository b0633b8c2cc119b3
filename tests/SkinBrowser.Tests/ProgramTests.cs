/*
 * Runs Program.Main inside the test process with a script file and checks its exit code and what
 * it wrote to the console. The tests go through Run, which writes the script into the test's own
 * temp folder, adds the headless options and captures both console streams. The expected codes are
 * 0 for a finished script, 1 for an until that times out and 2 for bad input, whose message is
 * expected on the error stream. The console writers are process-wide, so Run puts the old ones
 * back before it returns.
 */
namespace SkinBrowser.Tests;

/// <summary>The program as a user runs it: options, settings and scripts, headless.</summary>
[Collection("Scene")]
public sealed class ProgramTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so no test sees the script or data folder of
    /// another.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("skinbrowser-program-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private (int Code, string Out, string Error) Run(string script, params string[] extra)
    {
        var scriptFile = Path.Combine(_dir, "run.script");
        File.WriteAllText(scriptFile, script);
        var output = new StringWriter();
        var error = new StringWriter();
        // The old writers are kept for the finally block: if Main throws, later tests would
        // otherwise still write into these two StringWriters.
        var (oldOut, oldError) = (Console.Out, Console.Error);
        Console.SetOut(output);
        Console.SetError(error);
        try
        {
            // The data folder is only named here, not created, which lets a test put something in
            // its place beforehand. The extra options come last, after the fixed ones.
            var code = Program.Main(["--headless", "--fast", "--demo", "--data-dir", Path.Combine(_dir, "data"), "--script", scriptFile, .. extra]);
            return (code, output.ToString(), error.ToString());
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldError);
        }
    }

    [Fact]
    public void A_headless_script_prints_the_dump_of_the_demo_scene()
    {
        var (code, output, _) = Run("wait 1\nclick ChangeLabel\ndump\nquit");
        Assert.Equal(0, code);
        Assert.Contains("demoLabel text=\"Button pressed 1 time\"", output);
        Assert.Contains("demoPanel panel=#2B2D42FF", output);
        // The bar fills over two seconds: one second and one frame in, it is just past half.
        Assert.Contains("demoProgress fill=0.508", output);
    }

    [Fact]
    public void Until_fails_with_exit_code_1_when_the_text_never_shows()
    {
        // The 0.5 bounds the wait, so the script ends by itself without a quit. The text that was
        // waited for is looked for on the normal output, not the error stream.
        var (code, output, _) = Run("until \"never shown\" 0.5");
        Assert.Equal(1, code);
        Assert.Contains("never shown", output);
    }

    /// <summary>
    /// A script fault is named by its line, a setting fault by its full name. In the five-value
    /// case each number is acceptable alone, but 90 + 2300 = 2390 is more than the 2340 of the
    /// screen, so the message names the whole group instead of one member.
    /// </summary>
    [Theory]
    [InlineData("wait soon\n", new string[0], "line 1")]
    [InlineData("quit\n", new[] { "--set", "DemoPanel.fillSeconds=long" }, "DemoPanel.fillSeconds")]
    [InlineData("quit\n", new[] { "--set", "Nobody.field=1" }, "Nobody.field")]
    [InlineData("quit\n", new[] { "--set", "Canvas.SafeAreaPreview.Y=-1" }, "Canvas.SafeAreaPreview.Y")]
    [InlineData("quit\n", new[]
    {
        "--set", "Canvas.SafeAreaPreview.ScreenWidth=1080", "--set", "Canvas.SafeAreaPreview.ScreenHeight=2340",
        "--set", "Canvas.SafeAreaPreview.Y=90", "--set", "Canvas.SafeAreaPreview.Width=1080", "--set", "Canvas.SafeAreaPreview.Height=2300",
    }, "Setting 'Canvas.SafeAreaPreview': the safe area (0, 90, 1080, 2300) reaches outside the 1080 x 2340 screen.")]
    [InlineData("quit\n", new[] { "--set", "Canvas.SafeAreaPreview.Y=90" }, "Setting 'Canvas.SafeAreaPreview': the phone's ScreenWidth and ScreenHeight must both be above 0.")]
    public void Bad_input_exits_with_code_2_naming_the_fault(string script, string[] extra, string named)
    {
        var (code, _, error) = Run(script, extra);
        Assert.Equal(2, code);
        Assert.Contains(named, error);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_exits_with_code_2_naming_it()
    {
        // A file at that path makes creating the directory fail whatever rights the test runs
        // with.
        File.WriteAllText(Path.Combine(_dir, "data"), "a file where the data folder should be");
        var (code, _, error) = Run("quit\n");
        Assert.Equal(2, code);
        Assert.Contains(Path.Combine(_dir, "data"), error);
    }
}

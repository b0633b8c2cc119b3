namespace SkinBrowser.WindowTests;

/// <summary>
/// The rows of the hostile table for the files a user hands the app at start: a settings file or a script far
/// over its size limit is refused before anything is kept of it, with a message naming the file and the limit,
/// and the run ends as bad input does.
/// </summary>
public sealed class HostileStartFileTests
{
    private static readonly string FiftyMegabytesOfSettings = "{\"x\": {\"y\": \"" + new string('x', 50_000_000) + "\"}}";

    [Theory]
    [InlineData("settings of 50 MB", "Settings file {dir}/settings.json is over the 4194304 bytes of InputLimits.FileBytes.Settings ({dir}/settings.json holds 50000016 bytes).")]
    [InlineData("script of 100 MB", "Script {dir}/script.txt is over the 16777216 bytes of InputLimits.FileBytes.Script ({dir}/script.txt holds 100000006 bytes).")]
    // A limit given on the command line holds for the settings file, which is read after it.
    [InlineData("settings over a limit of --set", "Settings file {dir}/settings.json is over the 10 bytes of InputLimits.FileBytes.Settings ({dir}/settings.json holds 14 bytes).")]
    public void A_start_file_over_its_limit_is_named_with_the_limit_and_ends_with_code_2(string row, string message)
    {
        var (script, settings, arguments) = row switch
        {
            "settings of 50 MB" => ("quit\n", FiftyMegabytesOfSettings, new[] { "--settings", "{dir}/settings.json" }),
            "script of 100 MB" => ("quit\n#" + new string('x', 100_000_000), null, []),
            _ => ("quit\n", "{\"x\": {\"y\":1}}", new[] { "--settings", "{dir}/settings.json", "--set", "InputLimits.FileBytes.Settings=10" }),
        };

        var result = App.Run(script, new Dictionary<string, string?>(), folder =>
        {
            if (settings is not null)
            {
                File.WriteAllText(Path.Combine(folder, "settings.json"), settings);
            }
        }, ["--headless", .. arguments]);

        Assert.True(result.ExitCode == 2, result.Describe());
        Assert.Equal(message.Replace("{dir}", result.Folder, StringComparison.Ordinal), result.Errors.Trim());
        Assert.False(Directory.Exists(Path.Combine(result.Folder, "data")), "The run made its data folder before refusing its input.");
        Directory.Delete(result.Folder, recursive: true);
    }
}

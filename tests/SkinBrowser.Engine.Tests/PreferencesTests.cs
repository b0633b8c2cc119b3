/*
 * Tests that Preferences, a store of ints and strings in a JSON file, keeps its values across
 * instances, sets damaged files aside and loses nothing acknowledged when its writer is killed.
 * The tests share one pattern: change the store or write the file directly, then open a new store
 * on the same path and check both the values and the log. The log is part of the result, since a
 * healthy file must load without a line in it. The kill test runs the separate PrefsWriter
 * program, which has to be built beforehand.
 */
using System.Diagnostics;
using SkinBrowser.Platform;

namespace SkinBrowser.Tests.Platform;

public sealed class PreferencesTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case starts with its
    /// own empty folder and log, and Dispose removes the folder afterwards.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("prefs-test-").FullName;
    private readonly DebugLog _log = new();

    private string PrefsPath => Path.Combine(_folder, "prefs.json");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Values_persist_across_instances()
    {
        var first = new Preferences(PrefsPath, _log);
        first.SetInt("SkinUnlockedPack12", 1);
        first.SetString("favs", "3,1,2");
        first.SetString("gone", "x");
        first.DeleteKey("gone");
        // The same key is written as a string and then as an int. The later kind replaces the
        // earlier one, so below GetInt gives 5 while GetString returns its fallback.
        first.SetString("kind", "text");
        first.SetInt("kind", 5);
        first.SetString("quote", "a \"b\" \n é");
        first.Flush();

        var second = new Preferences(PrefsPath, _log);

        Assert.Equal(1, second.GetInt("SkinUnlockedPack12"));
        Assert.Equal("3,1,2", second.GetString("favs"));
        Assert.Equal("a \"b\" \n é", second.GetString("quote"));
        Assert.False(second.HasKey("gone"));
        Assert.Equal(5, second.GetInt("kind"));
        Assert.Equal("fallback", second.GetString("kind", "fallback"));
        // The key exists but holds text, so the caller's default comes back just as for an absent
        // key.
        Assert.Equal(-4, second.GetInt("favs", -4));
        Assert.Equal(9, second.GetInt("absent", 9));
        Assert.Equal("", second.GetString("absent"));

        second.DeleteAll();
        second.Flush();

        // A third store shows that the deletion reached the disk and not just the memory of the
        // second.
        Assert.False(new Preferences(PrefsPath, _log).HasKey("favs"));
        Assert.Empty(_log.Lines);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("{\"a\":1,")]
    [InlineData("[1,2]")]
    [InlineData("")]
    public void A_damaged_file_is_set_aside_reported_once_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(PrefsPath, content);
        // With the name .damaged-1 already taken, the store has to pick the next number, and the
        // earlier copy must keep its content.
        File.WriteAllText(PrefsPath + ".damaged-1", "an earlier one");

        var preferences = new Preferences(PrefsPath, _log);

        Assert.False(preferences.HasKey("a"));
        var line = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("damaged-2", line.Message);
        Assert.Equal(content, File.ReadAllText(PrefsPath + ".damaged-2"));
        Assert.Equal("an earlier one", File.ReadAllText(PrefsPath + ".damaged-1"));

        preferences.SetInt("a", 2);
        preferences.Flush();
        Assert.Equal(2, new Preferences(PrefsPath, _log).GetInt("a"));
        // Still the one line from the first load: the file written by Flush is valid and adds no
        // report.
        Assert.Single(_log.Lines);
    }

    [Fact]
    public void Entries_of_the_wrong_kind_are_dropped_one_by_one_and_the_valid_ones_kept()
    {
        // Only the string and the int 4 are valid here; 1.5 is a number but not an int, so it is
        // dropped like the boolean, the null and the object.
        const string content = """{"favorited_ids":"3,7","a":true,"play_count":4,"b":1.5,"c":null,"d":{"x":1}}""";
        File.WriteAllText(PrefsPath, content);

        var preferences = new Preferences(PrefsPath, _log);

        Assert.Equal(("3,7", 4), (preferences.GetString("favorited_ids"), preferences.GetInt("play_count")));
        Assert.False(preferences.HasKey("a") || preferences.HasKey("b") || preferences.HasKey("c") || preferences.HasKey("d"));
        string[] dropped = ["\"a\"", "\"b\"", "\"c\"", "\"d\""];
        // The log has one message for each dropped entry, in file order, then a last one about the
        // whole file, which SkipLast leaves to the next assertion.
        Assert.Equal(dropped.Select(d => $"Preferences entry {d} in {PrefsPath} is neither an int nor a string; dropped."), _log.Lines.SkipLast(1).Select(l => l.Message));
        Assert.Contains("set aside as " + PrefsPath + ".damaged-1, keeping the valid entries", _log.Lines[^1].Message);
        Assert.Equal(content, File.ReadAllText(PrefsPath + ".damaged-1"));

        // The live file holds the salvaged entries, so the next start finds them without complaint.
        preferences.Flush();
        _log.Clear();
        var again = new Preferences(PrefsPath, _log);
        Assert.Equal(("3,7", 4), (again.GetString("favorited_ids"), again.GetInt("play_count")));
        Assert.Empty(_log.Lines);
    }

    [Theory]
    [InlineData(40)]
    [InlineData(150)]
    [InlineData(400)]
    public void A_writer_killed_mid_way_keeps_every_acknowledged_write(int killAfter)
    {
        using var child = Process.Start(new ProcessStartInfo(DotnetHost(), [WriterPath(), PrefsPath, "100000"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        var acknowledged = -1;
        // Each output line reads "ack N". ReadLine returns null if the writer ends early, which
        // leaves the loop and fails the assertion below with the writer's error output.
        while (acknowledged < killAfter && child.StandardOutput.ReadLine() is { } line)
        {
            acknowledged = int.Parse(line["ack ".Length..]);
        }
        child.Kill(entireProcessTree: true);
        // Lines already printed when the kill landed were acknowledged too.
        foreach (var line in child.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            acknowledged = int.Parse(line["ack ".Length..]);
        }
        // The writer must be gone before the file is opened, or it could still be changing it.
        child.WaitForExit();
        Assert.True(acknowledged >= killAfter, "the writer stopped early: " + child.StandardError.ReadToEnd());

        var preferences = new Preferences(PrefsPath, _log);

        Assert.Empty(_log.Lines);
        // Later writes may or may not have landed, so only entries up to the last acknowledged one
        // are checked. The text varies in length: for i = 100 it is "value 100 " and three x's, as
        // 100 % 97 = 3.
        for (var i = 0; i <= acknowledged; i++)
        {
            Assert.Equal(i, preferences.GetInt($"count{i}", -1));
            Assert.Equal($"value {i} " + new string('x', i % 97), preferences.GetString($"text{i}"));
        }
    }

    /// <summary>
    /// Prefers the host named by DOTNET_HOST_PATH if that file exists, then the current process if
    /// it is dotnet itself, and last the bare name, which is looked up on the PATH.
    /// </summary>
    private static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host))
        {
            return host;
        }
        var current = Environment.ProcessPath;
        return current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet" ? current : "dotnet";
    }

    /// <summary>The writer is built beside this test project, with the same configuration and framework.</summary>
    private static string WriterPath()
    {
        // The path ends in configuration and framework, such as bin/Debug/FRAMEWORK, so the last
        // folder name is the framework and its parent's the configuration.
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var framework = output.Name;
        var configuration = output.Parent!.Name;
        // Climbs from the output folder towards the root until the project file is found. A writer
        // that is not built fails here with its full path, before any process is started.
        for (var folder = output; folder is not null; folder = folder.Parent)
        {
            var project = Path.Combine(folder.FullName, "tests", "PrefsWriter");
            if (File.Exists(Path.Combine(project, "PrefsWriter.csproj")))
            {
                var writer = Path.Combine(project, "bin", configuration, framework, "PrefsWriter.dll");
                Assert.True(File.Exists(writer), $"{writer} is not built");
                return writer;
            }
        }
        throw new InvalidOperationException("tests/PrefsWriter not found above " + output.FullName);
    }
}

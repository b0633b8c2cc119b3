/*
 * Runs the batch copy component in a headless host and checks which files it writes and with what
 * bytes. The constructor builds a new temporary root with a filled source folder and an empty out
 * folder. A test then sets up a component through Tool, drives it to its end through Run and reads
 * the result from disk. Dispose ends the host before it deletes the root.
 */
using SkinBrowser.Catalogue;
using SkinBrowser.Platform;
using SkinBrowser.Platform.Headless;

namespace SkinBrowser.Tests.Catalogue;

/// <summary>The batch tool's copies: position in the listing decides the name, the bytes stay as they are.</summary>
public sealed class RenameAndDownloadTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("skinbrowser-batch-").FullName;
    private readonly HeadlessHost _host;

    public RenameAndDownloadTests()
    {
        _host = DesktopHost.New(_ => { });
        var source = Path.Combine(_root, "source");
        Directory.CreateDirectory(source);
        // Created out of name order, so numbering by creation would show; the lengths 3, 2 and 1
        // tell the copies apart.
        File.WriteAllBytes(Path.Combine(source, "b.png"), [1, 1, 1]);
        File.WriteAllBytes(Path.Combine(source, "a.png"), [2, 2]);
        File.WriteAllBytes(Path.Combine(source, "c.jpg"), [3]);
        Directory.CreateDirectory(Path.Combine(_root, "out"));
    }

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    private RenameAndDownload Tool(string source, string destination, string pattern)
    {
        var tool = _host.Scene.CreateObject("tool").AddComponent<RenameAndDownload>();
        tool.SourceDir = source;
        tool.Destinationdirectory = destination;
        tool.itemtype = pattern;
        return tool;
    }

    /// <summary>
    /// Returns only when the scene holds no task, so the files are compared after the copying has
    /// ended.
    /// </summary>
    private void Run(RenameAndDownload tool)
    {
        tool.RenameAndReallocate();
        Assert.True(_host.RunUntil(() => _host.Scene.Tasks.Count == 0));
    }

    /// <summary>
    /// Sorted here because GetFiles promises no order.
    /// </summary>
    private string[] Written(string folder) =>
        [.. Directory.GetFiles(Path.Combine(_root, folder)).Select(Path.GetFileName).Order(StringComparer.Ordinal)!];

    [Theory]
    [InlineData("*.png", new[] { "0.png", "1.png" })]
    [InlineData("*", new[] { "0.png", "1.png", "2.png" })]
    [InlineData("?.jpg", new[] { "0.png" })]
    public void Matching_files_are_copied_under_their_position_in_name_order(string pattern, string[] names)
    {
        var tool = Tool(Path.Combine(_root, "source"), Path.Combine(_root, "out") + Path.DirectorySeparatorChar, pattern);

        Run(tool);

        Assert.Equal(names, Written("out"));
        var sources = Directory.GetFiles(Path.Combine(_root, "source"), pattern).Order(StringComparer.Ordinal).ToArray();
        // With "*" the sources sort to a.png, b.png, c.jpg, so 2.png must hold the single byte of
        // c.jpg: the copy's extension is .png whatever the source's was.
        for (var i = 0; i < sources.Length; i++)
        {
            Assert.Equal(File.ReadAllBytes(sources[i]), File.ReadAllBytes(Path.Combine(_root, "out", i + ".png")));
        }
        Assert.Equal(new LogLine(LogLevel.Info, sources[0]), _host.Log.Lines[0]);
    }

    [Fact]
    public void A_destination_without_a_trailing_separator_is_a_name_prefix_beside_the_folder()
    {
        // Destination and name are joined as plain text: "out" and "0.png" give "out0.png" in the
        // root.
        Run(Tool(Path.Combine(_root, "source"), Path.Combine(_root, "out"), "*.png"));

        Assert.Empty(Written("out"));
        Assert.Equal([2, 2], File.ReadAllBytes(Path.Combine(_root, "out0.png")));
        Assert.Equal([1, 1, 1], File.ReadAllBytes(Path.Combine(_root, "out1.png")));
    }

    [Fact]
    public void A_missing_source_or_no_match_writes_nothing()
    {
        // Both runs share one host, so the empty log below covers the two cases together.
        Run(Tool(Path.Combine(_root, "nowhere"), Path.Combine(_root, "out") + "/", "*"));
        Run(Tool(Path.Combine(_root, "source"), Path.Combine(_root, "out") + "/", "*.gif"));

        Assert.Empty(Written("out"));
        Assert.Empty(_host.Log.Lines);
    }

    [Fact]
    public void Existing_copies_are_replaced()
    {
        // Longer than the two bytes of a.png, so writing over it without cutting it short would
        // leave a tail and fail.
        File.WriteAllBytes(Path.Combine(_root, "out", "0.png"), [9, 9, 9, 9]);

        Run(Tool(Path.Combine(_root, "source"), Path.Combine(_root, "out") + "/", "a.png"));

        Assert.Equal([2, 2], File.ReadAllBytes(Path.Combine(_root, "out", "0.png")));
    }
}

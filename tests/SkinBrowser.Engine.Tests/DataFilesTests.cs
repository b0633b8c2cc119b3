/*
 * Checks DataFiles against a real temporary folder: reading and writing, listing, confining names
 * that come from outside, and choosing the default root. Apart from the default-root test, the
 * tests build a DataFiles on the folder in _root, act through it and compare with what System.IO
 * sees there. ResolveInside and TryResolveInside get the same input because they must agree: where
 * one throws, the other returns false with an empty path. The tests need symbolic links and
 * case-sensitive file names.
 */
using SkinBrowser.Platform;

namespace SkinBrowser.Tests.Platform;

public sealed class DataFilesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for every test case, so each row of a theory gets an empty folder
    /// of its own, which Dispose removes afterwards.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("data-files-test-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void Relative_and_absolute_paths_name_the_same_files()
    {
        var files = new DataFiles(_root);

        files.WriteAllText("cache/a.json", "first é");
        // Must overwrite the file written just above; a second file would break the count of two
        // entries at the end.
        files.WriteAllText(Path.Combine(_root, "cache", "a.json"), "second é");
        files.WriteAllBytes("cache/b.bin", [1, 2, 3]);

        Assert.True(files.DirectoryExists("cache"));
        Assert.True(files.Exists(Path.Combine(_root, "cache", "a.json")));
        Assert.False(files.Exists("cache"));
        Assert.False(files.DirectoryExists("cache/a.json"));
        Assert.Equal("second é", files.ReadAllText("cache/a.json"));
        // The raw bytes show UTF-8 without a byte order mark, which reading back as text could
        // hide.
        Assert.Equal("second é"u8.ToArray(), File.ReadAllBytes(Path.Combine(_root, "cache", "a.json")));
        Assert.Equal([1, 2, 3], files.ReadAllBytes("cache/b.bin"));
        // Nothing of the atomic writes is left behind.
        Assert.Equal(2, Directory.GetFileSystemEntries(Path.Combine(_root, "cache")).Length);
    }

    [Fact]
    public void List_matches_the_pattern_in_ordinal_name_order()
    {
        var files = new DataFiles(_root);
        foreach (var name in new[] { "b.png", "a.png", "B.png", "c.txt", "a.PNG", "x.pngx" })
        {
            files.WriteAllBytes(Path.Combine("media", name), [0]);
        }
        // A folder that fits the pattern must be left out. Of the files, a.PNG fails on case and
        // x.pngx on its ending, and B (66) sorts before a (97).
        files.CreateDirectory("media/folder.png");

        var listed = files.List("media", "*.png");

        Assert.Equal(["B.png", "a.png", "b.png"], listed.Select(Path.GetFileName));
        Assert.All(listed, path => Assert.Equal(Path.Combine(_root, "media"), Path.GetDirectoryName(path)));
        Assert.Empty(files.List("missing", "*"));
    }

    [Theory]
    [InlineData("Appicon.jpg", "Appicon.jpg")]
    [InlineData("media/Appvideo.mp4", "media/Appvideo.mp4")]
    [InlineData("media/../Appbanner.jpg", "Appbanner.jpg")]
    [InlineData("./a b.jpg", "a b.jpg")]
    [InlineData("linkInside/x.jpg", "linkInside/x.jpg")]
    public void Names_from_outside_that_stay_in_the_data_folder_resolve_below_it(string relative, string expected)
    {
        var files = new DataFiles(_root);
        Directory.CreateDirectory(Path.Combine(_root, "media"));
        // A relative target counts from the link's own folder, so this leads to media below the
        // root. The expected path keeps the link's name, not its target's.
        Directory.CreateSymbolicLink(Path.Combine(_root, "linkInside"), "media");

        Assert.Equal(Path.Combine(_root, expected), files.ResolveInside(relative));
        Assert.True(files.TryResolveInside(relative, out var path));
        Assert.Equal(Path.Combine(_root, expected), path);
    }

    [Theory]
    [InlineData("")]
    [InlineData("/etc/passwd")]
    [InlineData("..")]
    [InlineData("../outside.jpg")]
    [InlineData("media/../../outside.jpg")]
    [InlineData("{root}-sibling/x.jpg")]
    [InlineData("linkOut/x.jpg")]
    [InlineData("linkOut")]
    [InlineData("media/linkUp/x.jpg")]
    [InlineData("loop/x.jpg")]
    public void Names_from_outside_that_lead_out_of_the_data_folder_are_refused(string relative)
    {
        var files = new DataFiles(_root);
        var outside = Directory.CreateTempSubdirectory("data-files-outside-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(_root, "media"));
            Directory.CreateSymbolicLink(Path.Combine(_root, "linkOut"), outside);
            // Seen from media, the first .. is the root and the second its parent, so a name that
            // looks inside leads out.
            Directory.CreateSymbolicLink(Path.Combine(_root, "media", "linkUp"), "../..");
            Directory.CreateSymbolicLink(Path.Combine(_root, "loop"), "loop");
            // Gives ../<root name>-sibling/x.jpg, whose full path starts with the root's own text;
            // a plain prefix comparison without a separator would accept it.
            relative = relative.Replace("{root}", "../" + Path.GetFileName(_root), StringComparison.Ordinal);

            Assert.Throws<ArgumentException>(() => files.ResolveInside(relative));
            Assert.False(files.TryResolveInside(relative, out var path));
            Assert.Equal("", path);
        }
        finally
        {
            Directory.Delete(outside);
        }
    }

    [Theory]
    [InlineData("/srv/data", "/srv/data/skinbrowser")]
    [InlineData("relative/ignored", null)]
    [InlineData("", null)]
    public void Default_root_follows_xdg_data_home(string dataHome, string? expected)
    {
        // The variable belongs to the whole process, so it is put back even when the assertion
        // fails; a saved null removes it again.
        var saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", dataHome);
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.Equal(expected ?? Path.Combine(home, ".local", "share", "skinbrowser"), DataFiles.DefaultRoot());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved);
        }
    }
}

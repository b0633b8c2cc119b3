/*
 * Checks that AtomicFile puts the complete new content in place or leaves the old state, with no
 * temporary file left over. Each theory runs once per form, synchronous and asynchronous, through
 * the WriteAsync helper, in a fresh temporary folder that Dispose deletes.
 */
using SkinBrowser.Platform;

namespace SkinBrowser.Tests.Platform;

public sealed class AtomicFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("atomic-file-test-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Being async itself, this turns an exception of the synchronous form into a failed task, so
    /// the tests can assert both forms alike.
    /// </summary>
    private async Task WriteAsync(bool async, string path, byte[] bytes)
    {
        if (async)
        {
            await AtomicFile.WriteAsync(path, bytes);
        }
        else
        {
            AtomicFile.Write(path, bytes);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_write_replaces_the_whole_file_and_leaves_nothing_beside_it(bool async)
    {
        var path = Path.Combine(_folder, "catalogue.json");
        // Longer than the second content, so writing in place without truncating would leave 4997
        // old bytes after the new three.
        await WriteAsync(async, path, new byte[5000]);

        await WriteAsync(async, path, [1, 2, 3]);

        Assert.Equal([1, 2, 3], File.ReadAllBytes(path));
        Assert.Equal([path], Directory.GetFileSystemEntries(_folder));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_rename_that_fails_leaves_the_target_as_it_was_and_removes_the_temporary_file(bool async)
    {
        // A folder in the target's place: the content is written, the rename over it is refused.
        var path = Path.Combine(_folder, "taken");
        Directory.CreateDirectory(path);
        File.WriteAllBytes(Path.Combine(path, "inside"), [7]);

        await Assert.ThrowsAnyAsync<IOException>(() => WriteAsync(async, path, [1, 2, 3]));

        // Only the blocking folder remains, so the temporary file was removed after the failed
        // rename.
        Assert.Equal([path], Directory.GetFileSystemEntries(_folder));
        Assert.Equal([7], File.ReadAllBytes(Path.Combine(path, "inside")));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_missing_folder_fails_without_making_anything(bool async)
    {
        var path = Path.Combine(_folder, "absent", "file.bin");

        await Assert.ThrowsAsync<DirectoryNotFoundException>(() => WriteAsync(async, path, [1]));

        Assert.Empty(Directory.GetFileSystemEntries(_folder));
    }
}

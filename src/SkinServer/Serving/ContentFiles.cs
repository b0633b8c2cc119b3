using System.Collections.Concurrent;
using Microsoft.Win32.SafeHandles;

namespace SkinServer.Serving;

/// <summary>
/// Serves the files of the content folder. Each request opens its file beneath the folder, which stays open from
/// the first request on, so the kernel both finds the file and refuses a link that leads out in one call; the
/// slow check of <see cref="ContentLayout.IsInside"/> is left for links the kernel cannot judge (absolute ones)
/// and for kernels without that call. Small files are kept in memory, each under its name with the size,
/// modification time and identity it had, so a file written or replaced since is read again.
/// </summary>
internal sealed class ContentFiles(ContentLayout layout) : IDisposable
{
    /// <summary>Files up to this size are kept in memory (skins and banners; not videos).</summary>
    public const int MaxKeptFileBytes = 256 * 1024;

    /// <summary>All kept files together stay within this; past it, files are read from disk on each request.</summary>
    public const long MaxKeptBytes = 32 * 1024 * 1024;

    private readonly Lock _gate = new();
    private readonly ConcurrentDictionary<string, ContentFile> _kept = new(StringComparer.Ordinal);
    private long _keptBytes;
    private int _root = -1;

    /// <summary>The file at <paramref name="path"/> (inside the content folder) as an answer, or a 404.</summary>
    public IResult Serve(string path, string contentType)
    {
        var descriptor = Open(path);
        if (descriptor < 0)
        {
            return Endpoints.NotFound();
        }

        var handed = false;
        try
        {
            if (!BeneathRoot.TryStatus(descriptor, out var status) || !status.IsRegularFile)
            {
                return Endpoints.NotFound();
            }

            if (status.Size > MaxKeptFileBytes)
            {
                // A video: streamed from the descriptor already open, in ranges as the player asks.
                var large = ContentFile.Of(status, null);
                handed = true;
                var stream = new FileStream(new SafeFileHandle(descriptor, ownsHandle: true), FileAccess.Read, bufferSize: 0);
                return Results.Stream(stream, contentType, lastModified: large.LastModified, entityTag: large.Tag, enableRangeProcessing: true);
            }

            var file = Kept(path, descriptor, status);
            return Results.Bytes(file.Bytes!, contentType, lastModified: file.LastModified, entityTag: file.Tag, enableRangeProcessing: true);
        }
        finally
        {
            if (!handed)
            {
                BeneathRoot.Close(descriptor);
            }
        }
    }

    /// <summary>
    /// The small file at <paramref name="path"/> (inside the content folder) as it is now, from memory once kept;
    /// null when <see cref="Serve"/> must answer: missing, refused, not a plain file, or too large to keep.
    /// </summary>
    public ContentFile? Small(string path)
    {
        var descriptor = Open(path);
        if (descriptor < 0)
        {
            return null;
        }

        try
        {
            return BeneathRoot.TryStatus(descriptor, out var status) && status.IsRegularFile && status.Size <= MaxKeptFileBytes
                ? Kept(path, descriptor, status)
                : null;
        }
        finally
        {
            BeneathRoot.Close(descriptor);
        }
    }

    public void Dispose()
    {
        var root = Interlocked.Exchange(ref _root, -1);
        if (root >= 0)
        {
            BeneathRoot.Close(root);
        }
    }

    private ContentFile Kept(string path, int descriptor, BeneathRoot.Status status)
    {
        if (_kept.TryGetValue(path, out var known) && known.IsVersion(status))
        {
            return known;
        }

        var bytes = new byte[status.Size];
        using (var handle = new SafeFileHandle(descriptor, ownsHandle: false))
        {
            var read = 0;
            while (read < bytes.Length && RandomAccess.Read(handle, bytes.AsSpan(read), read) is var got and > 0)
            {
                read += got;
            }

            // Shortened while being read: what is there now is served, and kept only once it holds still.
            if (read < bytes.Length)
            {
                return ContentFile.Of(status with { Size = read }, bytes[..read]);
            }
        }

        var file = ContentFile.Of(status, bytes);
        lock (_gate)
        {
            var replaced = _kept.TryGetValue(path, out var old) ? old.Bytes!.Length : 0;
            if (_keptBytes - replaced + bytes.Length <= MaxKeptBytes)
            {
                _kept[path] = file;
                _keptBytes += bytes.Length - replaced;
            }
        }

        return file;
    }

    // The open file, or -1 for a 404: missing, or reached through a link that leads out (which is logged).
    private int Open(string path)
    {
        var root = Root();
        var relative = path.Length > layout.Root.Length + 1 && path.StartsWith(layout.Root, StringComparison.Ordinal) && path[layout.Root.Length] == '/'
            ? path[(layout.Root.Length + 1)..]
            : null;
        if (root >= 0 && relative is not null && BeneathRoot.TryOpenBeneath(root, relative, out var descriptor))
        {
            return descriptor;
        }

        // What the kernel would not open beneath the folder is looked up by its path, every link resolved: a
        // missing file (rare, and the content folder may have been made anew since it was opened), an absolute
        // link, a link leading out (refused and logged here).
        return File.Exists(path) && layout.IsInside(path) ? BeneathRoot.OpenByPath(path) : -1;
    }

    private int Root()
    {
        var root = Volatile.Read(ref _root);
        if (root >= 0)
        {
            return root;
        }

        // The folder may be created after the server starts (content on its way); it is opened once it exists.
        var opened = BeneathRoot.OpenFolder(layout.Root);
        if (opened < 0)
        {
            return -1;
        }

        var existing = Interlocked.CompareExchange(ref _root, opened, -1);
        if (existing >= 0)
        {
            BeneathRoot.Close(opened);
            return existing;
        }

        return opened;
    }
}

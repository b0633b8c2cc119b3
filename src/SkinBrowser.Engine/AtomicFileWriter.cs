namespace SkinBrowser.Platform;

/// <summary>
/// Whole-file writes that a failure or a crash never leaves half done: the bytes go to a temporary file beside
/// the target, are flushed to the device, and only then take the target's name. A failed write removes its
/// temporary file and leaves whatever had the name before untouched.
/// </summary>
public static class AtomicFileWriter
{
    /// <summary>Writes <paramref name="target"/> in an existing folder, replacing a file of that name.</summary>
    public static void Replace(string target, ReadOnlySpan<byte> data)
    {
        var temporary = WriteTemporary(target, data);
        try
        {
            File.Move(temporary, target, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>
    /// Writes the data under the first of <paramref name="names"/> that no file or folder has yet, never replacing
    /// one, even when another program takes a name at the same moment; returns the path written, or none when
    /// every name was taken.
    /// </summary>
    public static string? CreateUnder(string folder, IEnumerable<string> names, ReadOnlySpan<byte> data)
    {
        var temporary = WriteTemporary(Path.Combine(folder, "picture"), data);
        try
        {
            foreach (var name in names)
            {
                var target = Path.Combine(folder, name);
                if (Path.Exists(target))
                {
                    continue;
                }
                try
                {
                    // Without overwrite the name is taken by a hard link, which fails if anything holds it by then.
                    File.Move(temporary, target, overwrite: false);
                    return target;
                }
                catch (IOException) when (Path.Exists(target) && File.Exists(temporary))
                {
                }
            }
            TryDelete(temporary);
            return null;
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    private static string WriteTemporary(string target, ReadOnlySpan<byte> data)
    {
        var folder = Path.GetDirectoryName(target) ?? throw new ArgumentException("The target has no folder.", nameof(target));
        var temporary = Path.Combine(folder, $".{Path.GetFileName(target)}.{Guid.NewGuid():N}.tmp");
        try
        {
            using var file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            file.Write(data);
            file.Flush(flushToDisk: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
        return temporary;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // What could not be written there cannot be removed either; the original failure is what matters.
        }
    }
}

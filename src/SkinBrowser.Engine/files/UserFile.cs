namespace SkinBrowser.Platform;

/// <summary>
/// Reads a file the user handed over (dropped on the window, picked in a dialog) from anywhere they may read,
/// never more than a limit: the size is checked before the read, and the read stops one byte past the limit
/// in case the file grows or its size was not told (a pipe, a file under /proc). Blocking: run it off the
/// main thread (<see cref="BackgroundWork{T}"/>).
/// </summary>
public static class UserFile
{
    public static UserFileRead ReadAtMost(string path, long maxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(maxBytes, Array.MaxLength);
        if (string.IsNullOrEmpty(path) || !Path.IsPathFullyQualified(path))
        {
            return UserFileRead.Failed(UserFileReadStatus.Missing, $"'{path}' is not an absolute path");
        }
        if (Directory.Exists(path))
        {
            return UserFileRead.Failed(UserFileReadStatus.Missing, $"{path} is a folder, not a file");
        }
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            if (stream.CanSeek && stream.Length > maxBytes)
            {
                return UserFileRead.Failed(UserFileReadStatus.TooLarge, $"{path} holds {stream.Length} bytes", stream.Length);
            }
            // Room for what the file says it holds (and the one byte past the limit), grown only for a file that does not say.
            var buffer = new byte[stream.CanSeek ? stream.Length + 1 : Math.Min(maxBytes + 1, 64 * 1024)];
            var filled = 0;
            int read;
            while ((read = stream.Read(buffer, filled, buffer.Length - filled)) > 0)
            {
                filled += read;
                if (filled > maxBytes)
                {
                    return UserFileRead.Failed(UserFileReadStatus.TooLarge, $"{path} holds more than {maxBytes} bytes", filled);
                }
                if (filled == buffer.Length)
                {
                    Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1, 2L * buffer.Length));
                }
            }
            return new UserFileRead(UserFileReadStatus.Read, buffer.AsSpan(0, filled).ToArray(), filled, "");
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return UserFileRead.Failed(UserFileReadStatus.Missing, e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return UserFileRead.Failed(UserFileReadStatus.Unreadable, e.Message);
        }
    }
}

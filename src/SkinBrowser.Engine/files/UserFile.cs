namespace SkinBrowser.Platform;

/// <summary>
/// Reads a file the user handed over (dropped on the window, picked in a dialog) from anywhere they may read,
/// never more than a limit: the size is checked before the read, and the read stops one byte past the limit
/// in case the file grows or its size was not told (a pipe, a file under /proc). Blocking: run it off the
/// main thread (<see cref="BackgroundWork{T}"/>).
/// </summary>
public static class UserFile
{
    public static UserFileRead ReadAtMost(string path, int maxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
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
            var buffer = new byte[maxBytes + 1];
            var filled = 0;
            int read;
            while (filled < buffer.Length && (read = stream.Read(buffer, filled, buffer.Length - filled)) > 0)
            {
                filled += read;
            }
            if (filled > maxBytes)
            {
                return UserFileRead.Failed(UserFileReadStatus.TooLarge, $"{path} holds more than {maxBytes} bytes", filled);
            }
            return new UserFileRead(UserFileReadStatus.Read, buffer.AsSpan(0, filled).ToArray(), filled, "");
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return UserFileRead.Failed(UserFileReadStatus.Missing, e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return UserFileRead.Failed(UserFileReadStatus.Unreadable, e.Message);
        }
    }
}

namespace SkinBrowser.Platform.Video;

/// <summary>
/// The player's rule for its source: a plain path to an existing file with content. Addresses, folders,
/// devices and pipes (which report no length) are refused, and so is a path with control characters, which
/// could pass for lines of the decoder's own output.
/// </summary>
internal static class VideoSource
{
    public static bool TryResolve(string source, out string path, out string problem)
    {
        path = "";
        problem = "";
        if (string.IsNullOrWhiteSpace(source))
        {
            problem = "No video file is set.";
            return false;
        }
        foreach (var ch in source)
        {
            if (char.IsControl(ch))
            {
                problem = "The video path holds a control character.";
                return false;
            }
        }
        try
        {
            var file = new FileInfo(Path.GetFullPath(source));
            if (!file.Exists)
            {
                problem = $"The video file {source} does not exist.";
                return false;
            }
            if (file.Length == 0)
            {
                problem = $"The video file {source} is empty or not a regular file.";
                return false;
            }
            using (File.OpenHandle(file.FullName, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
            {
            }
            path = file.FullName;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"The video file {source} cannot be read: {e.Message}";
            return false;
        }
    }
}

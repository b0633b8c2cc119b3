using System.Text;

namespace SkinBrowser.Platform;

/// <summary>
/// The log file of windowed runs, <c>$XDG_STATE_HOME/skinbrowser/skinbrowser.log</c> (default
/// <c>~/.local/state/skinbrowser</c>). Each run starts it afresh and keeps the one before as <c>.1</c>, so a
/// problem can still be read after the app was started again.
/// </summary>
public static class LogFile
{
    public const string FileName = "skinbrowser.log";

    public static string DefaultFolder()
    {
        return Path.Combine(XdgFolders.StateHome(Environment.GetEnvironmentVariable), "skinbrowser");
    }

    /// <summary>Opens the log file afresh (lines are flushed as they are written), or none when it cannot be made.</summary>
    public static TextWriter? TryOpen(string folder, out string path)
    {
        path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            if (File.Exists(path))
            {
                File.Move(path, path + ".1", overwrite: true);
            }
            return new StreamWriter(path, append: false, new UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}

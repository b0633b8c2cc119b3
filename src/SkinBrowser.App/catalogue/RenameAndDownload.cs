using System.Collections;
using System.Globalization;
using SkinBrowser.Platform;

namespace SkinBrowser.Catalogue;

/// <summary>
/// A developer tool: copies every file of <see cref="SourceDir"/> that matches <see cref="itemtype"/> to
/// <see cref="Destinationdirectory"/> followed by its position in the listing and ".png", the names under
/// which the skin server serves skin images.
/// </summary>
public sealed class RenameAndDownload : Component
{
    [Setting]
    public string SourceDir = "";

    /// <summary>A prefix, not a folder: a folder must end with a path separator.</summary>
    [Setting]
    public string Destinationdirectory = "";
    [Setting]
    public string itemtype = "*.png";

    public void RenameAndReallocate() => StartTask(IERenameAndReallocate());

    public IEnumerator IERenameAndReallocate()
    {
        string[] files;
        try
        {
            // Listed in ordinal order of name, so the same folder always gives the same ids.
            files = Services.Files.List(SourceDir, itemtype);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error("Cannot list " + SourceDir + ": " + e.Message);
            yield break;
        }
        if (files.Length == 0)
        {
            yield break;
        }
        Log.Info(files[0]);
        for (var i = 0; i < files.Length; i++)
        {
            // The listing's own full paths: the one request of the app that is meant to read a local file.
            var read = WebRequest.ReadFile(files[i]).Send();
            yield return WaitEndOfFrame.Instance;
            while (!read.IsDone)
            {
                Log.Error("Processing File");
                yield return null;
            }
            var target = Destinationdirectory + i.ToString(CultureInfo.InvariantCulture) + ".png";
            try
            {
                Services.Files.WriteAllBytes(target, read.Bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Log.Error("Cannot write " + target + ": " + e.Message);
                yield break;
            }
            yield return WaitEndOfFrame.Instance;
        }
    }
}

namespace SkinBrowser.Platform;

/// <summary>
/// The largest local file, in bytes, that the app reads for each kind: files that someone other than the app
/// may have written or handed over, far above what a real one needs. The preferences keep what fits (their
/// reader drops the rest entry by entry); a theme file over its limit is not applied; a settings file or a script
/// over its limit ends the start with a message, as other bad input does. The settings file and the script are
/// read before any settings file is, so their limits come from the defaults or <c>--set</c> only.
/// </summary>
public sealed class FileLimits
{
    [Setting(Min = 1)]
    public long Preferences = Platform.Preferences.DefaultMaxFileBytes;

    [Setting(Min = 1)]
    public long Theme = 1024 * 1024;

    [Setting(Min = 1)]
    public long Settings = 4L * 1024 * 1024;

    [Setting(Min = 1)]
    public long Script = 16L * 1024 * 1024;
}

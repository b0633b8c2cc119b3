namespace SkinBrowser.Platform;

/// <summary>Opens a web address in the system browser or store app, without waiting for it.</summary>
public interface IUrlOpener
{
    /// <summary>Hands the address over; the result settles off the main thread once the opener ran or failed.</summary>
    ProgramStart Open(string url);
}

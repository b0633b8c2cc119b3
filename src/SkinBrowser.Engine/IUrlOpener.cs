namespace SkinBrowser.Platform;

/// <summary>Opens a web address in the system browser or store app, without waiting for it.</summary>
public interface IUrlOpener
{
    void Open(string url);
}

namespace SkinBrowser.Platform;

/// <summary>Starts pings without waiting for them.</summary>
public interface IPingService
{
    IPingOperation Start(string host);
}

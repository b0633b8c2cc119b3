using System.ComponentModel;
using System.Diagnostics;

namespace SkinBrowser.Platform.Desktop;

/// <summary>
/// Opens web, mail and store addresses with the desktop's <c>xdg-open</c>. The address is passed as one
/// argument (never through a shell), the call does not wait for the browser, and any other scheme is refused,
/// so an address from outside can never name a local program or file.
/// </summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    private static readonly string[] AllowedSchemes = ["http", "https", "mailto", "market"];

    private readonly DebugLog _log;
    private readonly string _program;

    public SystemUrlOpener(DebugLog log, string program = "xdg-open")
    {
        _log = log;
        _program = program;
    }

    public void Open(string url)
    {
        if (!IsAllowed(url))
        {
            _log.Error($"Refused to open '{url}': only http, https, mailto and market addresses are opened.");
            return;
        }
        var start = new ProcessStartInfo(_program) { UseShellExecute = false };
        start.ArgumentList.Add(url);
        try
        {
            // The child is reaped by the runtime when it exits; nothing here waits for it.
            using var process = Process.Start(start);
            _log.Info($"Opened {url}");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            _log.Error($"Could not open '{url}': {_program} is not available ({e.Message}).");
        }
    }

    public static bool IsAllowed(string url)
    {
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            return false;
        }
        return Array.IndexOf(AllowedSchemes, uri.Scheme.ToLowerInvariant()) >= 0;
    }
}

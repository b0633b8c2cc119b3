namespace SkinBrowser.Platform.Desktop;

/// <summary>
/// Opens web addresses with the desktop's <c>xdg-open</c> (Debian's xdg-utils). The address is passed as one
/// argument (never through a shell), nothing waits for the browser, and only http and https are opened, so an
/// address from outside can never name a local program or file. A missing <c>xdg-open</c>, and one that finds
/// no browser, come back through the returned start as not found.
/// </summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    /// <summary>xdg-open's exit code when it finds no program for the address.</summary>
    public const int NoToolExitCode = 3;

    private readonly DebugLog _log;
    private readonly string _program;

    public SystemUrlOpener(DebugLog log, string program = "xdg-open")
    {
        _log = log;
        _program = program;
    }

    public ProgramStart Open(string url)
    {
        if (!IsAllowed(url))
        {
            _log.Error($"Refused to open '{url}': only http and https addresses are opened.");
            return ProgramStart.Settled(_program + " " + url, ProgramStartStatus.Refused, "only http and https addresses are opened");
        }
        _log.Info($"Opening {url}");
        return DetachedProgram.Start(_program, [url], notFoundExitCode: NoToolExitCode);
    }

    public static bool IsAllowed(string url) =>
        !string.IsNullOrWhiteSpace(url) && Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}

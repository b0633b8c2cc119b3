using SkinBrowser.Platform;

namespace SkinBrowser.Net;

/// <summary>The debug log's lines for an answer of the app's servers, the same for every request the app makes to them.</summary>
public static class ServerAnswerLog
{
    /// <summary>
    /// Logs a failed request's error and then its body, or else the body as it came; true when the request
    /// did not fail.
    /// </summary>
    public static bool Arrived(DebugLog log, WebRequest request, string body) => Arrived(log, request, OutsideText.Of(body));

    /// <inheritdoc cref="Arrived(DebugLog, WebRequest, string)"/>
    public static bool Arrived(DebugLog log, WebRequest request, OutsideText body)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(request);
        if (request.Failed)
        {
            log.WriteOutside(LogLevel.Info, "", request.Error);
            log.WriteOutside(LogLevel.Info, "USer Craetion failed : ", body);
            return false;
        }
        log.WriteOutside(LogLevel.Info, "data ", body);
        return true;
    }
}

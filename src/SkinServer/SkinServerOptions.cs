using SkinServer.Push;

namespace SkinServer;

/// <summary>How a <see cref="SkinServerHost"/> is started.</summary>
public sealed class SkinServerOptions
{
    /// <summary>The content folder, laid out as <see cref="DemoContent.Generate"/> writes it.</summary>
    public required string ContentFolder { get; init; }

    /// <summary>
    /// The address to listen on, such as "http://127.0.0.1:5080" or "http://0.0.0.0:8080". Port 0 picks a free
    /// port; read the one chosen from <see cref="SkinServerHost.BaseAddress"/>.
    /// </summary>
    public string Url { get; init; } = "http://127.0.0.1:0";

    /// <summary>
    /// The access code that the catalogue request must send as "password". Null or empty: any password is
    /// accepted, which suits a server that only listens on loopback for demo content.
    /// </summary>
    public string? AccessCode { get; init; }

    /// <summary>Whether POST /skins/upload may replace the catalogue; even then only loopback peers may.</summary>
    public bool AllowUpload { get; init; }

    /// <summary>Upload bodies longer than this are answered with 413.</summary>
    public long MaxUploadBytes { get; init; } = 8 * 1024 * 1024;

    /// <summary>
    /// Receives one line per request (method, path, status, milliseconds) from a background writer, so a slow
    /// sink never holds up a response. Null: standard output.
    /// </summary>
    public Action<string>? Log { get; init; }

    /// <summary>
    /// Whether <see cref="Log"/> gets a line per request; off, it gets only the server's own lines (a refused
    /// link, the push service's). An app that serves itself has no reader for the per-request lines.
    /// </summary>
    public bool LogRequests { get; init; } = true;

    /// <summary>
    /// The public address used in the absolute media addresses of the promotion catalogue, for a server behind a
    /// proxy. Null: the scheme and host that the request itself used.
    /// </summary>
    public Uri? PublicBaseAddress { get; init; }

    /// <summary>
    /// The switches of the ads route at start (no fill, a failed load, a slow answer), set in place:
    /// <c>Ads = { NoFill = true, Rewarded = { Failure = new(7, "Out of videos") } }</c>. The host copies them
    /// when it starts; change them afterwards through <see cref="SkinServerHost.Ads"/>.
    /// </summary>
    public AdSwitches Ads { get; } = new();

    /// <summary>
    /// Finishes once the content folder is complete: until then every request waits (a client gets its answer
    /// late rather than a missing file), so a server can listen while its content is still being written. Null:
    /// the content is there already.
    /// </summary>
    public Task? ContentReady { get; init; }

    /// <summary>
    /// Asked for a media file (its full path, inside the content folder) that a request names but the folder does
    /// not hold; it may make the file and return true, or return false for a 404. The demo content leaves its
    /// videos to be made here on first request (<see cref="DemoContent.MakeMissingVideo"/>).
    /// </summary>
    public Func<string, bool>? MakeMissingMedia { get; init; }

    /// <summary>
    /// Whether a request is handled on the thread that read it from its socket instead of being handed to the
    /// thread pool: fewer hand-offs, each of which waits for a core on a busy machine. Only for a server whose
    /// handlers never block a thread for long; the app's embedded server, which may make a demo video while a
    /// request waits (<see cref="MakeMissingMedia"/>), leaves it off.
    /// </summary>
    public bool HandleOnSocketThreads { get; init; }

    /// <summary>The bounds and the heartbeat of the push service.</summary>
    public PushLimits Push { get; init; } = new();
}

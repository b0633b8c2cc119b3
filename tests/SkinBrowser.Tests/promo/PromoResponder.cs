using System.Collections.Concurrent;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using SkinBrowser.Tests.Platform;

namespace SkinBrowser.Tests.Promo;

/// <summary>
/// A promotion server on loopback whose catalogue and media a test writes: POST /catalogue answers the
/// catalogue text, GET /media/NAME the bytes given for NAME (404 otherwise). Media can be held back until the
/// test releases them, and every request is recorded.
/// </summary>
public sealed class PromoResponder : IDisposable
{
    private readonly LoopbackResponder _responder;
    private readonly ConcurrentDictionary<string, ManualResetEventSlim> _held = new();

    public PromoResponder()
    {
        _responder = new LoopbackResponder(Answer);
    }

    public string Catalogue { get; set; } = "";

    public ConcurrentDictionary<string, byte[]> Media { get; } = new();

    public ConcurrentQueue<ReceivedRequest> Requests { get; } = new();

    public string CatalogueUrl => _responder.Url("/catalogue");

    public string MediaUrl(string name) => _responder.Url("/media/" + name);

    public IEnumerable<string> MediaRequested => Requests.Where(r => r.Path.StartsWith("/media/", StringComparison.Ordinal)).Select(r => r.Path["/media/".Length..]);

    /// <summary>The answer for <paramref name="name"/> waits until <see cref="Release"/>.</summary>
    public void Hold(string name) => _held[name] = new ManualResetEventSlim(false);

    public void Release(string name) => _held[name].Set();

    /// <summary>An MP4 file-type box and some bytes: enough to be taken for a video, not to play.</summary>
    public static byte[] Mp4Like() => [0, 0, 0, 0x18, .. "ftypisom"u8, 0, 0, 2, 0, .. "isomiso2"u8, .. new byte[64]];

    /// <summary>A catalogue document of these entries with the message "Data Found!".</summary>
    public static string Document(params Dictionary<string, string>[] entries) =>
        JsonSerializer.Serialize(new { status = true, message = "Data Found!", data = entries }, Options);

    /// <summary>An entry named <paramref name="app"/> whose three media are served here under "APP_video.mp4" and the like.</summary>
    public Dictionary<string, string> Entry(string app, string videoType = "1") => new()
    {
        ["id"] = app,
        ["appname"] = app,
        ["appstoreid"] = "org.example." + app.ToLowerInvariant(),
        ["appiconname"] = "icon",
        ["appiconurl"] = MediaUrl(app + "_icon.jpg"),
        ["appbannername"] = "banner",
        ["appbannerurl"] = MediaUrl(app + "_banner.jpg"),
        ["appdownloads"] = "1,000+",
        ["appvideoname"] = "video",
        ["appvideourl"] = MediaUrl(app + "_video.mp4"),
        ["appvideotype"] = videoType,
        ["appdescription"] = "About " + app,
    };

    public void Dispose()
    {
        foreach (var gate in _held.Values)
        {
            gate.Set();
        }
        _responder.Dispose();
    }

    private static readonly JsonSerializerOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private byte[]? Answer(ReceivedRequest request)
    {
        Requests.Enqueue(request);
        if (request.Path == "/catalogue")
        {
            return LoopbackResponder.Response(200, "OK", Encoding.UTF8.GetBytes(Catalogue));
        }
        var name = request.Path.StartsWith("/media/", StringComparison.Ordinal) ? request.Path["/media/".Length..] : "";
        if (_held.TryGetValue(name, out var gate))
        {
            gate.Wait(TimeSpan.FromSeconds(30));
        }
        return Media.TryGetValue(name, out var bytes) ? LoopbackResponder.Response(200, "OK", bytes) : LoopbackResponder.Response(404, "Not Found", "Not found.");
    }
}

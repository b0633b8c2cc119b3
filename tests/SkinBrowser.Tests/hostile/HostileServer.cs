using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using SkinBrowser.Tests.Platform;

namespace SkinBrowser.Tests.Hostile;

/// <summary>
/// The skin server's routes on loopback (catalogue, skin images by id, skins by player name, the ad server's
/// config and media, the push service's registration and event stream) over a demo content folder, one of which answers with a <see cref="Misbehaviour"/> while the others answer well (all of
/// them, with no route given).
/// </summary>
public sealed class HostileServer : IDisposable
{
    /// <summary>Entries of the good catalogue: as many as the grid's default page range shows.</summary>
    public const int CatalogueEntries = 240;

    /// <summary>Skins of the content folder; the image of id n is skin n modulo this count.</summary>
    public const int ContentSkins = 12;
    public const string CataloguePath = "/skins/catalogue";
    public const string SkinImagePrefix = "/skins/";
    public const string PlayerSkinPrefix = "/skin/";

    private static readonly byte[] Catalogue = CatalogueOf(CatalogueEntries, i => i.ToString(CultureInfo.InvariantCulture));

    private readonly LoopbackResponder _responder;
    private readonly string _content;
    private readonly string _outsideFile;
    private int _holding;

    /// <param name="content">A demo content folder with at least <see cref="ContentSkins"/> skins.</param>
    /// <param name="outsideFile">A file outside the app's data folder, the target of the redirect.</param>
    public HostileServer(HostileRoute? route, Misbehaviour misbehaviour, string content, string outsideFile)
    {
        Route = route;
        Misbehaviour = misbehaviour;
        _content = content;
        _outsideFile = outsideFile;
        _responder = new LoopbackResponder(AnswerAsync);
    }

    public HostileRoute? Route { get; }

    public Misbehaviour Misbehaviour { get; }

    /// <summary>The paths of the requests received, in order.</summary>
    public ConcurrentQueue<string> Paths { get; } = new();

    /// <summary>Requests whose connection neither side has closed yet.</summary>
    public int OpenRequests => _responder.OpenRequests;

    /// <summary>Answers that never end and now hold their client (see <see cref="HostileAnswers.WriteAsync"/>).</summary>
    public int HoldingAnswers => Volatile.Read(ref _holding);

    public string Url(string path) => _responder.Url(path);

    /// <summary>The settings that point the app at this server.</summary>
    public IEnumerable<string> Settings =>
    [
        "SkinPackManager.SkinPackApiUrl=" + Url(CataloguePath),
        "SkinPackManager.SkinPackTextureUrl=" + Url(SkinImagePrefix),
        "SceneManager.skinUrl=" + Url(PlayerSkinPrefix),
    ];

    public void Dispose() => _responder.Dispose();

    /// <summary>A catalogue document of <paramref name="count"/> free skins.</summary>
    public static byte[] CatalogueOf(int count, Func<int, string> skinId, string packName = "Hostile")
    {
        var text = new StringBuilder(64 + packName.Length + count * 36);
        text.Append(CultureInfo.InvariantCulture, $$"""{"maxskin":"{{count}}","maxskinpage":"1","skinpackname":"{{packName}}","message":"Success","skins":[""");
        for (var i = 0; i < count; i++)
        {
            text.Append(i == 0 ? "" : ",").Append("""{"skinid":""").Append(JsonQuoted(skinId(i))).Append(""","skintype":"0"}""");
        }
        return Encoding.UTF8.GetBytes(text.Append("]}").ToString());
    }

    private static string JsonQuoted(string text) => "\"" + text.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal) + "\"";

    private async Task<bool> AnswerAsync(ReceivedRequest request, Stream stream, CancellationToken token)
    {
        Paths.Enqueue(request.Path);
        var (route, good) = Resolve(request.Path);
        if (route is null || route != Route || (good is null && Misbehaviour != Misbehaviour.TraversalNames))
        {
            if (good is null)
            {
                await stream.WriteAsync(LoopbackResponder.Response(404, "Not Found", "Not found"), token);
                return true;
            }
            if (route == HostileRoute.PushStream)
            {
                // The service's stream: its notification, then held open for the next ones.
                await stream.WriteAsync(HostileAnswers.EventStreamHead(), token);
                await stream.WriteAsync(good, token);
                return false;
            }
            await stream.WriteAsync(LoopbackResponder.Response(200, "OK", good), token);
            return true;
        }
        return await HostileAnswers.WriteAsync(Misbehaviour, new HostileBodies(good ?? [], route.Value, _outsideFile, Url), stream,
            () => Interlocked.Increment(ref _holding), token);
    }

    private (HostileRoute? Route, byte[]? Good) Resolve(string path)
    {
        if (path == CataloguePath)
        {
            return (HostileRoute.Catalogue, Catalogue);
        }
        if (path.StartsWith(SkinImagePrefix, StringComparison.Ordinal) && path.EndsWith(".png", StringComparison.Ordinal))
        {
            var known = int.TryParse(path[SkinImagePrefix.Length..^4], NumberStyles.None, CultureInfo.InvariantCulture, out var id) && id < CatalogueEntries;
            var file = Path.Combine(_content, "skins", (id % ContentSkins).ToString(CultureInfo.InvariantCulture) + ".png");
            return (HostileRoute.SkinImage, known ? File.ReadAllBytes(file) : null);
        }
        if (path.StartsWith(PlayerSkinPrefix, StringComparison.Ordinal) && path.EndsWith(".png", StringComparison.Ordinal))
        {
            var name = Uri.UnescapeDataString(path[PlayerSkinPrefix.Length..^4]);
            var file = Path.Combine(_content, "players", name + ".png");
            var known = name.Length > 0 && name.All(c => char.IsAsciiLetterOrDigit(c) || c == '_') && File.Exists(file);
            return (HostileRoute.PlayerSkin, known ? File.ReadAllBytes(file) : null);
        }
        return path switch
        {
            HostileDocuments.AdConfigPath => (HostileRoute.AdConfig, GoodAdAnswer(Url)),
            HostileDocuments.BannerPicturePath or HostileDocuments.InterstitialPicturePath =>
                (HostileRoute.AdPicture, File.ReadAllBytes(Path.Combine(_content, "skins", "0.png"))),
            HostileDocuments.RewardedVideoPath => (HostileRoute.AdVideo, HostileDocuments.Mp4Opening()),
            HostileDocuments.PushRegisterPath => (HostileRoute.PushRegister, HostileDocuments.PushRegistration()),
            HostileDocuments.PushStreamPath => (HostileRoute.PushStream, HostileDocuments.Notifications(1, HostileDocuments.GoodNotificationBody)),
            HostileDocuments.PromoCataloguePath => (HostileRoute.PromoCatalogue, HostileDocuments.PromoCatalogue(Url)),
            HostileDocuments.PromoIconPath or HostileDocuments.PromoBannerPath =>
                (HostileRoute.PromoMedia, File.ReadAllBytes(Path.Combine(_content, "skins", "1.png"))),
            HostileDocuments.PromoVideoPath => (HostileRoute.PromoMedia, HostileDocuments.Mp4Opening()),
            _ => (null, null),
        };
    }

    /// <summary>One ad of each kind, its media on this server.</summary>
    public static byte[] GoodAdAnswer(Func<string, string> url) => HostileDocuments.AdAnswer(
        1, url(HostileDocuments.BannerPicturePath), url(HostileDocuments.InterstitialPicturePath), url(HostileDocuments.RewardedVideoPath));
}

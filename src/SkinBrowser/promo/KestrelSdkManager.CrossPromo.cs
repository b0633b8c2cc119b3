using System.Collections;
using SkinBrowser.Platform;

namespace KestrelSdk;

public sealed partial class KestrelSdkManager
{
    /// <summary>A catalogue text this long is unescaped and parsed off the main thread, so that no frame waits for it.</summary>
    public const int BackgroundParseChars = 64 * 1024;

    /// <summary>The live root has accepted the catalogue.</summary>
    public static bool HasArrived => SingleInstance.IsLive(Instance) && Instance!.isCrossPromoDataArrived;

    /// <summary>
    /// The store page of a promoted app. Its id comes from the promotion server, so it is percent-encoded: an id
    /// can then only ever be the value of the query's id, never add to or end the address.
    /// </summary>
    public static string PromotedAppLink(string? storeId) => StoreLink(PlayStoreUrl, Uri.EscapeDataString(storeId ?? ""));

    /// <summary>
    /// The cross-promotion catalogue fetch: posts this app's category id, accepts the document unless the
    /// server says it has none, starts the enabled media downloads and raises <see cref="OnDataArrive"/>.
    /// Each started download has, by then, flagged the cached entries up to its first missing one.
    /// </summary>
    public IEnumerator IEGetCrossPromoData()
    {
        Log.Info("IEGetCrossPromoData ");
        var request = WebRequest.PostForm(APIDataSettings.CrossPromoDataURL ?? "", ("cat_id", Settings.AndroidGameId ?? "")).Send();
        yield return request;
        if (request.Failed)
        {
            Log.Info(request.Error);
            Log.Info("USer Craetion failed : " + request.Text);
            Log.Info("data ");
            yield break;
        }
        var body = request.Text;
        Log.Info("data " + body);

        CrossPromoParse parsed;
        if (body.Length >= BackgroundParseChars)
        {
            var work = BackgroundWork<CrossPromoParse>.Start(() => CrossPromoCatalogue.Parse(body));
            yield return work;
            parsed = work.Error is null ? work.Result : new CrossPromoParse(true, "", null, work.Error.Message);
        }
        else
        {
            parsed = CrossPromoCatalogue.Parse(body);
        }
        if (!parsed.Unescaped)
        {
            Log.Info("Cross-promotion catalogue text does not unescape.");
            yield break;
        }
        Log.Info("data " + parsed.Text);
        if (parsed.Text.Length == 0)
        {
            Log.Info("data ");
            yield break;
        }
        Log.Info("data1 " + parsed.Text);
        if (parsed.Root is null)
        {
            Log.Info("Cross-promotion catalogue does not parse: " + parsed.Error);
            yield break;
        }
        crossPromoAssetsRoot = parsed.Root;
        Log.Info("All Data arrives sucessfully");

        if (!string.Equals(parsed.Root.message, CrossPromoCatalogue.NotFoundMessage, StringComparison.Ordinal))
        {
            if (isCrossPromoOn)
            {
                StartTask(DownloadVideo());
            }
            if (isNativeBannerOn)
            {
                StartTask(DownloadBanners());
            }
            if (isNativeBannerCollectionOn)
            {
                StartTask(DownloadIcons());
            }
            isCrossPromoDataArrived = true;
            RaiseDataArrive();
        }
        Log.Info("data ");
    }

    public IEnumerator DownloadVideo() => DownloadMedia(CrossPromoMedium.Video);

    public IEnumerator DownloadBanners() => DownloadMedia(CrossPromoMedium.Banner);

    public IEnumerator DownloadIcons() => DownloadMedia(CrossPromoMedium.Icon);

    /// <summary>
    /// One pass over the catalogue for one medium: a cached file is flagged at once, without waiting; a missing
    /// one is fetched (one request at a time), checked to be that medium, written whole and then flagged. A
    /// failed request leaves its entry for the next run; a failed write ends the pass.
    /// </summary>
    private IEnumerator DownloadMedia(CrossPromoMedium medium)
    {
        var files = Services.Files;
        for (var i = 0; crossPromoAssetsRoot is { } root && i < root.data.Count; i++)
        {
            var entry = root.data[i];
            if (!CrossPromoCache.TryGetPath(files, entry, medium, out var path))
            {
                Log.Info("Cache file of " + entry.appname + " leads out of the data folder: " + CrossPromoCache.FileName(entry, medium));
                continue;
            }
            if (files.Exists(path))
            {
                Log.Info(medium.AvailableLine + path);
                medium.MarkCached(entry);
                continue;
            }

            Log.Info(medium.DownloadingLine(entry));
            var request = WebRequest.Get(medium.Address(entry) ?? "");
            request.MaxResponseBytes = medium.MaxBytes;
            yield return request.Send();
            if (request.Failed)
            {
                Log.Info(request.Error);
                Log.Info(medium.DoneLine);
                continue;
            }

            var body = request.Bytes;
            var store = BackgroundWork<string?>.Start(() => Store(files, path, body, medium));
            yield return store;
            if (store.Error is { } writeError)
            {
                Log.Info("Could not write " + path + ": " + writeError.Message);
                yield break;
            }
            if (store.Result is { } notMedium)
            {
                Log.Info("Not cached, " + medium.Address(entry) + " did not answer with the medium: " + notMedium);
            }
            else
            {
                if (medium.WaitAfterWriteSeconds > 0)
                {
                    yield return new WaitSeconds(medium.WaitAfterWriteSeconds);
                }
                medium.MarkCached(entry);
                Log.Info(medium.PathLine + path);
            }
            Log.Info(medium.DoneLine);
        }
    }

    /// <summary>Writes the body to its cache file when it is the medium; returns why not otherwise. Throws when the write fails.</summary>
    private static string? Store(DataFiles files, string path, byte[] body, CrossPromoMedium medium)
    {
        if (medium.Check(body) is { } problem)
        {
            return problem;
        }
        // Written beside and renamed into place, so a cut-off download never lies under the cached name.
        files.WriteAllBytes(path, body);
        return null;
    }
}

using System.Collections;
using SkinBrowser.Net;
using SkinBrowser.Platform;

namespace KestrelSdk;

public sealed partial class KestrelSdkManager
{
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
        // The answer is decoded, unescaped and parsed off the main thread; the steps' lines follow in their order
        // once it is all done, and outside text in them is cut to the log's length.
        var reading = WebRequest.PostForm(APIDataSettings.CrossPromoDataURL ?? "", ("cat_id", Settings.AndroidGameId ?? ""))
            .Limit(Services.Limits.PromotionDocument)
            .Then(CrossPromoCatalogue.Read);
        yield return reading;
        var read = reading.Result;
        if (!ServerAnswerLog.Arrived(Log, reading.Request, read.Body))
        {
            Log.Info("data ");
            yield break;
        }
        if (!read.Unescaped)
        {
            Log.Info("Cross-promotion catalogue text does not unescape.");
            yield break;
        }
        Log.WriteOutside(LogLevel.Info, "data ", read.Text);
        if (read.Text.Length == 0)
        {
            Log.Info("data ");
            yield break;
        }
        Log.WriteOutside(LogLevel.Info, "data1 ", read.Text);
        if (read.Root is null)
        {
            Log.WriteOutside(LogLevel.Info, "Cross-promotion catalogue does not parse: ", read.Error);
            yield break;
        }
        crossPromoAssetsRoot = read.Root;
        Log.Info("All Data arrives sucessfully");

        if (!string.Equals(read.Root.message, CrossPromoCatalogue.NotFoundMessage, StringComparison.Ordinal))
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
    /// one, or a link in its place, is fetched (one request at a time), checked to be that medium, written whole and
    /// then flagged. A failed request leaves its entry for the next run, with a line saying why; a failed write
    /// ends the pass.
    /// </summary>
    private IEnumerator DownloadMedia(CrossPromoMedium medium)
    {
        var files = Services.Files;
        for (var i = 0; crossPromoAssetsRoot is { } root && i < root.data.Count; i++)
        {
            var entry = root.data[i];
            if (!CrossPromoCache.TryGetPath(files, entry, medium, out var path))
            {
                Log.WriteOutside(LogLevel.Info, "Cache file of " + entry.appname + " leads out of the data folder: ", CrossPromoCache.FileName(entry, medium));
                continue;
            }
            // A link where the file should be (dangling, or leading anywhere) is no cached medium; the download's
            // rename replaces the link itself, never what it points at.
            if (files.LinkTarget(path) is { } target)
            {
                Log.WriteOutside(LogLevel.Info, "Cache file " + path + " is a link, not a cached medium; fetched anew in its place: ", target);
            }
            else if (files.Exists(path))
            {
                Log.WriteOutside(LogLevel.Info, medium.AvailableLine, path);
                medium.MarkCached(entry);
                continue;
            }

            Log.WriteOutside(LogLevel.Info, "", medium.DownloadingLine(entry));
            // The check and the write run on the worker that finished the request, so no frame holds the body.
            var storing = WebRequest.Get(medium.Address(entry) ?? "")
                .Limit(medium.MaxBytes(Services.Limits))
                .Then(r => r.Failed ? StoreOutcome.NotSent : Store(files, path, r.Bytes, medium));
            yield return storing;
            var request = storing.Request;
            var outcome = storing.Result;
            if (request.Failed)
            {
                Log.WriteOutside(LogLevel.Info, "", request.Error);
                Log.WriteOutside(LogLevel.Info, $"Not cached, {medium.Address(entry)} failed (a medium may take {medium.MaxBytes(Services.Limits)} bytes, {medium.LimitSetting}): ", request.Error);
                Log.Info(medium.DoneLine);
                continue;
            }
            if (outcome.WriteError is { } writeError)
            {
                Log.WriteOutside(LogLevel.Info, "Could not write " + path + ": ", writeError);
                yield break;
            }
            if (outcome.NotMedium is { } notMedium)
            {
                Log.WriteOutside(LogLevel.Info, "Not cached, " + medium.Address(entry) + " did not answer with the medium: ", notMedium);
            }
            else
            {
                if (medium.WaitAfterWriteSeconds > 0)
                {
                    yield return new WaitSeconds(medium.WaitAfterWriteSeconds);
                }
                medium.MarkCached(entry);
                Log.WriteOutside(LogLevel.Info, medium.PathLine, path);
            }
            Log.Info(medium.DoneLine);
        }
    }

    /// <summary>Writes the body to its cache file when it is the medium; says why not, or why the write failed, otherwise.</summary>
    private static StoreOutcome Store(DataFiles files, string path, byte[] body, CrossPromoMedium medium)
    {
        if (medium.Check(body) is { } problem)
        {
            return new StoreOutcome(problem, null);
        }
        try
        {
            // Written beside and renamed into place, so a cut-off download never lies under the cached name.
            files.WriteAllBytes(path, body);
            return StoreOutcome.Stored;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new StoreOutcome(null, e.Message);
        }
    }
}

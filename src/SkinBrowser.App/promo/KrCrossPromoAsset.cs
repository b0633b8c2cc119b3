namespace KestrelSdk;

/// <summary>
/// One promoted app of the cross-promotion catalogue. The texts come from the server's document; the three
/// flags are ours: false when parsed, set by the download tasks once the medium is in the cache.
/// </summary>
public sealed class KrCrossPromoAsset
{
    public string id = "";
    public string cat_id = "";
    public string appname = "";
    public string appstoreid = "";
    public string appiconname = "";
    public string appiconurl = "";
    public string appbannername = "";
    public string appbannerurl = "";
    public string appdownloads = "";
    public string appbannervideourl = "";
    public string appvideoname = "";
    public string appvideourl = "";
    public string appvideotype = "";
    public string appdescription = "";
    public string appstoreindex = "";
    public string device_type = "";
    public string created_at = "";
    public string is_active = "";
    public string cat_name = "";
    public bool isVideoDownloaded;
    public bool isBannerDownloaded;
    public bool isIconDownloaded;
}

using System.Globalization;
using SkinBrowser.Platform;

namespace KestrelSdk;

/// <summary>
/// The more-apps list: one row for each promoted app whose icon is cached, in catalogue order, at most
/// <see cref="MaxBannerLoad"/>, each with the app's icon, name, description and download count and two buttons
/// to its store page. The rows are rebuilt, with the list panel hidden, at every activation and when the
/// catalogue arrives; the panel is shown on request.
/// </summary>
public sealed class KrBannerCollection : Component
{
    public const string PlayStoreUrl = KestrelSdkManager.PlayStoreUrl;
    public const string AppStoreUrl = KestrelSdkManager.AppStoreUrl;

    [Setting(Min = 0)]
    public int MaxBannerLoad = 5;
    public List<KrCrossPromoAsset> _currentCrossPromoAsset = [];
    public SceneObject? BannerTemplate;
    public SceneObject? BannerParent;
    public bool isDataLaoded;

    protected override void OnActivate()
    {
        KestrelSdkManager.OnDataArrive += BannerColectionDataAarrived;
        BannerColectionDataAarrived();
    }

    protected override void OnDeactivate() => KestrelSdkManager.OnDataArrive -= BannerColectionDataAarrived;

    public void BannerColectionDataAarrived()
    {
        var parent = BannerParent;
        if (parent is null || parent.IsDestroyed)
        {
            return;
        }
        parent.SetActive(false);
        if (!KestrelSdkManager.HasArrived)
        {
            return;
        }
        _currentCrossPromoAsset.Clear();
        foreach (var row in parent.Children.Skip(1).ToArray())
        {
            // The old icons go with their rows; nothing else holds them.
            if (row.GetComponent<KrBannerDetails>() is { image: { } icon })
            {
                icon.Image = null;
            }
            Destroy(row);
        }
        foreach (var entry in KestrelSdkManager.Instance!.crossPromoAssetsRoot!.data)
        {
            if (entry.isIconDownloaded)
            {
                _currentCrossPromoAsset.Add(entry);
            }
        }
        for (var i = 0; i < _currentCrossPromoAsset.Count && i < MaxBannerLoad && BannerTemplate is not null; i++)
        {
            BuildRow(parent, i, _currentCrossPromoAsset[i]);
        }
        if (_currentCrossPromoAsset.Count > 0)
        {
            isDataLaoded = true;
        }
    }

    private void BuildRow(SceneObject parent, int index, KrCrossPromoAsset entry)
    {
        var row = Scene.Instantiate(BannerTemplate!, parent);
        row.Name = BannerTemplate!.Name + index.ToString(CultureInfo.InvariantCulture);
        var details = row.GetComponent<KrBannerDetails>();
        if (details is null)
        {
            return;
        }
        SetText(details.gameNameText, entry.appname);
        SetText(details.gameDescriptionText, entry.appdescription);
        SetText(details.gameDownloadsText, entry.appdownloads);
        if (details.image is { } view)
        {
            view.Image = CrossPromoCache.TryGetPath(Services.Files, entry, CrossPromoMedium.Icon, out var path) ? GetTexture(path) : null;
            // A row whose icon cannot be shown keeps its texts, without an empty frame where the icon was.
            view.Owner.SetActive(view.Image is not null);
        }
        details.PlayButton?.AddHandler(() => OnClickEvent(index));
        details.BannerButton?.AddHandler(() => OnClickEvent(index));
    }

    private static void SetText(SkinBrowser.Platform.UI.TextElement? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }

    /// <summary>Shows the list panel once a rebuild has found an app with a cached icon.</summary>
    public void ShowMoreApps()
    {
        if (isDataLaoded)
        {
            BannerParent?.SetActive(true);
        }
    }

    /// <summary>Shows the list panel, rows or not.</summary>
    public void TurnOffMoreApps() => BannerParent?.SetActive(true);

    public void OnClickEvent(int index)
    {
        if (index >= 0 && index < _currentCrossPromoAsset.Count)
        {
            KestrelSdkManager.OpenPromotedApp(Services, _currentCrossPromoAsset[index].appstoreid);
        }
    }

    /// <summary>A new image of the picture in the file (PNG or JPEG by content); none, with a log line, when it cannot be read or decoded.</summary>
    public PixelImage? GetTexture(string path)
    {
        if (CrossPromoCache.TryReadImage(Services.Files, path, out var image, out var error))
        {
            return image;
        }
        Log.Info("Icon image " + path + " cannot be shown: " + error);
        return null;
    }
}

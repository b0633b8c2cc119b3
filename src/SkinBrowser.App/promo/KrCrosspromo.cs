using System.Collections;
using SkinBrowser.Platform;
using SkinBrowser.Platform.UI;
using SkinBrowser.Platform.Video;

namespace KestrelSdk;

/// <summary>
/// Plays the cached promotion video of one of the maker's other apps, of this widget's kind, with the app's
/// name, and opens the app's store page on a tap. Hidden until the catalogue has arrived; each activation
/// and the catalogue's arrival choose again, never the video shown last while there is another.
/// </summary>
public sealed class KrCrosspromo : Component
{
    public const string PlayStoreUrl = KestrelSdkManager.PlayStoreUrl;
    public const string AppStoreUrl = KestrelSdkManager.AppStoreUrl;

    /// <summary>After a player error the same video is prepared once more, this long after, in case the file was busy.</summary>
    public const float RetryDelaySeconds = 3;

    public VideoPlayer? _videoPlayer;
    public SceneObject? _videoPlayerObject;
    public TextElement? _gameName;
    public ButtonElement? _containerButton;
    public ImageElement? _videoContent;
    public PixelImage? _renderTarget;
    public SceneObject? _container;
    public ButtonElement? _playButton;
    [Setting]
    public string CrosspromoType = "1";
    public KrCrossPromoAsset? _currentCrossPromoAsset;

    /// <summary>The video on show has been prepared at least once since it was loaded.</summary>
    public bool DidLoad;

    public int CurrentVideoIndex = -1;

    private VideoPlayer? _listenedPlayer;
    private bool _retried;

    protected override void OnActivate()
    {
        _container?.SetActive(false);
        _videoContent?.Owner.SetActive(false);
        KestrelSdkManager.OnDataArrive += CrossPromoDataAarrived;
        Log.Error("on enable called");
        if (!KestrelSdkManager.HasArrived)
        {
            return;
        }
        CrossPromoDataAarrived();
    }

    protected override void OnDeactivate() => KestrelSdkManager.OnDataArrive -= CrossPromoDataAarrived;

    protected override void OnDestroyed()
    {
        _containerButton?.ClearHandlers();
        _playButton?.ClearHandlers();
        Listen(null);
    }

    public void CrossPromoDataAarrived()
    {
        var position = GiveMeCrossPromoVideoIndex();
        if (position == -1)
        {
            Log.Info("No video Prepared");
            return;
        }
        _currentCrossPromoAsset = KestrelSdkManager.Instance!.crossPromoAssetsRoot!.data[position];
        SetUpCrosspromo();
    }

    /// <summary>
    /// The position of a cached video of this widget's kind (compared exactly), chosen at random; never the one
    /// shown last while there is another, and that one again when it is the only one. -1 when there is none.
    /// </summary>
    public int GiveMeCrossPromoVideoIndex()
    {
        var position = CrossPromoChoice.Choose(Services.Random, CurrentVideoIndex,
            e => e.isVideoDownloaded && string.Equals(e.appvideotype, CrosspromoType, StringComparison.Ordinal));
        if (position >= 0)
        {
            CurrentVideoIndex = position;
        }
        return position;
    }

    private void SetUpCrosspromo()
    {
        Log.Error("SetUpCrosspromo");
        CrossPromoChoice.ListenOnce(_containerButton, OnClickEvent);
        CrossPromoChoice.ListenOnce(_playButton, OnClickEvent);
        _videoPlayer = _videoPlayerObject?.GetComponent<VideoPlayer>();
        if (_videoPlayer is null || _videoContent is null)
        {
            Log.Error("The video widget has no player or video view.");
            return;
        }
        _videoContent.Image = _renderTarget;
        _videoPlayer.TargetImage = _renderTarget;
        Listen(_videoPlayer);
        LoadVideo();
    }

    private void LoadVideo()
    {
        var entry = _currentCrossPromoAsset!;
        var player = _videoPlayer!;
        DidLoad = false;
        _retried = false;
        if (!CrossPromoCache.TryGetPath(Services.Files, entry, CrossPromoMedium.Video, out var path))
        {
            Log.Info("Load video: the cache file of " + entry.appname + " leads out of the data folder.");
            return;
        }
        Log.Info("Load video" + path);
        // Another file stops what plays; the same one is prepared afresh, so the new choice starts at its beginning.
        player.Stop();
        player.Source = path;
        if (_gameName is not null)
        {
            _gameName.Text = entry.appname;
        }
        _container?.SetActive(true);
        player.Prepare();
    }

    private void OnVideoPrepared(VideoPlayer player)
    {
        Log.Error("Video Prepared");
        DidLoad = true;
        CleanTexture();
        player.Play();
        _videoContent?.Owner.SetActive(true);
    }

    private void OnErrorReceived(VideoPlayer player, string message)
    {
        if (!_retried && IsActive)
        {
            _retried = true;
            StartTask(PlayNextVideo(player.Source));
        }
        Log.Error("Error recieved ");
    }

    /// <summary>Waits, then prepares the same video once more if it is still the one on show and not playing.</summary>
    private IEnumerator PlayNextVideo(string source)
    {
        yield return new WaitSeconds(RetryDelaySeconds);
        yield return new WaitUntil(() => IsActive);
        yield return null;
        var player = _videoPlayer;
        if (IsActive && player is not null && player.Source == source && !player.IsPlaying && !player.IsPrepared)
        {
            player.Prepare();
        }
    }

    /// <summary>Clears the render target, so that the frame shown before never flashes up with the new video.</summary>
    private void CleanTexture()
    {
        if (_renderTarget is { } target)
        {
            Array.Clear(target.Pixels);
            target.Apply();
        }
    }

    public void OnClickEvent()
    {
        if (_currentCrossPromoAsset is { } entry)
        {
            KestrelSdkManager.OpenPromotedApp(Services, entry.appstoreid);
        }
    }

    /// <summary>Listens to one player at a time, once, however often the widget is set up.</summary>
    private void Listen(VideoPlayer? player)
    {
        if (_listenedPlayer == player)
        {
            return;
        }
        if (_listenedPlayer is { } old)
        {
            old.ErrorReceived -= OnErrorReceived;
            old.PrepareCompleted -= OnVideoPrepared;
        }
        _listenedPlayer = player;
        if (player is not null)
        {
            player.ErrorReceived += OnErrorReceived;
            player.PrepareCompleted += OnVideoPrepared;
        }
    }
}

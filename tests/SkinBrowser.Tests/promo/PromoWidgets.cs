/*
 * Builds the promotion widgets in code, with just the child objects that their fields refer to,
 * and makes the catalogue entries they choose from. Video, Banner and List take an inactive object
 * from Root, add the component and fill in its fields, so the widget is complete before it first
 * activates. The caller then shows the root, and calls Arrive before or after that to set the
 * order in which activation and catalogue meet. File names in the tests must follow the names that
 * Entry gives.
 */
using KestrelSdk;
using SkinBrowser.Platform;
using SkinBrowser.Platform.UI;
using SkinBrowser.Platform.Video;

namespace SkinBrowser.Tests.Promo;

/// <summary>The promotion widgets on small scene objects of their own, each under a root that starts hidden.</summary>
public static class PromoWidgets
{
    /// <summary>
    /// The kind is compared with an entry's appvideotype. Both default to "1", so widget and entry
    /// match unless a test picks something else.
    /// </summary>
    public static KrCrosspromo Video(Scene scene, string name, string kind = "1")
    {
        var root = Root(scene, name);
        var widget = root.AddComponent<KrCrosspromo>();
        widget.CrosspromoType = kind;
        var frame = scene.CreateObject(name + "Frame", root, RectNode.Fill());
        widget._container = frame;
        widget._containerButton = frame.AddComponent<ButtonElement>();
        widget._videoContent = scene.CreateObject(name + "View", frame, RectNode.Fill()).AddComponent<ImageElement>();
        widget._renderTarget = new PixelImage(64, 36);
        // The player sits beside the view and not under it, so hiding the view after a failed
        // video leaves the player's object active.
        var player = scene.CreateObject(name + "Player", frame);
        player.AddComponent<VideoPlayer>().Looping = true;
        widget._videoPlayerObject = player;
        widget._gameName = scene.CreateObject(name + "Name", frame, RectNode.Fill()).AddComponent<TextElement>();
        widget._playButton = scene.CreateObject(name + "Play", frame, RectNode.Fill()).AddComponent<ButtonElement>();
        return widget;
    }

    public static KrNativeBanner Banner(Scene scene, string name)
    {
        var root = Root(scene, name);
        var widget = root.AddComponent<KrNativeBanner>();
        var frame = scene.CreateObject(name + "Frame", root, RectNode.Fill());
        widget._container = frame;
        widget._containerButton = frame.AddComponent<ButtonElement>();
        widget._bannerContent = scene.CreateObject(name + "Image", frame, RectNode.Fill()).AddComponent<ImageElement>();
        widget._playButton = scene.CreateObject(name + "Play", frame, RectNode.Fill()).AddComponent<ButtonElement>();
        return widget;
    }

    /// <summary>The list under a root of its own; its panel holds a first child that must survive every rebuild.</summary>
    public static KrBannerCollection List(Scene scene, string name)
    {
        var root = Root(scene, name);
        var list = root.AddComponent<KrBannerCollection>();
        // The panel is a root object and not a child of the list's root, so hiding and showing the
        // list does not by itself hide or show the panel.
        var panel = scene.CreateObject(name + "Panel", null, RectNode.Fill());
        panel.SetActive(false);
        scene.CreateObject(name + "Header", panel, RectNode.Fill());
        // The inactive parent keeps the template out of sight while the row itself stays active,
        // so a copy placed under the panel is visible whenever the panel is.
        var templates = scene.CreateObject(name + "Templates", null, RectNode.Fill());
        templates.SetActive(false);
        // Built rows take this name and a number from 0, such as "listRow0".
        var row = scene.CreateObject(name + "Row", templates, RectNode.Fill());
        var details = row.AddComponent<KrBannerDetails>();
        details.BannerButton = row.AddComponent<ButtonElement>();
        details.gameNameText = scene.CreateObject("name", row, RectNode.Fill()).AddComponent<TextElement>();
        details.gameDescriptionText = scene.CreateObject("description", row, RectNode.Fill()).AddComponent<TextElement>();
        details.gameDownloadsText = scene.CreateObject("downloads", row, RectNode.Fill()).AddComponent<TextElement>();
        details.image = scene.CreateObject("icon", row, RectNode.Fill()).AddComponent<ImageElement>();
        details.PlayButton = scene.CreateObject("get", row, RectNode.Fill()).AddComponent<ButtonElement>();
        list.BannerParent = panel;
        list.BannerTemplate = row;
        return list;
    }

    /// <summary>Puts <paramref name="entries"/> in place as the accepted catalogue and raises the event, as the fetch does.</summary>
    public static void Arrive(KestrelSdkManager sdk, params KrCrossPromoAsset[] entries)
    {
        // The catalogue and its flag are set before the event is raised, so a handler that reads
        // them finds them in place. A widget activated later, after the event has passed, finds
        // them too.
        sdk.crossPromoAssetsRoot = new KrCrossPromoAssetRoot { status = true, message = "Data Found!", data = [.. entries] };
        sdk.isCrossPromoDataArrived = true;
        KestrelSdkManager.RaiseDataArrive();
    }

    /// <summary>
    /// The app name and a media name make up the file name: "A" gives "Avideo.mp4", "Abanner.jpg"
    /// and "Aicon.jpg". The flags only claim that a file is there; a test that needs the file
    /// writes it itself.
    /// </summary>
    public static KrCrossPromoAsset Entry(string app, string kind = "1", bool video = false, bool banner = false, bool icon = false) => new()
    {
        appname = app,
        appstoreid = "org.example." + app.ToLowerInvariant(),
        appvideoname = "video",
        appbannername = "banner",
        appiconname = "icon",
        appvideotype = kind,
        appdescription = "About " + app,
        appdownloads = "10+",
        isVideoDownloaded = video,
        isBannerDownloaded = banner,
        isIconDownloaded = icon,
    };

    /// <summary>Hides and shows an object, as leaving a screen and coming back does.</summary>
    public static void Reshow(SceneObject obj)
    {
        // Activation handlers run on a change from inactive to active, so the object has to be
        // hidden first.
        obj.SetActive(false);
        obj.SetActive(true);
    }

    private static SceneObject Root(Scene scene, string name)
    {
        var root = scene.CreateObject(name, null, RectNode.Fill());
        // Deactivated before any component is added; otherwise a widget could activate while its
        // fields are still null.
        root.SetActive(false);
        return root;
    }
}

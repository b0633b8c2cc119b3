using SkinBrowser.Detail;
using SkinBrowser.Platform;
using SkinBrowser.Platform.UI;
using SkinBrowser.Skin;

namespace SkinBrowser.App;

/// <summary>
/// The detail viewer's own switches: walk or stand still, the outer layer (hat, jacket, sleeves, trousers) shown
/// or hidden, and the 3D figure or the flat skin image. Each switch shows whether it is on (lamp and state
/// word, <see cref="ViewerSwitch"/>), and its caption names what a press does next.
/// </summary>
public sealed class ViewerControls : Component
{
    public const string PauseCaption = "PAUSE";
    public const string WalkCaption = "WALK";
    public const string HideLayerCaption = "NO LAYER";
    public const string ShowLayerCaption = "LAYER";
    public const string FlatCaption = "FLAT";
    public const string FigureCaption = "3D";

    public Character? Figure;
    public WalkPose? Pose;

    /// <summary>The detail view the figure is in: a skin fetched by name is shown flat as fetched.</summary>
    public SkinDetail? Detail;

    /// <summary>The 3D viewport's object, and the flat image shown in its place.</summary>
    public SceneObject? Stage;
    public ImageElement? Flat;

    public ViewerSwitch? WalkSwitch;
    public ViewerSwitch? LayerSwitch;
    public ViewerSwitch? FlatSwitch;

    public bool LayerShown { get; private set; } = true;

    public bool FlatShown { get; private set; }

    public void ToggleWalk()
    {
        Pose?.SetPlaying(!(Pose?.Playing ?? true));
        Show();
    }

    public void ToggleLayer()
    {
        LayerShown = !LayerShown;
        Show();
    }

    public void ToggleFlat()
    {
        FlatShown = !FlatShown;
        Show();
    }

    protected override void OnActivate() => Show();

    protected override void OnFrame()
    {
        if (FlatShown && Flat is not null)
        {
            Flat.Image = ShownImage();
        }
        // A new skin may bring another model, whose layer must follow the switch too.
        ShowLayer();
    }

    private PixelImage? ShownImage()
    {
        return Detail is { IsDestroyed: false, ShowsFetchedSkin: true } detail ? detail.OnlineSkin : Figure?.skin;
    }

    private void Show()
    {
        Stage?.SetActive(!FlatShown);
        if (Flat is not null)
        {
            Flat.Owner.SetActive(FlatShown);
            Flat.Image = ShownImage();
        }
        ShowLayer();
        // The turning hint means nothing over the flat image; back in 3D it shows again until the first drag.
        if (Stage?.GetComponent<DragToTurn>() is { Hint: { IsDestroyed: false } hint } orbit)
        {
            hint.Owner.SetActive(!FlatShown && !orbit.Dragged);
        }
        var walking = Pose?.Playing != false;
        ShowSwitch(WalkSwitch, walking, walking ? PauseCaption : WalkCaption);
        ShowSwitch(LayerSwitch, LayerShown, LayerShown ? HideLayerCaption : ShowLayerCaption);
        ShowSwitch(FlatSwitch, FlatShown, FlatShown ? FigureCaption : FlatCaption);
    }

    private void ShowSwitch(ViewerSwitch? shown, bool on, string caption)
    {
        if (shown?.Show(on, caption) == true)
        {
            // A line to wait for: whoever pressed the switch knows when its look has changed.
            Log.Info($"Viewer switch {shown.Subject} {(on ? ViewerSwitch.OnWord : ViewerSwitch.OffWord)}");
        }
    }

    private static readonly SkinPart[] Parts = Enum.GetValues<SkinPart>();

    private void ShowLayer()
    {
        if (Figure is not { IsDestroyed: false, ShownModel: { } model })
        {
            return;
        }
        // This runs every frame: a fixed array and index loops, where Enum.GetValues and a foreach over the
        // read-only children would allocate each time.
        foreach (var part in Parts)
        {
            if (model.GetChild((int)part) is { } limb)
            {
                var children = limb.Children;
                for (var i = 0; i < children.Count; i++)
                {
                    var child = children[i];
                    if (child.Name == PlayerModelBuilder.LayerName(part) && child.ActiveSelf != LayerShown)
                    {
                        child.SetActive(LayerShown);
                    }
                }
            }
        }
    }
}

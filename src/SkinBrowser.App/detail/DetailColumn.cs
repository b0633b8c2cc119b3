using SkinBrowser.Platform;
using SkinBrowser.Platform.UI;

namespace SkinBrowser.Detail;

/// <summary>
/// The detail view's column while its viewer stands in the room beside the browser (a wide window): the
/// viewer's place in the column would be left empty above the caption and the buttons, so a card takes it,
/// with the caption moved up into it, large, and a line that says where the figure is and how to handle it.
/// Both go back as they were when the viewer comes home.
/// </summary>
public sealed class DetailColumn : Component
{
    /// <summary>The viewer's card, and its place in the column.</summary>
    public SceneObject? Viewer;
    public SceneObject? Home;

    /// <summary>The card shown in the viewer's place while it is away.</summary>
    public SceneObject? Aside;

    /// <summary>The skin's caption (its number or name), and where and how large it is shown in the card.</summary>
    public TextElement? Caption;
    public RectNode? CaptionAside;
    public float CaptionAsideSize;

    private RectNode? _captionHome;
    private float _captionHomeSize;
    private bool? _away;

    protected override void OnFrame()
    {
        var away = Viewer is { IsDestroyed: false } viewer && viewer.Parent != Home;
        if (away == _away)
        {
            return;
        }
        _away = away;
        Aside?.SetActive(away);
        if (Caption is not { IsDestroyed: false } caption || CaptionAside is null)
        {
            return;
        }
        if (_captionHome is null)
        {
            _captionHome = caption.Owner.Rect;
            _captionHomeSize = caption.FontSize;
        }
        caption.Owner.Rect = away ? CaptionAside : _captionHome;
        caption.FontSize = away ? CaptionAsideSize : _captionHomeSize;
    }
}

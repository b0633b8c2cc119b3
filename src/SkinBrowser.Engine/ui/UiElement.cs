namespace SkinBrowser.Platform.UI;

/// <summary>
/// Base of everything the canvas draws. Only elements that are raycast targets stop a pointer: buttons and
/// text inputs always do, other elements when <see cref="RaycastTarget"/> is set (a modal panel's backdrop).
/// </summary>
public abstract class UiElement : Component
{
    private bool _raycastTarget;

    public virtual bool RaycastTarget
    {
        get => _raycastTarget;
        set => _raycastTarget = value;
    }

    /// <summary>Rectangle in canvas units, as laid out for the current frame.</summary>
    public RectF ScreenRect => Owner.LayoutRect;
}

namespace SkinBrowser.Platform.UI;

/// <summary>A rounded rectangle, the body of panels and buttons.</summary>
public sealed class PanelElement : UiElement
{
    public Rgba Color = new(0.1f, 0.1f, 0.12f, 0.92f);
    public float CornerRadius = 12;
    public Rgba BorderColor = Rgba.Clear;
    public float BorderWidth;
}

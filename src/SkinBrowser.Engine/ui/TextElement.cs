namespace SkinBrowser.Platform.UI;

/// <summary>A text label.</summary>
public sealed class TextElement : UiElement
{
    public string Text = "";
    public float FontSize = 24;
    public Rgba Color = Rgba.White;
    public TextAlign Align = TextAlign.Center;
    public VerticalAlign VerticalAlign = VerticalAlign.Middle;
    public bool Wrap = true;

    /// <summary>A dark drop shadow one pixel down-right, for the blocky game look.</summary>
    public bool Shadow;
}

/*
 * Names the horizontal placements of a TextElement's text, which defaults to Center.
 */
namespace SkinBrowser.Platform.UI;

public enum TextAlign
{
    Left,
    Center,
    Right,
}

/*
 * Names three vertical placements; an unset field reads as Top, value zero.
 */
namespace SkinBrowser.Platform.UI;

public enum VerticalAlign
{
    Top,
    Middle,
    Bottom,
}

/*
 * Picks whether Transform.Rotate turns about the object's own axes or the enclosing viewport's.
 */
namespace SkinBrowser.Platform;

public enum Space
{
    Self,
    World,
}

/*
 * Splits pointer events for PointerRouter: Press picks a target, Release acts only if still on it.
 */
namespace SkinBrowser.Platform;

public enum PointerAction
{
    Press,
    Release,
}

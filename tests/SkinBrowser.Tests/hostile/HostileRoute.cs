namespace SkinBrowser.Tests.Hostile;

/// <summary>The routes of the hostile server; one of them misbehaves, the others answer as the demo server does.</summary>
public enum HostileRoute
{
    Catalogue,
    SkinImage,
    PlayerSkin,
}

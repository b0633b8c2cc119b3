namespace SkinBrowser.Skin;

/// <summary>Where a box's texture starts (top-left addressing) and its size in pixels.</summary>
public readonly record struct BoxTexture(int U, int V, int Width, int Height, int Depth);

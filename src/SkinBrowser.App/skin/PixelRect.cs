namespace SkinBrowser.Skin;

/// <summary>A block of skin pixels in bottom-left addressing: (X, Y) is its bottom-left pixel.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height);

namespace SkinBrowser.Platform;

/// <summary>One pixel of an image: 8-bit channels.</summary>
public readonly record struct Rgba32(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Rgba32 Transparent = new(0, 0, 0, 0);
}

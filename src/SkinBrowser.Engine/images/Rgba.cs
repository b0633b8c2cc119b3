namespace SkinBrowser.Platform;

/// <summary>A colour with float channels from 0 to 1, as the app's components speak of colours.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static readonly Rgba White = new(1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Red = new(1, 0, 0);
    public static readonly Rgba Clear = new(0, 0, 0, 0);

    /// <summary>From 0xRRGGBB (opaque) or 0xRRGGBBAA when <paramref name="withAlpha"/> is set.</summary>
    public static Rgba FromHex(uint value, bool withAlpha = false)
    {
        if (!withAlpha)
        {
            value = (value << 8) | 0xFF;
        }
        return new Rgba(((value >> 24) & 0xFF) / 255f, ((value >> 16) & 0xFF) / 255f, ((value >> 8) & 0xFF) / 255f, (value & 0xFF) / 255f);
    }

    public Rgba WithAlpha(float alpha) => new(R, G, B, alpha);

    public override string ToString() => $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})";
}

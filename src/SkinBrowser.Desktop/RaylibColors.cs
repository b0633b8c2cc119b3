/*
 * Turns float Rgba colours into raylib's byte colours, applying any tint before the single
 * rounding in Channel.
 */
using Raylib_cs;

namespace SkinBrowser.Platform.Desktop;

internal static class RaylibColors
{
    public static Color ToColor(this Rgba c) => new(Channel(c.R), Channel(c.G), Channel(c.B), Channel(c.A));

    /// <summary>
    /// Alpha is not scaled, so darkening keeps the opacity.
    /// </summary>
    public static Color Scaled(this Rgba c, float factor) => new(Channel(c.R * factor), Channel(c.G * factor), Channel(c.B * factor), Channel(c.A));

    /// <summary>Moves the colour toward white by <paramref name="amount"/>, keeping its alpha.</summary>
    public static Color Lightened(this Rgba c, float amount) =>
        new(Channel(c.R + (1 - c.R) * amount), Channel(c.G + (1 - c.G) * amount), Channel(c.B + (1 - c.B) * amount), Channel(c.A));

    /// <summary>
    /// 0.5 gives 127.5, which rounds to 128; results outside 0 to 255 clamp instead of wrapping.
    /// </summary>
    public static byte Channel(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

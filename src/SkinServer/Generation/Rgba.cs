/*
 * Holds one colour and the arithmetic the drawing code uses on it; Shade, Mix and Jitter return
 * new values with the receiver's alpha.
 */
namespace SkinServer.Generation;

/// <summary>A straight-alpha colour.</summary>
internal readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Rgba Clear = new(0, 0, 0, 0);

    public static Rgba Of(int r, int g, int b) => new(Clamp(r), Clamp(g), Clamp(b));

    /// <summary>Brighter above 1, darker below.</summary>
    public Rgba Shade(double factor) => new(Clamp(R * factor), Clamp(G * factor), Clamp(B * factor), A);

    public Rgba Mix(Rgba other, double amount) =>
        new(Clamp(R + ((other.R - R) * amount)), Clamp(G + ((other.G - G) * amount)), Clamp(B + ((other.B - B) * amount)), A);

    public Rgba Jitter(int amount) => new(Clamp(R + amount), Clamp(G + amount), Clamp(B + amount), A);

    /// <summary>
    /// Rounds before limiting, with halves going to the even number: 254.5 gives 254 and 300 gives
    /// 255.
    /// </summary>
    private static byte Clamp(double value) => (byte)Math.Clamp((int)Math.Round(value), 0, 255);
}

namespace SkinBrowser.Platform.Video;

/// <summary>One slot of the decoder's ring: a frame's pixels, bottom row first, as a <see cref="PixelImage"/> stores them.</summary>
public sealed class DecodedFrame(int slot, int byteCount)
{
    public int Slot { get; } = slot;

    public byte[] Pixels { get; } = new byte[byteCount];

    /// <summary>Which run through the file this frame belongs to: 0 for the first, one more for each loop.</summary>
    public int Pass { get; set; }
}

namespace SkinBrowser.Platform;

/// <summary>Why <see cref="ImageCodec.TryDecode(ReadOnlySpan{byte}, out PixelImage?, out string, out ImageDecodeFailure, int)"/> gave no image.</summary>
public enum ImageDecodeFailure
{
    None,

    /// <summary>Empty, or no picture format the decoder knows.</summary>
    NotAnImage,

    /// <summary>A picture, but neither PNG nor JPEG.</summary>
    OtherFormat,

    /// <summary>The header's size is over the caller's limit (nothing was allocated).</summary>
    TooLarge,

    /// <summary>The data ends before the picture its header announces is whole: cut off, or a header that claims more than the file holds.</summary>
    Incomplete,

    /// <summary>The data is broken in some other way (a bad size, a failed check inside it).</summary>
    Damaged,
}

namespace SkinBrowser.Platform.Video;

/// <summary>Opens video files for the video player: the host's decoder, or none.</summary>
public interface IVideoDecoders
{
    /// <param name="program">The decoding program named by the player's settings: a name looked up on PATH, or a path.</param>
    /// <param name="path">The full path of an existing file.</param>
    /// <param name="width">Scale frames to this size; 0 keeps the video's own size.</param>
    IVideoDecoder Open(string program, string path, int width, int height);
}

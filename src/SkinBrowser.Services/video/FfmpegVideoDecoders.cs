namespace SkinBrowser.Platform.Video;

/// <summary>Videos decoded by the <c>ffmpeg</c> program (Debian's package), one process a video.</summary>
public sealed class FfmpegVideoDecoders : IVideoDecoders
{
    public IVideoDecoder Open(string program, string path, int width, int height) => new FfmpegDecoder(program, path, width, height);
}

namespace SkinServer.Generation;

/// <summary>A skin image being drawn, addressed from the top-left pixel as skin editors show it.</summary>
internal sealed class SkinCanvas
{
    private readonly Rgba[] _pixels;

    public SkinCanvas(SkinModel model)
    {
        Model = model;
        Height = model == SkinModel.Legacy ? 32 : 64;
        _pixels = new Rgba[Width * Height];
    }

    public const int Width = 64;

    public SkinModel Model { get; }

    public int Height { get; }

    public Rgba this[int x, int y]
    {
        get => _pixels[(y * Width) + x];
        set => _pixels[(y * Width) + x] = value;
    }

    public byte[] ToPng() => PngEncoder.Encode(Width, Height, _pixels);
}

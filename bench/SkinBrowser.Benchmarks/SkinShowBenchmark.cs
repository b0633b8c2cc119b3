using SkinBrowser.Tests;
using BenchmarkDotNet.Attributes;
using SkinBrowser.Platform;
using SkinBrowser.Platform.Headless;
using SkinBrowser.Platform.UI;
using SkinBrowser.Skin;

namespace SkinBrowser.Benchmarks;

/// <summary>
/// What a figure does when a downloaded 64x64 skin arrives: decode the PNG, choose the model by the one
/// pixel, and hand the image to the six part renderers (and their outer layers) of that model.
/// </summary>
[MemoryDiagnoser]
public class SkinShowBenchmark
{
    private HeadlessHost _host = null!;
    private Character _figure = null!;
    private byte[] _png = [];
    private PixelImage _decoded = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = DesktopHost.New(scene =>
        {
            var canvas = scene.CreateObject("canvas", null, RectNode.Fill());
            canvas.AddComponent<Canvas>();
            var viewport = scene.CreateObject("viewport", canvas, RectNode.Fill());
            viewport.AddComponent<Viewport3D>();
            _figure = FigureFactory.Create(scene, viewport, "character");
        });
        _png = File.ReadAllBytes(SkinAssets.DemoSkin(PlayerModelKind.Classic64x64));
        if (!ImageCodec.TryDecode(_png, out var image, out var error, Character.MaxSkinPixels))
        {
            throw new InvalidOperationException(error);
        }
        _decoded = image!;
    }

    [Benchmark]
    public PlayerModelKind DecodeChooseAndShow()
    {
        ImageCodec.TryDecode(_png, out var image, out _, Character.MaxSkinPixels);
        image!.Filter = ImageFilter.Point;
        _figure.LoadSkin(image);
        return Character.ChooseModel(image);
    }

    [Benchmark]
    public SceneObject? ChooseAndShow()
    {
        _figure.LoadSkin(_decoded);
        return _figure.ShownModel;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}

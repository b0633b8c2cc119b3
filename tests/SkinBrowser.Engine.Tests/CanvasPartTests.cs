using System.Numerics;
using SkinBrowser.Platform;
using SkinBrowser.Platform.Headless;
using SkinBrowser.Platform.UI;

namespace SkinBrowser.Tests.Platform;

/// <summary>A portrait layout kept as a column in a wide window, and what lies beside it.</summary>
[Collection("Scene")]
public sealed class CanvasPartTests
{
    [Theory]
    // Portrait, and a window a little wider than a column: the column takes the whole width, nothing beside.
    [InlineData(540, 960, 540, 0)]
    [InlineData(360, 640, 540, 0)]
    [InlineData(800, 960, 800, 0)]
    // Wide windows: a 540-unit column at the left, the rest beside it, the two filling the canvas.
    [InlineData(1280, 720, 540, 1166.67f)]
    [InlineData(1920, 960, 540, 1380)]
    public void A_column_keeps_its_portrait_shape_in_a_wide_window_and_the_rest_lies_beside_it(float width, float height, float column, float beside)
    {
        Canvas main = null!;
        Canvas side = null!;
        using var host = new HeadlessHost(scene =>
        {
            main = scene.CreateObject("main", null, RectNode.Fill()).AddComponent<Canvas>();
            main.Part = CanvasPart.Column;
            side = scene.CreateObject("side", null, RectNode.Fill()).AddComponent<Canvas>();
            side.Part = CanvasPart.Beside;
            scene.CreateObject("button", side.Owner, RectNode.Fill()).AddComponent<ButtonElement>();
        }, new HeadlessHostOptions { ScreenSize = new Vector2(width, height) });
        host.Frame();

        var a = main.Owner.LayoutRect;
        var b = side.Owner.LayoutRect;
        Assert.Equal((0f, 0f, 960f), (a.X, a.Y, a.Height));
        Assert.Equal(column, a.Width, 1);
        Assert.Equal(beside, b.Width, 1);
        Assert.Equal(a.Right, b.X, 1);
        Assert.Equal(main.Size.X, a.Width + b.Width, 1);
        // What lies beside is laid out inside its own part.
        var inside = host.Find("button").LayoutRect;
        Assert.Equal(b.X, inside.X, 1);
        Assert.Equal(b.Width, inside.Width, 1);
    }
}

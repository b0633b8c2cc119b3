using System.Numerics;
using Managers;
using SkinBrowser.Platform;
using SkinBrowser.Platform.Headless;
using SkinBrowser.Platform.UI;
using SkinBrowser.Tests.Platform;
using SkinBrowser.Tests.Scenes;

namespace SkinBrowser.Tests.App;

/// <summary>
/// A panel with the safe-area component takes the screen's safe area as its anchors. Safe areas are given as a
/// phone reports them, from the bottom-left corner; the anchors are checked in the same terms and as the
/// engine lays the panel out, from the top-left.
/// </summary>
public sealed class SafeAreaTests
{
    public static TheoryData<string, float, float, SafeAreaPreview?, float[]> Screens => new()
    {
        // The phone of the example, at its own size and previewed in the default window: the same fractions.
        { "notch and home bar", 1080, 2340, Phone(1080, 2340, 0, 90, 1080, 2160), [0, 0.03846f, 1, 0.96154f] },
        { "the same phone in a 540x960 window", 540, 960, Phone(1080, 2340, 0, 90, 1080, 2160), [0, 0.03846f, 1, 0.96154f] },
        // A band at the top only: the upper anchor comes down and the lower one stays on the bottom edge, which
        // a mirrored reading of the rectangle would get the wrong way round.
        { "notch at the top only", 1080, 2340, Phone(1080, 2340, 0, 0, 1080, 2250), [0, 0, 1, 0.96154f] },
        { "a landscape phone's notch on the left", 2340, 1080, Phone(2340, 1080, 90, 0, 2250, 1080), [0.03846f, 0, 1, 1] },
        { "no cut-outs: the whole screen", 1080, 2340, null, [0, 0, 1, 1] },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_anchors_are_the_safe_area_as_fractions_of_the_screen(string screen, float width, float height, SafeAreaPreview? phone, float[] anchors)
    {
        using var host = Host(new Vector2(width, height), phone);
        host.Frame();
        var safeArea = host.Find("panel").GetComponent<SafeArea>()!;

        Assert.True(Near(new Vector2(anchors[0], anchors[1]), safeArea.LowerAnchor), $"{screen}: lower anchor {safeArea.LowerAnchor}");
        Assert.True(Near(new Vector2(anchors[2], anchors[3]), safeArea.UpperAnchor), $"{screen}: upper anchor {safeArea.UpperAnchor}");
        // Laid out from the top-left: the panel's top edge sits below the top band, its bottom edge above the bottom band.
        var canvas = host.Find("canvas").LayoutRect;
        var rect = host.Find("panel").LayoutRect;
        Assert.Equal((1 - anchors[3]) * canvas.Height, rect.Y, 2);
        Assert.Equal((1 - anchors[1]) * canvas.Height, rect.Bottom, 2);
        Assert.Equal(anchors[0] * canvas.Width, rect.X, 2);
        Assert.Equal(anchors[2] * canvas.Width, rect.Right, 2);
    }

    [Fact]
    public void The_anchors_are_set_once_at_creation_and_the_safe_area_is_not_followed_after_start()
    {
        var phone = Phone(1080, 2340, 0, 90, 1080, 2160);
        using var host = Host(new Vector2(1080, 2340), phone, start: false);
        host.Engine.Start();
        var safeArea = host.Find("panel").GetComponent<SafeArea>()!;
        Assert.Equal(new RectF(0, 90, 1080, 2160), safeArea.LastSafeArea);

        // At start the safe area equals the one applied at creation, so the anchors are left alone: a mark put
        // on them in between survives the first frame.
        var mark = new Vector2(0.25f, 0.25f);
        safeArea.Panel!.AnchorMin = mark;
        host.Frame();
        Assert.Equal(mark, safeArea.Panel.AnchorMin);

        // A change after start, such as a rotation, waits for the component to be made again.
        host.Services.Screen.Preview = Phone(1080, 2340, 0, 0, 1080, 2250);
        host.Frames(3);
        Assert.Equal(mark, safeArea.Panel.AnchorMin);
        Assert.Equal(new RectF(0, 90, 1080, 2160), safeArea.LastSafeArea);
    }

    [Fact]
    public void A_safe_area_that_changed_between_creation_and_start_is_applied_at_start()
    {
        using var host = Host(new Vector2(1080, 2340), null, start: false);
        host.Engine.Start();
        var safeArea = host.Find("panel").GetComponent<SafeArea>()!;
        host.Services.Screen.Preview = Phone(1080, 2340, 0, 0, 1080, 2250);

        host.Frame();

        Assert.Equal(new RectF(0, 0, 1080, 2250), safeArea.LastSafeArea);
        Assert.True(Near(new Vector2(1, 0.96154f), safeArea.UpperAnchor), $"upper anchor {safeArea.UpperAnchor}");
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1080, 0)]
    [InlineData(0, 2340)]
    public void A_screen_without_width_or_height_leaves_the_anchors_as_they_were(float width, float height)
    {
        using var host = Host(new Vector2(540, 960), null);
        host.Frame();
        var safeArea = host.Find("panel").GetComponent<SafeArea>()!;
        host.Services.Screen.PixelSize = new Vector2(width, height);

        safeArea.ApplySafeArea(new RectF(0, 90, 1080, 2160));

        Assert.Equal(Vector2.Zero, safeArea.Panel!.AnchorMin);
        Assert.Equal(Vector2.One, safeArea.Panel.AnchorMax);
        Assert.Equal(new RectF(0, 0, 540, 960), safeArea.LastSafeArea);
    }

    private static SafeAreaPreview Phone(float screenWidth, float screenHeight, float x, float y, float width, float height) =>
        new() { ScreenWidth = screenWidth, ScreenHeight = screenHeight, X = x, Y = y, Width = width, Height = height };

    /// <summary>A canvas with one full-screen panel that carries the safe-area component.</summary>
    private static HeadlessHost Host(Vector2 screen, SafeAreaPreview? phone, bool start = true) => new(scene =>
    {
        var canvas = scene.CreateObject("canvas", null, RectNode.Fill());
        canvas.AddComponent<Canvas>();
        scene.CreateObject("panel", canvas, RectNode.Fill()).AddComponent<SafeArea>();
    }, new HeadlessHostOptions
    {
        ScreenSize = screen,
        Start = start,
        Configure = (services, _) => services.Screen.Preview = phone,
    });

    /// <summary>Equal when rounded to five places, as the figures above are.</summary>
    private static bool Near(Vector2 expected, Vector2 actual) =>
        MathF.Abs(expected.X - actual.X) < 5e-6f && MathF.Abs(expected.Y - actual.Y) < 5e-6f;
}

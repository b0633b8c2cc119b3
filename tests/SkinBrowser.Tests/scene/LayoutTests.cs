using System.Numerics;
using Managers;
using SkinBrowser.App;
using SkinBrowser.Platform;
using SkinBrowser.Platform.UI;
using SkinBrowser.Skin;
using SkinBrowser.Tests.App;
using static SkinBrowser.Tests.App.GridTestApp;

namespace SkinBrowser.Tests.Scenes;

/// <summary>The browser at several window shapes: controls that stay apart and inside the window, and the viewer beside it in a wide one.</summary>
[Collection("Scene")]
public sealed class LayoutTests(GridServer server) : IClassFixture<GridServer>
{
    private static void Resize(AppTestHost app, float width, float height)
    {
        app.Host.Services.Screen.PixelSize = new Vector2(width, height);
        app.Host.Frame();
    }

    /// <summary>Every shown button of the browser's canvas, with its rectangle.</summary>
    private static List<(string Name, RectF Rect)> ShownButtons(AppTestHost app)
    {
        app.Host.Engine.Layout();
        var buttons = new List<ButtonElement>();
        app.Host.Find("canvas").GetComponentsInChildren(buttons);
        return [.. buttons.Where(b => b.IsActive).Select(b => (b.Owner.Name, b.ScreenRect))];
    }

    private static bool Overlap(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    [Theory]
    [InlineData(540, 960)]
    [InlineData(360, 640)]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(1920, 1080)]
    public void No_button_of_the_grid_or_the_detail_view_overlaps_another_or_leaves_the_window(float width, float height)
    {
        using var app = Open(server);
        Resize(app, width, height);
        var canvas = app.Host.Find("canvas").GetComponent<Canvas>()!;
        var window = new RectF(0, 0, canvas.Size.X, canvas.Size.Y);
        foreach (var screen in new[] { "grid", "detail" })
        {
            if (screen == "detail")
            {
                TapCell(app, 0);
                Assert.True(app.Shown("showPanel"));
            }
            var buttons = ShownButtons(app);
            Assert.True(buttons.Count >= 3, $"{screen}: only {buttons.Count} buttons shown");
            foreach (var (name, rect) in buttons)
            {
                Assert.True(rect.X >= window.X && rect.Y >= window.Y && rect.Right <= window.Right && rect.Bottom <= window.Bottom,
                    $"{screen} at {width}x{height}: {name} {rect} leaves the window {window}");
                foreach (var (other, otherRect) in buttons)
                {
                    Assert.False(name != other && Overlap(rect, otherRect), $"{screen} at {width}x{height}: {name} {rect} overlaps {other} {otherRect}");
                }
            }
        }
    }

    [Fact]
    public void A_wide_window_keeps_the_browser_a_portrait_column_and_shows_the_pointed_skin_large_beside_it()
    {
        using var app = Open(server);
        var c = app.Controller;
        var preview = app.Host.Find("skinPreview").GetComponent<SkinPreview>()!;
        Assert.False(app.Shown("skinPreviewStage"));

        Resize(app, 1280, 720);
        var column = app.Host.Find("canvas").LayoutRect;
        var beside = app.Host.Find("skinPreview").LayoutRect;
        Assert.Equal(540f / 960f, column.Width / column.Height, 3);
        Assert.Equal(column.Right, beside.X, 1);
        Assert.True(beside.Width > column.Width);
        Assert.True(app.Shown("skinPreviewStage"));

        var unlocked = Enumerable.Range(0, c.characters.Length).First(i => !c.characters[i].isSkinLocked && i > 0);
        app.Host.MovePointer(Centre(c.characters[unlocked]).X, Centre(c.characters[unlocked]).Y);
        Assert.Same(c.characters[unlocked].skin, preview.Shown);
        Assert.Equal(c.labels[unlocked].name!.Text, app.Host.Find("skinPreviewCaption").GetComponent<TextElement>()!.Text);
        Assert.Same(c.characters[unlocked].skin, app.Host.Find("skinPreviewFigure").GetComponent<Character>()!.skin);

        // A locked skin is not shown large: its offer is what a press on it opens.
        if (Enumerable.Range(0, c.characters.Length).FirstOrDefault(i => c.characters[i].isSkinLocked, -1) is var locked and >= 0)
        {
            app.Host.MovePointer(Centre(c.characters[locked]).X, Centre(c.characters[locked]).Y);
            Assert.Same(c.characters[unlocked].skin, preview.Shown);
        }

        // Back to a portrait window: nothing beside.
        Resize(app, 540, 960);
        Assert.Equal(0, app.Host.Find("skinPreview").LayoutRect.Width, 1);
        Assert.False(app.Shown("skinPreviewStage"));
    }

    private static Vector2 Centre(Character figure) => figure.Owner.Parent!.GetComponent<Viewport3D>()!.ScreenRect.Center;
}

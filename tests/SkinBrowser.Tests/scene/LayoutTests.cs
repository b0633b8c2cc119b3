/*
 * Opens the whole app against a grid server, resizes its window and measures where things land on
 * the canvas. Resize sets the screen size and runs a frame, ShownButtons and Projected turn
 * buttons and 3D meshes into rectangles, and Overlap compares them. The wide-window tests follow
 * the large preview and the detail viewer as they move between the column and the room beside it.
 * Each test opens its own app and disposes it, while the server is shared by the class. The
 * "Scene" collection keeps these tests from running in parallel with the other classes in it.
 */
using System.Numerics;
using Managers;
using SkinBrowser.App;
using SkinBrowser.Platform;
using SkinBrowser.Platform.Graphics3D;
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
        // The new size alone moves nothing that a test can measure; the frame that follows lets
        // the app react to it before rectangles are read.
        app.Host.Services.Screen.PixelSize = new Vector2(width, height);
        app.Host.Frame();
    }

    /// <summary>Every shown button of the browser's canvas, with its rectangle.</summary>
    private static List<(string Name, RectF Rect)> ShownButtons(AppTestHost app)
    {
        // The layout pass comes first because ScreenRect is read straight after it. Hidden buttons
        // are collected too and then dropped by IsActive, so the buttons of a closed screen do not
        // count as overlapping.
        app.Host.Engine.Layout();
        var buttons = new List<ButtonElement>();
        app.Host.Find("canvas").GetComponentsInChildren(buttons);
        return [.. buttons.Where(b => b.IsActive).Select(b => (b.Owner.Name, b.ScreenRect))];
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only touch do not overlap: with a.Right at
    /// 100 and b.X at 100 the test 100 &lt; 100 fails and the answer is false.
    /// </summary>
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
        // The bounds come from the canvas size and not from width and height, which keeps both
        // sides of the comparison in canvas units.
        var window = new RectF(0, 0, canvas.Size.X, canvas.Size.Y);
        foreach (var screen in new[] { "grid", "detail" })
        {
            // The grid is measured first in the same app, since opening the detail view changes
            // which buttons are shown. The tap on cell 0 has to open showPanel, or the second
            // round would measure the wrong screen.
            if (screen == "detail")
            {
                TapCell(app, 0);
                Assert.True(app.Shown("showPanel"));
            }
            var buttons = ShownButtons(app);
            // An empty list would pass the loops below without checking anything, so a minimum
            // number of buttons is required first.
            Assert.True(buttons.Count >= 3, $"{screen}: only {buttons.Count} buttons shown");
            foreach (var (name, rect) in buttons)
            {
                Assert.True(rect.X >= window.X && rect.Y >= window.Y && rect.Right <= window.Right && rect.Bottom <= window.Bottom,
                    $"{screen} at {width}x{height}: {name} {rect} leaves the window {window}");
                foreach (var (other, otherRect) in buttons)
                {
                    // Each pair is met twice, once from either side. The name test keeps a button
                    // from being compared with itself, so only differently named buttons are
                    // checked against each other.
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
        // The column keeps the proportions of a 540 by 960 window, 0.5625, compared to three
        // decimals. The preview has to begin where the column ends and be the wider of the two.
        Assert.Equal(540f / 960f, column.Width / column.Height, 3);
        Assert.Equal(column.Right, beside.X, 1);
        Assert.True(beside.Width > column.Width);
        Assert.True(app.Shown("skinPreviewStage"));

        // Index 0 is left out, so a preview that merely showed the first figure would fail the
        // checks below. First throws if no other figure is unlocked.
        var unlocked = Enumerable.Range(0, c.Grid.Figures.Count).First(i => !c.Grid.Figures[i].isSkinLocked && i > 0);
        app.Host.MovePointer(Centre(c.Grid.Figures[unlocked]).X, Centre(c.Grid.Figures[unlocked]).Y);
        // The preview, its caption and its figure are checked separately: the image must be the
        // very object the grid figure holds, not an equal copy.
        Assert.Same(c.Grid.Figures[unlocked].skin, preview.Shown);
        Assert.Equal(c.Grid.Captions[unlocked].name!.Text, app.Host.Find("skinPreviewCaption").GetComponent<TextElement>()!.Text);
        Assert.Same(c.Grid.Figures[unlocked].skin, app.Host.Find("skinPreviewFigure").GetComponent<Character>()!.skin);

        // A locked skin is not shown large: its offer is what a press on it opens.
        if (Enumerable.Range(0, c.Grid.Figures.Count).FirstOrDefault(i => c.Grid.Figures[i].isSkinLocked, -1) is var locked and >= 0)
        {
            // The search gives -1 when no figure on the page is locked, and this block is then
            // skipped. Otherwise the preview must still hold the skin from the pointer move
            // before.
            app.Host.MovePointer(Centre(c.Grid.Figures[locked]).X, Centre(c.Grid.Figures[locked]).Y);
            Assert.Same(c.Grid.Figures[unlocked].skin, preview.Shown);
        }

        // Back to a portrait window: nothing beside.
        Resize(app, 540, 960);
        Assert.Equal(0, app.Host.Find("skinPreview").LayoutRect.Width, 1);
        Assert.False(app.Shown("skinPreviewStage"));
    }

    [Fact]
    public void In_a_wide_window_the_detail_view_shows_its_figure_once_large_beside_the_column_and_takes_it_back_when_narrowed()
    {
        using var app = Open(server);
        var c = app.Controller;
        Resize(app, 1280, 720);
        var unlocked = Enumerable.Range(0, c.Grid.Figures.Count).First(i => !c.Grid.Figures[i].isSkinLocked);
        TapCell(app, unlocked);
        Assert.True(app.Shown("showPanel"));
        // The tap has opened the view; one more frame and a layout pass settle the figures and the
        // rectangles that are read below.
        app.Host.Frame();
        app.Host.Engine.Layout();

        // One figure shows the skin, the detail view's own, with its switches, in the room beside the column.
        var figures = new List<Character>();
        app.Host.Scene.Roots.ToList().ForEach(r => r.GetComponentsInChildren(figures));
        // Figures are gathered from all scene roots and kept only when active, showing a model and
        // holding the same image object as the detail figure. A grid cell or preview still showing
        // that skin would make the list longer than one.
        var wearing = figures.Where(f => f.Owner.ActiveInHierarchy && f.ShownModel is not null && ReferenceEquals(f.skin, c.Detail.Figure!.skin)).ToList();
        Assert.Equal([c.Detail.Figure!], wearing);
        Assert.False(app.Shown("skinPreviewStage"));
        var beside = app.Host.Find("skinPreview").LayoutRect;
        var viewer = app.Host.Find("characterShowArea").LayoutRect;
        // Lying inside the room is not enough, the viewer must also fill more than half its width:
        // in a room 400 wide it has to be wider than 200.
        Assert.True(viewer.X >= beside.X && viewer.Right <= beside.Right && viewer.Width > beside.Width / 2, $"the viewer {viewer} is not beside the column {beside}");
        Assert.True(app.Shown("ToggleWalk") && app.Shown("SavePicture"));

        // Narrowed with the view open, the viewer goes back into it; the view closed, the large viewer is the grid's again.
        Resize(app, 540, 960);
        app.Host.Engine.Layout();
        // The viewer is one object that changes parent, so its place is checked by its parent. In
        // a narrow window, or once the detail view is closed, that parent is characterShowHome.
        Assert.Same(app.Host.Find("characterShowHome"), app.Host.Find("characterShowArea").Parent);
        Assert.True(app.Shown("characterShowViewport"));
        Resize(app, 1280, 720);
        // The button is found by the name of the method it stands for, so renaming the method or
        // the button alone breaks this click.
        app.Host.Click(nameof(SkinBrowser.Grid.SkinGrid.IndexSkins));
        app.Host.Frame();
        Assert.Same(app.Host.Find("characterShowHome"), app.Host.Find("characterShowArea").Parent);
        Assert.True(app.Shown("skinPreviewStage"));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(360, 640)]
    [InlineData(1280, 720)]
    public void No_caption_star_or_padlock_covers_a_grid_figure_s_face_as_the_figures_turn(float width, float height)
    {
        // The preference is written as the app opens and holds "0,1,2,3,4,5,6,7,8", which puts
        // stars on the first page. The check on Stars below makes sure that there is at least one
        // to measure.
        using var app = Open(server, prefs => prefs.SetString("favorited_ids", string.Join(",", Enumerable.Range(0, 9))));
        Resize(app, width, height);
        var c = app.Controller;
        Assert.Contains(c.Grid.Stars, s => s.ActiveInHierarchy);
        // Where a padlock sits is the same for every figure; each shows one here, locked or not, to be measured.
        Assert.All(c.Grid.Figures, f => f.LockedObject!.SetActive(true));
        // A full turn of the slowest figure, in steps.
        for (var step = 0; step < 26; step++)
        {
            // 26 steps of half a second cover 13 seconds. The layout is renewed each time, because
            // a turning head covers a different rectangle at every step.
            app.Host.Seconds(0.5f);
            app.Host.Engine.Layout();
            for (var i = 0; i < c.Grid.Figures.Count; i++)
            {
                var figure = c.Grid.Figures[i];
                if (!figure.Owner.ActiveInHierarchy || figure.ShownModel is not { } model)
                {
                    continue;
                }
                var viewport = figure.Owner.Parent!.GetComponent<Viewport3D>()!;
                // The cast relies on the model's children standing in the order of SkinPart; a
                // reordered model would have another part measured as the head.
                var head = Projected(viewport, model.GetChild((int)SkinPart.Head)!);
                var cell = viewport.ScreenRect;
                // The projection itself is checked: the head lies inside the figure's box, in its upper half.
                Assert.True(head.X >= cell.X && head.Right <= cell.Right && head.Y >= cell.Y && head.Bottom < cell.Y + cell.Height / 2,
                    $"cell {i}: head {head} is not in the top of {cell}");
                var marks = new List<(string, RectF)> { ("caption", c.Grid.Captions[i].Owner.LayoutRect) };
                if (c.Grid.Stars[i].ActiveInHierarchy)
                {
                    marks.Add(("star", c.Grid.Stars[i].LayoutRect));
                }
                if (figure.LockedObject is { ActiveInHierarchy: true } padlock)
                {
                    // The padlock is a mesh in the 3D scene and must be projected like the head,
                    // whereas caption and star are canvas elements with rectangles of their own.
                    marks.Add(("padlock", Projected(viewport, padlock)));
                }
                foreach (var (mark, rect) in marks)
                {
                    Assert.False(Overlap(head, rect), $"{width}x{height}, cell {i} at {step / 2f} s: the {mark} {rect} covers the face {head}");
                }
            }
        }
    }

    /// <summary>The canvas rectangle that the meshes under <paramref name="part"/> cover, seen through <paramref name="viewport"/>.</summary>
    private static RectF Projected(Viewport3D viewport, SceneObject part)
    {
        var renderers = new List<MeshRenderer>();
        part.GetComponentsInChildren(renderers);
        var r = viewport.ScreenRect;
        var eye = viewport.CameraPosition;
        var forward = Vector3.Normalize(viewport.CameraTarget - eye);
        // Right and up are built from the view direction and the world's Y axis, so the camera
        // must not look straight up or down: the cross product would then have no length to
        // normalize.
        var right = Vector3.Normalize(Vector3.Cross(forward, Vector3.UnitY));
        var up = Vector3.Cross(right, forward);
        // FieldOfView is the full vertical angle in degrees, and dividing by 360 instead of 180
        // halves it: 60 degrees give the tangent of 30, about 0.577.
        var tan = MathF.Tan(viewport.FieldOfView * MathF.PI / 360f);
        var (minX, minY, maxX, maxY) = (float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        foreach (var renderer in renderers.Where(m => m.Mesh is not null && m.Owner.ActiveInHierarchy))
        {
            var world = renderer.Owner.Transform.WorldMatrix;
            foreach (var vertex in renderer.Mesh!.Vertices)
            {
                var d = Vector3.Transform(vertex, world) - eye;
                var depth = Vector3.Dot(d, forward);
                // A point on the view axis gives (1 + 0) / 2, the middle of the viewport. The
                // aspect ratio enters only here because the field of view is vertical, and y is
                // subtracted because canvas y grows downwards. Points must lie in front of the
                // eye, as depth is a divisor.
                var x = r.X + (1 + Vector3.Dot(d, right) / (depth * tan * r.Width / r.Height)) / 2 * r.Width;
                var y = r.Y + (1 - Vector3.Dot(d, up) / (depth * tan)) / 2 * r.Height;
                (minX, minY, maxX, maxY) = (MathF.Min(minX, x), MathF.Min(minY, y), MathF.Max(maxX, x), MathF.Max(maxY, y));
            }
        }
        // Without any vertex the bounds keep their starting values, with minX above maxX, and the
        // test stops here instead of returning a meaningless rectangle.
        Assert.True(minX <= maxX, part.Name + " has no mesh");
        return new RectF(minX, minY, maxX - minX, maxY - minY);
    }

    private static Vector2 Centre(Character figure) => figure.Owner.Parent!.GetComponent<Viewport3D>()!.ScreenRect.Center;
}

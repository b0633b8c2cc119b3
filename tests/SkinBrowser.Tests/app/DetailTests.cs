/*
 * Exercises the detail view in a hosted app, with layout, pointer, wheel and keys. Most tests
 * start with OpenOnSkin12, which turns to page 1, then tap cell 3 to open the skin and act on it.
 * Gestures are written to the app's Input service before a frame is stepped, and the outcome is
 * read afterwards from elements, preferences, log lines, the figure's yaw or the camera. Because
 * the figure also turns by itself, yaw is compared with DetailSpin, its turn in one frame, after
 * Wrap has brought the difference into a half turn either way.
 */
using System.Numerics;
using Managers;
using SkinBrowser.App;
using SkinBrowser.Platform;
using SkinBrowser.Platform.Graphics3D;
using SkinBrowser.Platform.UI;
using SkinBrowser.Skin;
using SkinBrowser.Tests.Scenes;
using static SkinBrowser.Tests.App.GridTestApp;

namespace SkinBrowser.Tests.App;

/// <summary>The detail view: opening a skin from the grid, the favourite toggle and its star, export and the way back.</summary>
[Collection("Scene")]
public sealed class DetailTests(GridServer server) : IClassFixture<GridServer>
{
    /// <summary>Skin 12 sits in cell 3 of page 1; it is unlocked here whatever the catalogue says of it.</summary>
    private AppTestHost OpenOnSkin12(string favourites = "")
    {
        // The records go in through the callback given to Open, so the unlock and the favourites
        // are in place before the page is turned.
        var app = Open(server, prefs =>
        {
            prefs.SetInt(Character.UnlockKeyPrefix + "12", 1);
            prefs.SetString("favorited_ids", favourites);
        });
        // Pages count from 0, so one step leads to page 1, and with nine cells a page cell 3 holds
        // skin 1 × 9 + 3 = 12. The wait lets the figures finish loading before a test taps one or
        // reads its image.
        app.Host.Click(nameof(SceneManager.NextPage));
        WaitForFigures(app);
        return app;
    }

    /// <summary>
    /// In the second row 12 is the last of two ids, so the mark has to come from finding the id
    /// within the list, not from comparing the whole string.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("3,12", true)]
    public void Pressing_the_figure_of_skin_12_opens_it_with_its_number_and_favourite_mark(string favourites, bool marked)
    {
        using var app = OpenOnSkin12(favourites);
        var c = app.Controller;
        var figure = c.Grid.Figures[3];
        Assert.Equal(12, figure.currentskinIndex);
        // Read before the tap, so the count must grow by exactly one and a press handled twice
        // would show.
        var clicks = Clicks(app);

        TapCell(app, 3);

        Assert.Equal("Selected Skin", app.Text("header").Text);
        Assert.Equal("12", app.Text("showNumberText").Text);
        Assert.Equal(12, c.Detail.CurrentSkinId);
        Assert.Equal(marked, app.Shown("favIcon"));
        Assert.True(app.Shown("showFavButton"));
        Assert.Equal(clicks + 1, Clicks(app));
        Assert.True(app.Shown("showPanel") && app.Shown("characterShow"));
        Assert.False(app.Shown("indexPanel") || app.Shown("indexStealButton") || app.Shown("indexFavButton") || app.Shown("ShareButton"));
        // The detail figure wears the very image the grid figure downloaded, and the press made it the current skin.
        Assert.Same(figure.skin, c.Detail.Figure!.skin);
        Assert.Same(figure.skin, c.Detail.currentskin);
        Assert.Same(figure.skin, c.Detail.Figure.ShownModel!.GetChild(0)!.GetComponent<MeshRenderer>()!.Material.MainImage);
    }

    /// <summary>
    /// Starts with skin 4 stored, so adding must append ("4" becomes "4,12") and removing must take
    /// out only its own id (back to "4"). The log is cleared after the tap, which leaves only what
    /// the toggles write.
    /// </summary>
    [Fact]
    public void Two_toggles_add_then_remove_the_favourite_with_their_log_lines_and_the_mark()
    {
        using var app = OpenOnSkin12("4");
        var c = app.Controller;
        TapCell(app, 3);
        app.Log.Clear();

        var caption = app.Host.Find("showFavButtonText").GetComponent<TextElement>()!;
        Assert.Equal(SkinBrowser.Scenes.FavouriteLook.OffCaption, caption.Text);
        app.Host.Click("showFavButton");

        Assert.True(app.Shown("favIcon"));
        // The toggle shows the new state on itself.
        app.Host.Frame();
        Assert.Equal(SkinBrowser.Scenes.FavouriteLook.OnCaption, caption.Text);
        Assert.Equal("4,12", app.Host.Services.Prefs.GetString("favorited_ids"));
        Assert.Contains(app.Log.Lines, l => l.Level == LogLevel.Info && l.Message == "Add Skin ID: 12");

        app.Host.Click("showFavButton");

        Assert.False(app.Shown("favIcon"));
        Assert.Equal("4", app.Host.Services.Prefs.GetString("favorited_ids"));
        Assert.Contains(app.Log.Lines, l => l.Level == LogLevel.Info && l.Message == "Remove Skin ID: 12");
        // Comparing the whole filtered list shows that each line was written once and in this
        // order, which the Contains checks above cannot tell.
        Assert.Equal(["Add Skin ID: 12", "Remove Skin ID: 12"], app.Log.Lines.Select(l => l.Message).Where(m => m.Contains("Skin ID", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The grid holds on to the favourites it last read: while the detail view is open its star and
    /// its ids stay as they were, and going back through IndexSkins refreshes both on the page the
    /// user left.
    /// </summary>
    [Fact]
    public void A_new_favourite_shows_its_star_in_the_grid_after_returning_and_not_before()
    {
        using var app = OpenOnSkin12();
        var c = app.Controller;
        TapCell(app, 3);

        app.Host.Click("showFavButton");

        Assert.False(c.Grid.Stars[3].ActiveSelf);
        Assert.DoesNotContain(12, c.Grid.FavouriteIds!);

        app.Host.Click(nameof(SceneManager.IndexSkins));

        Assert.True(app.Shown("indexPanel"));
        Assert.False(app.Shown("showPanel"));
        Assert.Equal(1, c.Grid.CurrentPageNumber);
        Assert.True(c.Grid.Stars[3].ActiveInHierarchy);
        Assert.Equal(["12"], StarredCaptions(c));
        Assert.Equal([12], c.Grid.FavouriteIds!);
    }

    /// <summary>
    /// Favourites mode follows the stored order, so "12,5" puts skin 12 in cell 0. The return has
    /// to rebuild the page from the changed list while staying in that mode.
    /// </summary>
    [Fact]
    public void Unfavouring_in_favourites_mode_drops_the_skin_from_the_page_on_return()
    {
        using var app = OpenOnSkin12("12,5");
        var c = app.Controller;
        app.Host.Click("indexFavButton");
        Assert.Equal(["12", "5"], ShownCaptions(c));
        WaitForFigures(app);

        TapCell(app, 0);
        app.Host.Click("showFavButton");
        app.Host.Click(nameof(SceneManager.IndexSkins));

        Assert.True(c.Grid.FavMode);
        Assert.Equal(["5"], ShownCaptions(c));
    }

    [Fact]
    public void The_export_panel_opens_and_closes_with_a_click_each_and_its_choices_only_close_it_for_now()
    {
        using var app = OpenOnSkin12();
        TapCell(app, 3);
        var clicks = Clicks(app);

        app.Host.Click(nameof(SceneManager.ShowExportPanel));
        Assert.True(app.Shown("exportPanel"));
        app.Host.Click(nameof(SceneManager.HideExportPanel));
        Assert.False(app.Shown("exportPanel"));
        // One click for opening and one for closing, each counted once.
        Assert.Equal(clicks + 2, Clicks(app));

        foreach (var choice in new[] { "ExportMCPE", "ExportGallery" })
        {
            // The panel is opened anew for each choice, since the choice before it has closed it.
            app.Host.Click(nameof(SceneManager.ShowExportPanel));
            app.Host.Click(choice);
            Assert.False(app.Shown("exportPanel"));
            Assert.True(app.Shown("showPanel"));
        }
    }

    [Fact]
    public void A_tap_on_a_corner_of_the_card_far_from_the_figure_opens_the_skin()
    {
        using var app = OpenOnSkin12();
        // The card's rectangle comes out of the layout pass, so that has to run before it is read.
        app.Host.Engine.Layout();
        // The card is two parents above the figure. The tap lands six units in from its corner, so
        // the card as a whole must take the press, not just the part where the figure is drawn.
        var card = app.Controller.Grid.Figures[3].Owner.Parent!.Parent!.LayoutRect;

        app.Host.Tap(card.X + 6, card.Y + 6);

        Assert.True(app.Shown("showPanel"));
        Assert.Equal("12", app.Text("showNumberText").Text);
    }

    /// <summary>
    /// The back button acts when it is let go over itself. A press released over the figure does
    /// nothing, and the second try checks that the press alone has not yet left the view.
    /// </summary>
    [Fact]
    public void A_press_on_back_slid_off_before_it_is_let_go_stays_in_the_detail_view()
    {
        using var app = OpenOnSkin12();
        TapCell(app, 3);
        var back = Centre(app, nameof(SceneManager.IndexSkins));
        var figure = app.Controller.Detail.Figure!.Owner.Parent!.GetComponent<Viewport3D>()!.ScreenRect.Center;

        app.Host.PressPointer(back.X, back.Y);
        app.Host.MovePointer(figure.X, figure.Y);
        app.Host.ReleasePointer(figure.X, figure.Y);
        Assert.True(app.Shown("showPanel"));

        app.Host.PressPointer(back.X, back.Y);
        Assert.True(app.Shown("showPanel"));
        app.Host.ReleasePointer(back.X, back.Y);
        Assert.True(app.Shown("indexPanel"));
    }

    /// <summary>
    /// Each press of Escape takes away one layer: first the export panel, then the detail view,
    /// which returns to the page the skin was opened from.
    /// </summary>
    [Fact]
    public void Escape_closes_the_panel_on_top_first_and_then_goes_back_to_the_grid()
    {
        using var app = OpenOnSkin12();
        TapCell(app, 3);
        app.Host.Click(nameof(SceneManager.ShowExportPanel));

        app.Host.PressKey(Key.Escape);

        Assert.False(app.Shown("exportPanel"));
        Assert.True(app.Shown("showPanel"));

        app.Host.PressKey(Key.Escape);

        Assert.True(app.Shown("indexPanel"));
        Assert.False(app.Shown("showPanel"));
        Assert.Equal("Browse Skins", app.Text("header").Text);
        Assert.Equal(1, app.Controller.Grid.CurrentPageNumber);
    }

    [Fact]
    public void A_drag_on_the_detail_figure_turns_it_and_the_wheel_zooms_within_bounds()
    {
        using var app = OpenOnSkin12();
        var c = app.Controller;
        TapCell(app, 3);
        var figure = c.Detail.Figure!.Owner;
        var viewport = figure.Parent!.GetComponent<Viewport3D>()!;
        var drag = figure.Parent.GetComponent<DragToTurn>()!;
        var input = app.Host.Services.Input;
        var start = viewport.ScreenRect.Center;

        // The button is marked as held before the tap, so the tap begins a drag on the figure and
        // the next frame carries its motion.
        input.PointerDown = true;
        app.Host.Tap(start.X, start.Y);
        var before = figure.Transform.EulerAngles.Y;
        input.DragDelta = new Vector2(50, 0);
        app.Host.Frame();
        var turned = figure.Transform.EulerAngles.Y - before;
        input.PointerDown = false;

        // The figure also turns slowly by itself; the drag adds 0.8 degrees a unit on top.
        var bySelf = DetailSpin();
        // A drag of 50 units gives 50 × 0.8 = 40 degrees, to which one frame of the figure's own
        // turn is added. Half a degree either way is slack.
        Assert.InRange(Wrap(turned), 40 + bySelf - 0.5f, 40 + bySelf + 0.5f);

        var distance = Vector3.Distance(viewport.CameraPosition, viewport.CameraTarget);
        input.PointerPosition = start;
        input.Wheel = 1;
        app.Host.Frame();
        Assert.True(Vector3.Distance(viewport.CameraPosition, viewport.CameraTarget) < distance);
        // The zoom value falls as the camera comes nearer, so turning the wheel up ends at
        // MinZoom. Thirty notches go on well past that point to try the bound.
        for (var i = 0; i < 30; i++)
        {
            input.PointerPosition = start;
            input.Wheel = 1;
            app.Host.Frame();
        }
        Assert.Equal(drag.MinZoom, drag.Zoom, 4);

        // Coming back to the view starts from the scene's framing again.
        app.Host.Click(nameof(SceneManager.IndexSkins));
        WaitForFigures(app);
        TapCell(app, 3);
        Assert.True(app.Shown("showPanel"));
        Assert.Equal(distance, Vector3.Distance(viewport.CameraPosition, viewport.CameraTarget), 3);
    }

    /// <summary>
    /// With ExportMCPE the panel has already gone when the motion arrives and the figure lies open
    /// under the pointer, so a drag has to be judged by where it was pressed.
    /// </summary>
    [Theory]
    [InlineData("exportTitle")]
    [InlineData("ExportMCPE")]
    public void A_drag_that_starts_on_a_panel_or_a_button_over_the_figure_does_not_turn_it(string start)
    {
        using var app = OpenOnSkin12();
        TapCell(app, 3);
        app.Host.Click(nameof(SceneManager.ShowExportPanel));
        var figure = app.Controller.Detail.Figure!.Owner;
        var input = app.Host.Services.Input;
        // The export panel lies over the figure; its button also closes it, within the same press.
        var onCard = Centre(app, start);

        input.PointerDown = true;
        app.Host.Tap(onCard.X, onCard.Y);
        var before = figure.Transform.EulerAngles.Y;
        input.DragDelta = new Vector2(50, 0);
        app.Host.Frame();
        input.PointerDown = false;

        // Only the figure's own turn is allowed; taken as a drag, the 50 units would have added 40
        // degrees.
        Assert.InRange(Wrap(figure.Transform.EulerAngles.Y - before), DetailSpin() - 0.5f, DetailSpin() + 0.5f);
    }

    /// <summary>The open detail view's figure, viewport, orbit and the viewport's centre.</summary>
    private static (SceneObject Figure, Viewport3D Viewport, DragToTurn Orbit, Vector2 Centre) DetailView(AppTestHost app)
    {
        var figure = app.Controller.Detail.Figure!.Owner;
        var viewport = figure.Parent!.GetComponent<Viewport3D>()!;
        // The viewport's rectangle is read right after this pass, so that the centre fits the view
        // as it is now shown.
        app.Host.Engine.Layout();
        return (figure, viewport, figure.Parent.GetComponent<DragToTurn>()!, viewport.ScreenRect.Center);
    }

    [Fact]
    public void The_pointers_motion_in_the_frame_of_the_press_is_not_part_of_the_drag()
    {
        using var app = OpenOnSkin12();
        TapCell(app, 3);
        var (figure, _, orbit, centre) = DetailView(app);
        var input = app.Host.Services.Input;
        var before = figure.Transform.EulerAngles.Y;

        // The pointer jumped onto the figure and was pressed within one frame.
        input.PointerDown = true;
        // Counted as a drag, this jump would turn the figure by 200 × 0.8 = 160 degrees and tilt
        // the view as well.
        input.DragDelta = new Vector2(-200, -150);
        app.Host.Tap(centre.X, centre.Y);

        Assert.Equal(0, orbit.Tilt, 3);
        // The range runs from no turn to one frame's worth, as the tap need not let a full frame
        // of the figure's own turn go by.
        Assert.InRange(Wrap(figure.Transform.EulerAngles.Y - before), -0.01f, DetailSpin() + 0.5f);
        input.PointerDown = false;
        app.Host.Frame();
    }

    /// <summary>
    /// Follows one gesture through its stages, and the order matters: tilt to both limits, let go
    /// in mid-turn, coast to a stop, then reset. The framing is saved first because the tilt and
    /// the reset are both measured against it.
    /// </summary>
    [Fact]
    public void A_drag_tilts_the_view_over_the_head_and_under_the_soles_within_limits_turns_on_a_little_and_a_double_click_puts_it_back()
    {
        using var app = OpenOnSkin12();
        TapCell(app, 3);
        var (figure, viewport, orbit, centre) = DetailView(app);
        var input = app.Host.Services.Input;
        var framing = viewport.CameraPosition;
        Assert.True(app.Shown("characterShowHint"));

        input.PointerDown = true;
        app.Host.Tap(centre.X, centre.Y);
        // Dragging down lifts the camera and dragging up lowers it. Both moves are far longer than
        // the range, so the tilt must stop at its limit; the second is twice as long because it
        // has to cross from one limit to the other.
        input.DragDelta = new Vector2(0, 500);
        app.Host.Frame();
        Assert.Equal(orbit.MaxTilt, orbit.Tilt, 3);
        // Looking down from above the top of the head (the figure is 32 units tall).
        Assert.True(viewport.CameraPosition.Y > 32 + 40, $"camera at {viewport.CameraPosition}");
        input.DragDelta = new Vector2(0, -1000);
        app.Host.Frame();
        Assert.Equal(-orbit.MaxTilt, orbit.Tilt, 3);
        Assert.True(viewport.CameraPosition.Y < -30, $"camera at {viewport.CameraPosition}");
        // Tilting swings the camera around its target without moving it nearer, so the distance is
        // still that of the framing.
        Assert.Equal(Vector3.Distance(framing, viewport.CameraTarget), Vector3.Distance(viewport.CameraPosition, viewport.CameraTarget), 2);

        // Let go in the middle of a turn: it goes on for a while, slowing, and stops.
        for (var i = 0; i < 5; i++)
        {
            input.DragDelta = new Vector2(10, 0);
            app.Host.Frame();
        }
        input.PointerDown = false;
        input.DragDelta = Vector2.Zero;
        // Holds what each frame turned beyond the figure's own spin. At 10 units a frame the drag
        // made 8 degrees a frame; after the release more than 2 must be left in the first frame,
        // less by the eleventh, and nothing by the ninetieth.
        var turns = new List<float>();
        for (var i = 0; i < 90; i++)
        {
            var before = figure.Transform.EulerAngles.Y;
            app.Host.Frame();
            turns.Add(Wrap(figure.Transform.EulerAngles.Y - before) - DetailSpin());
        }
        Assert.True(turns[0] > 2, $"no turn after the drag: {turns[0]}");
        Assert.True(turns[10] < turns[0]);
        Assert.InRange(turns[^1], -0.01f, 0.01f);
        // The hint has faded away once the user has dragged.
        Assert.False(app.Shown("characterShowHint"));

        app.Host.Tap(centre.X, centre.Y);
        app.Host.Frames(5);
        // Five frames later and two units aside still has to count as the second half of a double
        // click.
        app.Host.Tap(centre.X + 2, centre.Y);
        // Tilt 0 and zoom 1 are the resting values. The yaw checked below goes back to FigureYaw,
        // and may have moved on by one frame of spin already.
        Assert.Equal((0f, 1f), (orbit.Tilt, orbit.Zoom));
        Assert.Equal(framing.Y, viewport.CameraPosition.Y, 2);
        Assert.InRange(Wrap(figure.Transform.EulerAngles.Y - SkinBrowser.Detail.DetailScreen.FigureYaw), -0.01f, DetailSpin() + 0.01f);
    }

    [Fact]
    public void The_wheel_zooms_toward_the_point_under_the_pointer_and_never_loses_the_figure()
    {
        using var app = OpenOnSkin12();
        TapCell(app, 3);
        var (_, viewport, orbit, centre) = DetailView(app);
        var input = app.Host.Services.Input;
        var home = viewport.CameraTarget;
        var top = new Vector2(centre.X, viewport.ScreenRect.Y + viewport.ScreenRect.Height * 0.2f);

        for (var i = 0; i < 30; i++)
        {
            input.PointerPosition = top;
            input.Wheel = 1;
            app.Host.Frame();
        }
        Assert.Equal(orbit.MinZoom, orbit.Zoom, 4);
        // The head is near the top of the view: the camera now looks at a point above the framing's.
        Assert.True(viewport.CameraTarget.Y > home.Y + 3, $"looking at {viewport.CameraTarget}");

        // From a corner far beside the figure, the point looked at stops at the figure's edge.
        var corner = new Vector2(viewport.ScreenRect.X + 2, viewport.ScreenRect.Y + 2);
        // Each round goes a notch out and back in, and each zoom pulls the point looked at toward
        // the corner. It can therefore creep further every time, and LookRange must hold it on
        // both axes however many rounds there are.
        for (var i = 0; i < 30; i++)
        {
            input.PointerPosition = corner;
            input.Wheel = -1;
            app.Host.Frame();
            input.Wheel = 1;
            app.Host.Frame();
        }
        var offset = viewport.CameraTarget - home;
        Assert.True(MathF.Abs(offset.X) <= DragToTurn.LookRange.X + 1e-3f && MathF.Abs(offset.Y) <= DragToTurn.LookRange.Y + 1e-3f, $"looking at {viewport.CameraTarget}");
        // The head is still in the picture.
        AssertHeadInView(app);

        // Zoomed all the way out again, the framing is back.
        for (var i = 0; i < 30; i++)
        {
            input.PointerPosition = corner;
            input.Wheel = -1;
            app.Host.Frame();
        }
        // The pointer is still in the corner, yet at MaxZoom the target must equal the framing's
        // with no tolerance: nothing of the sideways shift may be left over.
        Assert.Equal(orbit.MaxZoom, orbit.Zoom, 4);
        Assert.Equal(home, viewport.CameraTarget);
    }

    /// <summary>
    /// Points close to the edges pull the camera furthest from the head, and the drags add a tilt
    /// each way. The twelve notches are enough to get from the framing to MinZoom, which the last
    /// check confirms.
    /// </summary>
    [Theory]
    // Where the pointer is, as shares of the view across and down, and how far a drag tilts the view first.
    [InlineData(0.5f, 0.02f, 0)]
    [InlineData(0.02f, 0.02f, 0)]
    [InlineData(0.98f, 0.98f, 0)]
    [InlineData(0.5f, 0.9f, 0)]
    [InlineData(0.5f, 0.02f, -60)]
    [InlineData(0.1f, 0.5f, 60)]
    public void However_the_wheel_zooms_the_whole_head_stays_inside_the_view(float across, float down, float drag)
    {
        using var app = OpenOnSkin12();
        TapCell(app, 3);
        var (_, viewport, orbit, centre) = DetailView(app);
        var input = app.Host.Services.Input;
        // The tilt is made by a drag and then let go, with a frame stepped while the pointer is
        // up, so no drag is in progress when the zoom begins. The NotEqual check keeps a row from
        // passing on a view that never tilted.
        if (drag != 0)
        {
            input.PointerDown = true;
            app.Host.Tap(centre.X, centre.Y);
            input.DragDelta = new Vector2(0, drag);
            app.Host.Frame();
            input.PointerDown = false;
            input.DragDelta = Vector2.Zero;
            app.Host.Frame();
            Assert.NotEqual(0, orbit.Tilt);
        }
        var rect = viewport.ScreenRect;
        var point = new Vector2(rect.X + rect.Width * across, rect.Y + rect.Height * down);
        for (var i = 0; i < 12; i++)
        {
            input.PointerPosition = point;
            input.Wheel = 1;
            app.Host.Frame();
            // The figure turns and walks between notches: the head stays in on every frame, not only after a notch.
            app.Host.Frames(7);
            AssertHeadInView(app);
        }
        Assert.Equal(orbit.MinZoom, orbit.Zoom, 4);
    }

    /// <summary>
    /// Every corner of the shown model's head, hat included, is drawn inside the viewport; where the head is drawn
    /// larger than the view (near, seen from above), its top edge still is, and it is centred across.
    /// </summary>
    private static void AssertHeadInView(AppTestHost app)
    {
        var figure = app.Controller.Detail.Figure!;
        var viewport = figure.Owner.Parent!.GetComponent<Viewport3D>()!;
        var head = figure.ShownModel!.GetChild((int)SkinPart.Head)!;
        // Single throws unless there is exactly one hat, so a model without it fails here instead
        // of being checked by its bare head.
        var hat = head.Children.Single(c => c.Name == "hat");
        app.Host.Engine.Layout();
        var rect = viewport.ScreenRect;
        var drawn = new List<Vector2>();
        foreach (var part in new[] { head, hat })
        {
            // The vertices are in the part's own space; its world matrix brings in the turn and
            // the walk of this very frame before they are projected.
            var world = part.Transform.WorldMatrix;
            foreach (var corner in part.GetComponent<MeshRenderer>()!.Mesh!.Vertices.Select(v => Vector3.Transform(v, world)))
            {
                Assert.True(viewport.TryProject(corner, out var at), $"{part.Name} corner {corner} is behind the camera");
                drawn.Add(at);
            }
        }
        var (left, right) = (drawn.Min(p => p.X), drawn.Max(p => p.X));
        // Canvas Y grows downward, so the smallest value is the top edge.
        var (top, bottom) = (drawn.Min(p => p.Y), drawn.Max(p => p.Y));
        var seen = $"the head is drawn over ({left}, {top}) to ({right}, {bottom}) in the view {rect}";
        // A canvas unit of slack for the walk's nod, which moves the head after the camera has been placed.
        const float Slack = 1;
        Assert.True(top >= rect.Y - Slack, seen);
        // The lower edge counts only when the head fits. In a view 400 high, a head drawn 450 high
        // has to keep its top inside and may run out below.
        if (bottom - top <= rect.Height)
        {
            Assert.True(bottom <= rect.Y + rect.Height + Slack, seen);
        }
        if (right - left <= rect.Width)
        {
            Assert.True(left >= rect.X - Slack && right <= rect.X + rect.Width + Slack, seen);
        }
        else
        {
            // A head wider than the view cannot have both sides in it, so its middle must lie
            // within a fortieth of the width of the view's centre: 10 units in a view 400 wide.
            Assert.InRange((left + right) / 2, rect.Center.X - rect.Width / 40, rect.Center.X + rect.Width / 40);
        }
    }

    [Fact]
    public void The_viewer_walks_until_paused_hides_and_shows_the_outer_layer_and_shows_the_flat_skin_instead_of_the_figure()
    {
        using var app = OpenOnSkin12();
        TapCell(app, 3);
        var c = app.Controller;
        var model = c.Detail.Figure!.ShownModel!;
        var rightLeg = model.GetChild((int)SkinPart.RightLeg)!;
        // The angle is relative to the leg's parent, so the turning of the whole figure does not
        // enter into it.
        float Swing() => rightLeg.Transform.LocalEulerAngles.X;

        var swings = new List<float>();
        for (var i = 0; i < 40; i++)
        {
            app.Host.Frame();
            swings.Add(Swing());
        }
        Assert.True(swings.Max() - swings.Min() > 20, $"the leg swung only {swings.Max() - swings.Min()} degrees");
        app.Host.Click(nameof(ViewerControls.ToggleWalk));
        // Pausing must bring the leg back to 0 and not freeze it in mid-stride; twenty frames are
        // allowed for that.
        app.Host.Frames(20);
        Assert.Equal(0, Swing(), 3);
        Assert.Equal(ViewerControls.WalkCaption, app.Host.Find("ToggleWalkText").GetComponent<TextElement>()!.Text);

        var layers = new[] { "hat", "jacket", "rightSleeve", "leftSleeve", "rightTrousers", "leftTrousers" };
        // Searches the shown model again on each call, so the checks hold even if a toggle swaps
        // the model for another. The outer pieces hang one level below the body parts, hence the
        // SelectMany.
        SceneObject[] Layers() => [.. c.Detail.Figure.ShownModel!.Children.SelectMany(p => p.Children).Where(o => layers.Contains(o.Name))];
        Assert.All(Layers(), l => Assert.True(l.ActiveInHierarchy, l.Name));
        app.Host.Click(nameof(ViewerControls.ToggleLayer));
        // Assert.All passes on an empty array, so without this line a toggle that removed the
        // pieces would look the same as one that hid them.
        Assert.NotEmpty(Layers());
        Assert.All(Layers(), l => Assert.False(l.ActiveInHierarchy, l.Name));
        app.Host.Click(nameof(ViewerControls.ToggleLayer));
        Assert.All(Layers(), l => Assert.True(l.ActiveInHierarchy, l.Name));

        app.Host.Click(nameof(ViewerControls.ToggleFlat));
        Assert.False(app.Shown("characterShowViewport"));
        Assert.True(app.Shown("characterShowFlat"));
        // The flat view must show the same image object that the figure wears, not one that merely
        // looks like it.
        Assert.Same(c.Detail.Figure.skin, app.Host.Find("characterShowFlat").GetComponent<ImageElement>()!.Image);
        app.Host.Click(nameof(ViewerControls.ToggleFlat));
        Assert.True(app.Shown("characterShowViewport"));
        Assert.False(app.Shown("characterShowFlat"));
    }

    /// <summary>
    /// Turns the speed per second into degrees per frame; the tests that use it rely on a hosted
    /// frame lasting a sixtieth of a second.
    /// </summary>
    private static float DetailSpin() => SkinBrowser.Detail.DetailScreen.FigureTurnSpeed / 60f;

    /// <summary>
    /// Brings an angle into the range from -180 up to, but not including, 180. The remainder in C#
    /// keeps the sign of its left side, so 540 is added to make the sum positive before the second
    /// one. Going from 350 to 31 degrees gives -319, then 221, then 41; exactly 180 comes out as
    /// -180.
    /// </summary>
    private static float Wrap(float degrees) => ((degrees % 360) + 540) % 360 - 180;
}

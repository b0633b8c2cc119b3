/*
 * Fills the containers of the grid screen and wires its buttons to the controller. Each cell is
 * built in two containers under the same rectangle: the figure's viewport in charactersGrid, the
 * caption and star in indexGrid. The finished cells go to the controller as three parallel arrays,
 * in which one index means one cell. Both grid containers must be set before Build runs, while the
 * share, privacy, search and favourites buttons are skipped when absent.
 */
using System.Numerics;
using Helper;
using Managers;
using SkinBrowser.App;
using SkinBrowser.Platform;
using SkinBrowser.Platform.UI;
using SkinBrowser.Skin;

namespace SkinBrowser.Scenes;

/// <summary>
/// The grid screen inside its containers: the two top controls, a 3x3 grid of cells (a turning figure in a
/// slot, its number under it, a star on favourites), the page controls and the share and privacy buttons.
/// </summary>
public static class GridScreen
{
    /// <summary>
    /// Columns and Rows give both the number of cells built and the fractions CellRect divides the
    /// container into, so a change here reshapes the grid.
    /// </summary>
    public const int Columns = 3;
    public const int Rows = 3;
    /// <summary>
    /// Taken off each cell's width and height, so neighbours lie 8 apart and the outer cells keep 4
    /// from the container's edge.
    /// </summary>
    public const float CellGap = 8;
    /// <summary>
    /// Used twice: as the bottom inset of the viewport and as the height of the caption band, so
    /// the figure ends where its caption starts.
    /// </summary>
    public const float CaptionHeight = 34;

    /// <summary>Grid figures turn slowly and together: every page turn sets them back to the same yaw.</summary>
    public const float FigureTurnSpeed = 40;
    public const float FigureYaw = 25;

    public static void Build(AppSceneContext c)
    {
        var controller = c.Controller;
        BuildTopControls(c);
        BuildCells(c, Columns * Rows);
        BuildPageControls(c);
        if (controller.ShareButton is { } share)
        {
            UiKit.DressButton(c.Scene, share, "SHARE", ButtonStyle.Secondary, controller.OnClickShareButton, 22);
        }
        if (controller.privacyButton is { } privacy)
        {
            UiKit.DressButton(c.Scene, privacy, "PRIVACY", ButtonStyle.Secondary, controller.ShowPrivacyPolicy, 22);
        }
        // The key handler sits on the managers' object, not on a grid container, and works through
        // the same controller as the buttons.
        c.Managers.AddComponent<BrowserKeys>().Controller = controller;
    }

    /// <summary>
    /// Both captions are empty because icons take their place. The icons' bottom inset is larger by
    /// UiKit.ButtonLip, which keeps them on the button's face.
    /// </summary>
    private static void BuildTopControls(AppSceneContext c)
    {
        var scene = c.Scene;
        var controller = c.Controller;
        if (controller.indexStealButton is { } steal)
        {
            UiKit.DressButton(scene, steal, "", ButtonStyle.Secondary, controller.ShowStealPanel);
            UiKit.Image(scene, steal, "indexStealIcon", RectNode.Fill(20, 10, 20, 10 + UiKit.ButtonLip), PixelArt.Icon(MagnifierRows, IconColour));
        }
        if (controller.indexFavButton is { } favourites)
        {
            UiKit.DressButton(scene, favourites, "", ButtonStyle.Secondary, controller.ToggleFavMode);
            UiKit.Image(scene, favourites, "indexFavIcon", RectNode.Fill(20, 10, 20, 10 + UiKit.ButtonLip), PixelArt.Star(filled: false));
            if (controller.indexFavActive is { } active)
            {
                // The mark rims the control in gold and fills its star, drawn over the grey one.
                UiKit.Panel(active, Palette.Bar, 6, 3, Palette.Gold);
                UiKit.Image(scene, active, "indexFavActiveStar", RectNode.Fill(20, 10, 20, 10 + UiKit.ButtonLip), PixelArt.Star());
                // Later siblings are drawn on top, and the grey star was added after the mark
                // already existed, so the mark has to move to the end to cover it.
                active.SetAsLastSibling();
            }
        }
    }

    /// <summary>
    /// Builds the cells row by row from the top left and gives them to the controller only once all
    /// are complete.
    /// </summary>
    private static void BuildCells(AppSceneContext c, int count)
    {
        var scene = c.Scene;
        var controller = c.Controller;
        var figures = new Character[count];
        var captions = new Label[count];
        var stars = new SceneObject[count];
        // One star image serves all cells.
        var starImage = PixelArt.Star();
        for (var i = 0; i < count; i++)
        {
            // The slot takes this rectangle and the overlay a clone of it, so the two line up
            // without sharing one RectNode.
            var cell = CellRect(i);
            var slot = UiKit.Card(scene, controller.charactersGrid!, "cell" + i, cell, Palette.PanelInset);
            var viewportObject = scene.CreateObject("cellViewport" + i, slot, RectNode.Fill(4, 4, 4, CaptionHeight));
            var viewport = viewportObject.AddComponent<Viewport3D>();
            viewport.CameraPosition = new Vector3(0, 16.5f, 78);
            viewport.CameraTarget = new Vector3(0, 15.5f, 0);
            viewport.FieldOfView = 30;
            var figure = FigureFactory.Create(scene, viewportObject, "character" + i);
            // All figures start at the same yaw and speed, which keeps them in step.
            figure.defaultRotation = FigureYaw;
            figure.ResetDefaultRotation();
            var turn = figure.Owner.AddComponent<Rotator>();
            turn.rotateSpeed = FigureTurnSpeed;
            figures[i] = figure;

            // Captions and stars lie in the second container, drawn over the figures.
            var overlay = scene.CreateObject("cellOverlay" + i, controller.indexGrid!, cell.Clone());
            var captionObject = scene.CreateObject("label" + i, overlay, RectNode.Band(0, CaptionHeight, fromBottom: true));
            UiKit.Panel(captionObject, Palette.Bar, 8);
            // The cell's index, 0 to 8, is only the first text; the caption component below keeps
            // the text element so that it can be changed later.
            var text = UiKit.Label(scene, captionObject, "labelText" + i, RectNode.Fill(4, 0, 4, 0), i.ToString(System.Globalization.CultureInfo.InvariantCulture), 24,
                Palette.Text, shadow: true);
            var caption = captionObject.AddComponent<Label>();
            // Despite its name, this field holds the text element, not a string.
            caption.name = text;
            captions[i] = caption;
            // Anchored to the cell's top right corner, since y grows downwards, and moved 8
            // inwards on both axes.
            var star = UiKit.Image(scene, overlay, "star" + i, RectNode.At(new Vector2(1, 0), new Vector2(-8, 8), new Vector2(30, 30)), starImage).Owner;
            // Stars start hidden, so a cell shows none until its star is activated.
            star.SetActive(false);
            stars[i] = star;
        }
        controller.characters = figures;
        controller.labels = captions;
        controller.stars = stars;
    }

    /// <summary>
    /// Turns a cell index into its share of the container, counted left to right and then down.
    /// Index 5 gives column 2 and row 1, so its anchors run from (2/3, 1/3) to (1, 2/3). The float
    /// casts matter: integer division would make these fractions 0 until the last edge. The
    /// negative size shrinks the cell around its centre.
    /// </summary>
    private static RectNode CellRect(int index)
    {
        var column = index % Columns;
        var row = index / Columns;
        // Cells share the container by anchors, so the grid fills any canvas shape; the gap is split between neighbours.
        return new RectNode
        {
            AnchorMin = new Vector2(column / (float)Columns, row / (float)Rows),
            AnchorMax = new Vector2((column + 1) / (float)Columns, (row + 1) / (float)Rows),
            Pivot = new Vector2(0.5f, 0.5f),
            Size = new Vector2(-CellGap, -CellGap),
        };
    }

    /// <summary>
    /// Creates the page buttons from one table, left to right in the table's order.
    /// </summary>
    private static void BuildPageControls(AppSceneContext c)
    {
        var scene = c.Scene;
        var controller = c.Controller;
        var row = c.PageControls;
        (string Name, string Caption, Action Press)[] buttons =
        [
            (nameof(SceneManager.FirstPage), "|<", controller.FirstPage),
            (nameof(SceneManager.PreviousePage), "<", controller.PreviousePage),
            (nameof(SceneManager.ShufflePage), "", controller.ShufflePage),
            (nameof(SceneManager.NextPage), ">", controller.NextPage),
        ];
        for (var i = 0; i < buttons.Length; i++)
        {
            var (name, caption, press) = buttons[i];
            // Shuffle alone gets the secondary style, which sets it apart from the buttons that
            // step through pages.
            var style = name == nameof(SceneManager.ShufflePage) ? ButtonStyle.Secondary : ButtonStyle.Primary;
            var button = UiKit.Button(scene, row, name, UiKit.RowSlot(i, buttons.Length, 12), caption, style, press, 30);
            // An empty caption marks the button that gets an icon, here only shuffle.
            if (caption.Length == 0)
            {
                UiKit.Image(scene, button.Owner, name + "Icon", RectNode.Fill(12, 10, 12, 10 + UiKit.ButtonLip), PixelArt.Icon(DiceRows, IconColour));
            }
        }
    }

    // The icons are drawn in the captions' white.
    private static readonly Rgba32 IconColour = new(244, 246, 248);

    /// <summary>
    /// An 11 by 11 picture, one character a pixel, with # forming the shape; keep all rows equally
    /// long when editing.
    /// </summary>
    private static readonly string[] MagnifierRows =
    [
        "...####....",
        "..#....#...",
        ".#......#..",
        ".#......#..",
        ".#......#..",
        ".#......#..",
        "..#....#...",
        "...#####...",
        "......###..",
        ".......###.",
        "........###",
    ];

    /// <summary>
    /// The same 11 by 11 format: a die's outline with five pips, the middle one a single pixel and
    /// the others 2 by 2.
    /// </summary>
    private static readonly string[] DiceRows =
    [
        "###########",
        "#.........#",
        "#.##...##.#",
        "#.##...##.#",
        "#.........#",
        "#....#....#",
        "#.........#",
        "#.##...##.#",
        "#.##...##.#",
        "#.........#",
        "###########",
    ];
}

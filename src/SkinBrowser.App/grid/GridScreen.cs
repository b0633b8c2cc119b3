using System.Numerics;
using Helper;
using SkinBrowser.App;
using SkinBrowser.Platform;
using SkinBrowser.Platform.UI;
using SkinBrowser.Scenes;
using SkinBrowser.Skin;
using static SkinBrowser.Scenes.AppScene;

namespace SkinBrowser.Grid;

/// <summary>
/// Builds the grid screen inside its containers (<see cref="SkinGrid"/> fills it): the two top controls, a 3x3 grid of cells (a turning figure in a
/// slot, its number under it, a star on favourites), the page controls and the share and privacy buttons.
/// </summary>
public static class GridScreen
{
    public const int Columns = 3;
    public const int Rows = 3;
    public const int CellCount = Columns * Rows;
    public const float CellGap = 8;
    public const float CaptionHeight = 34;

    /// <summary>Where the page count starts, right of the page text's centre: past "PAGE 100".</summary>
    public const float PageCountOffset = 66;

    /// <summary>
    /// Grid figures turn slowly, each at its own pace and from its own yaw near face-on, so that a page never
    /// turns in lockstep; every page turn sets each back to its own yaw.
    /// </summary>
    public const float FigureTurnSpeed = 40;
    public const float FigureYaw = 25;

    /// <summary>A cell's share of <see cref="FigureTurnSpeed"/> and its yaw beside <see cref="FigureYaw"/>, spread by the golden ratio.</summary>
    public static float CellPace(int cell) => 0.75f + 0.5f * Spread(cell);

    public static float CellYaw(int cell) => FigureYaw + 30 * (Spread(cell + 3) - 0.5f);

    /// <summary>Where in its breath a cell's figure starts, in radians.</summary>
    public static float CellBreath(int cell) => MathF.Tau * Spread(cell + 5);

    private static float Spread(int cell) => cell * 0.618034f % 1;

    /// <summary>The grid screen's containers; the grid itself (figures, captions, stars, paging) goes inside them.</summary>
    public static void BuildContainers(AppSceneContext c)
    {
        var scene = c.Scene;
        var panels = c.Panels;
        var panel = UiKit.Node(scene, c.Canvas, "indexPanel", RectNode.Fill(0, TopBarHeight, 0, 0), active: false);
        panels.IndexPanel = panel;
        panels.CharactersGrid = UiKit.Node(scene, panel, "charactersGrid", RectNode.Fill(12, 12, 12, 178));
        panels.IndexGrid = UiKit.Node(scene, panel, "indexGrid", RectNode.Fill(12, 12, 12, 178));
        c.PageText = UiKit.Label(scene, panel, "pageText", RectNode.Band(142, 36, fromBottom: true), "PAGE 1", 26, Palette.Muted, shadow: true);
        // How far paging goes, beside the page's own number and clear of it.
        c.PageCountText = UiKit.Label(scene, panel, "pageCount",
            RectNode.At(new Vector2(0.5f, 1), new Vector2(PageCountOffset, -142), new Vector2(140, 36), new Vector2(0, 1)), "", 22, Palette.Muted,
            TextAlign.Left, shadow: true);
        c.PageControls = UiKit.Node(scene, panel, "pageControls", RectNode.Band(70, 68, fromBottom: true, sideMargin: 16));
        panels.PrivacyButton = UiKit.Node(scene, c.Canvas, "privacyButton",
            RectNode.At(new Vector2(0, 1), new Vector2(16, -14), new Vector2(150, 44)), active: false);
        panels.ShareButton = UiKit.Node(scene, c.Canvas, "ShareButton",
            RectNode.At(new Vector2(1, 1), new Vector2(-16, -14), new Vector2(150, 44)), active: false);
    }

    public static void Build(AppSceneContext c)
    {
        BuildTopControls(c);
        BuildCells(c, CellCount);
        BuildPageControls(c);
        BuildMySkins(c);
        if (c.Panels.ShareButton is { } share)
        {
            UiKit.DressButton(c.Scene, share, "SHARE", ButtonStyle.Secondary, c.Links.OnClickShareButton, 22);
        }
        if (c.Panels.PrivacyButton is { } privacy)
        {
            UiKit.DressButton(c.Scene, privacy, "PRIVACY", ButtonStyle.Secondary, c.Links.ShowPrivacyPolicy, 22);
        }
        AddScreen<BrowserKeys>(c, c.Managers);
    }

    private static void BuildTopControls(AppSceneContext c)
    {
        var scene = c.Scene;
        if (c.Panels.IndexStealButton is { } steal)
        {
            UiKit.DressButton(scene, steal, "", ButtonStyle.Secondary, c.Player.ShowStealPanel);
            UiKit.Image(scene, steal, "indexStealIcon", TopIconRect(), PixelArt.Icon(MagnifierRows, IconColour));
        }
        if (c.Panels.IndexFavButton is { } favourites)
        {
            UiKit.DressButton(scene, favourites, "", ButtonStyle.Secondary, c.Grid.ToggleFavMode);
            UiKit.Image(scene, favourites, "indexFavIcon", TopIconRect(), PixelArt.Star(filled: false));
            if (c.IndexFavActive is { } active)
            {
                // The mark rims the control in gold and fills its star, drawn over the grey one.
                UiKit.Panel(active, Palette.Bar, 6, 3, Palette.Gold);
                UiKit.Image(scene, active, "indexFavActiveStar", TopIconRect(), PixelArt.Star());
                active.SetAsLastSibling();
            }
        }
    }

    /// <summary>An icon's place on a top control, clear of its lip.</summary>
    private static RectNode TopIconRect() => RectNode.Fill(12, 10, 12, 10 + UiKit.ButtonLip);

    public const float MySkinsBarHeight = 64;

    /// <summary>The gap between MY SKINS' bar and the cells under it.</summary>
    private const float MySkinsBarGap = 8;

    public const string MySkinsHint = "Drop a PNG skin here, or";
    public const string MySkinsEmptyTitle = "No skins of your own yet";
    public const string MySkinsEmptyText = "Drop a skin's PNG file on this window, or press IMPORT to choose one.";

    /// <summary>
    /// MY SKINS: its control in the top bar beside the star (a figure, gold-rimmed while the mode is on), the bar
    /// over the cells with IMPORT, and the note that says how to add a skin while there is none.
    /// </summary>
    private static void BuildMySkins(AppSceneContext c)
    {
        var scene = c.Scene;
        var grid = c.Grid;
        if (c.Panels.MySkinsButton is { } control)
        {
            UiKit.DressButton(scene, control, "", ButtonStyle.Secondary, grid.ToggleMySkins);
            var icon = UiKit.Image(scene, control, "mySkinsIcon", TopIconRect(), PixelArt.Icon(FigureRows, IconColour));
            // Beside the star it lies where the banner is drawn: while one is up it moves below it.
            var underBanner = control.AddComponent<ControlUnderBanner>();
            (underBanner.Strip, underBanner.Normal, underBanner.IconNormal) = (c.BannerImage, control.Rect!.Clone(), TopIconRect());
            underBanner.Compact = RectNode.At(new Vector2(1, 0), new Vector2(-AppScene.TopControlMargin - AppScene.TopControlSize.X - AppScene.TopControlGap,
                AppScene.BannerStripHeight + 2), new Vector2(AppScene.TopControlSize.X, AppScene.TopBarHeight - AppScene.BannerStripHeight - 4));
            underBanner.IconCompact = RectNode.Fill(16, 3, 16, 3 + UiKit.ButtonLip);
            underBanner.Icons.Add(icon.Owner);
            if (c.MySkinsActive is { } active)
            {
                UiKit.Panel(active, Palette.Bar, 6, 3, Palette.Gold);
                var activeIcon = UiKit.Image(scene, active, "mySkinsActiveIcon", TopIconRect(), PixelArt.Icon(FigureRows, new Rgba32(242, 182, 50)));
                underBanner.Icons.Add(activeIcon.Owner);
                active.SetAsLastSibling();
            }
        }
        var index = AppSceneContext.Required(c.Panels.IndexPanel);
        var charactersGrid = AppSceneContext.Required(c.Panels.CharactersGrid);
        var indexGrid = AppSceneContext.Required(c.Panels.IndexGrid);
        // The bar takes the top of the cells' area (a rectangle that fills the panel inset by margins), at the cells' own side margin.
        var cells = charactersGrid.Rect!;
        var bar = UiKit.Card(scene, index, "mySkinsBar", RectNode.Band(cells.Position.Y - cells.Size.Y / 2, MySkinsBarHeight,
            sideMargin: -cells.Size.X / 2), Palette.PanelInset);
        bar.SetActive(false);
        UiKit.Label(scene, bar, "mySkinsHint", RectNode.Fill(16, 0, 170, 0), MySkinsHint, 20, Palette.Muted, TextAlign.Left);
        UiKit.Button(scene, bar, nameof(SkinGrid.ChooseAndImport), RectNode.At(new Vector2(1, 0.5f), new Vector2(-8, 0), new Vector2(150, 48)), "IMPORT",
            ButtonStyle.Primary, grid.ChooseAndImport, 24);

        var note = UiKit.Card(scene, indexGrid, "mySkinsEmpty", RectNode.At(new Vector2(0.5f, 0.4f), Vector2.Zero, new Vector2(440, 220)), Palette.PanelInset);
        note.SetActive(false);
        UiKit.Image(scene, note, "mySkinsEmptyIcon", RectNode.At(new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(44, 44)), PixelArt.Icon(FigureRows, IconColour));
        UiKit.Label(scene, note, "mySkinsEmptyTitle", RectNode.Band(76, 36, sideMargin: 16), MySkinsEmptyTitle, 28, shadow: true);
        UiKit.Label(scene, note, "mySkinsEmptyText", RectNode.Band(118, 80, sideMargin: 28), MySkinsEmptyText, 22, Palette.Muted);
        grid.SetMySkinsParts(new MySkinsParts(bar, note, c.MySkinsActive, [charactersGrid, indexGrid], MySkinsBarHeight + MySkinsBarGap));
    }

    private static void BuildCells(AppSceneContext c, int count)
    {
        var scene = c.Scene;
        var figures = new Character[count];
        var captions = new Label[count];
        var stars = new SceneObject[count];
        var starImage = PixelArt.Star();
        for (var i = 0; i < count; i++)
        {
            var cell = CellRect(i);
            var slot = UiKit.Card(scene, AppSceneContext.Required(c.Panels.CharactersGrid), "cell" + i, cell, Palette.PanelInset);
            var viewportObject = scene.CreateObject("cellViewport" + i, slot, RectNode.Fill(4, 4, 4, CaptionHeight));
            var viewport = viewportObject.AddComponent<Viewport3D>();
            viewport.CameraPosition = new Vector3(0, 16.5f, 78);
            viewport.CameraTarget = new Vector3(0, 15.5f, 0);
            viewport.FieldOfView = 30;
            var figure = FigureFactory.Create(scene, viewportObject, "character" + i);
            (figure.Catalogue, figure.Toasts, figure.Detail, figure.Unlock) = (c.Catalogue, c.Toasts, c.Detail, c.Unlock);
            figure.defaultRotation = CellYaw(i);
            figure.ResetDefaultRotation();
            // The whole card opens the skin, not only the figure's box, which narrows as the figure turns edge-on.
            slot.AddComponent<PressArea>().Target = figure.Owner;
            var card = slot.GetComponent<PanelElement>()!;
            var look = slot.AddComponent<CellLook>();
            look.Follow(figure.Owner, card);
            var turn = figure.Owner.AddComponent<Rotator>();
            turn.rotateSpeed = FigureTurnSpeed * CellPace(i);
            var idle = figure.Owner.AddComponent<IdlePose>();
            (idle.Figure, idle.Phase, idle.Pace) = (figure, CellBreath(i), CellPace(i + 2));
            figures[i] = figure;

            // Captions and stars lie in the second container, drawn over the figures.
            var overlay = scene.CreateObject("cellOverlay" + i, AppSceneContext.Required(c.Panels.IndexGrid), cell.Clone());
            var captionObject = scene.CreateObject("label" + i, overlay, RectNode.Band(0, CaptionHeight, fromBottom: true));
            UiKit.Panel(captionObject, Palette.Bar, 8);
            var text = UiKit.Label(scene, captionObject, "labelText" + i, RectNode.Fill(4, 0, 4, 0), i.ToString(System.Globalization.CultureInfo.InvariantCulture), 24,
                Palette.Text, shadow: true);
            var caption = captionObject.AddComponent<Label>();
            caption.name = text;
            captions[i] = caption;
            BuildLoadingLook(scene, overlay, figure, i);
            var star = UiKit.Image(scene, overlay, "star" + i, RectNode.At(new Vector2(1, 0), new Vector2(-8, 8), new Vector2(30, 30)), starImage).Owner;
            star.SetActive(false);
            stars[i] = star;
        }
        c.Grid.SetCells(figures, captions, stars);
    }

    /// <summary>
    /// While a cell's new image is on its way, the old figure it still shows is dimmed under a small turning ring,
    /// so that it does not pass for the skin whose number it already wears. Neither stops the pointer.
    /// </summary>
    private static void BuildLoadingLook(Scene scene, SceneObject overlay, Character figure, int cell)
    {
        var loading = UiKit.Node(scene, overlay, "cellLoading" + cell, RectNode.Fill(4, 4, 4, CaptionHeight), active: false);
        UiKit.Panel(loading, LoadingDimColour, 6);
        var ring = UiKit.Node(scene, loading, "cellLoadingRing" + cell, RectNode.At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40, 40)));
        Spinner.Build(scene, ring, block: 7);
        var sign = overlay.AddComponent<ShowWhile>();
        sign.Target = loading;
        sign.Condition = () => figure.IsLoadingImage;
    }

    /// <summary>The slot's colour, half opaque: the old figure stays visible behind it, faded.</summary>
    internal static readonly Rgba LoadingDimColour = Palette.PanelInset.WithAlpha(0.55f);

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

    private static void BuildPageControls(AppSceneContext c)
    {
        var scene = c.Scene;
        var grid = c.Grid;
        var row = c.PageControls;
        // Drawn icons rather than font glyphs, which are thin and sit low in the font's box.
        (string Name, string[] Icon, Action Press)[] buttons =
        [
            (nameof(SkinGrid.FirstPage), FirstRows, grid.FirstPage),
            (nameof(SkinGrid.PreviousePage), PreviousRows, grid.PreviousePage),
            (nameof(SkinGrid.ShufflePage), DiceRows, grid.ShufflePage),
            (nameof(SkinGrid.NextPage), NextRows, grid.NextPage),
        ];
        var dims = new SceneObject[buttons.Length];
        for (var i = 0; i < buttons.Length; i++)
        {
            var (name, icon, press) = buttons[i];
            var style = name == nameof(SkinGrid.ShufflePage) ? ButtonStyle.Secondary : ButtonStyle.Primary;
            var button = UiKit.Button(scene, row, name, UiKit.RowSlot(i, buttons.Length, 12), "", style, press, 30);
            var image = UiKit.Image(scene, button.Owner, name + "Icon", RectNode.Fill(12, 10, 12, 10 + UiKit.ButtonLip), PixelArt.Icon(icon, IconColour));
            image.PreserveAspect = true;
            dims[i] = Dim(scene, button.Owner, name);
        }
        grid.SetPageMarks(c.PageCountText, [dims[0], dims[1]], [dims[3]]);
    }

    /// <summary>
    /// A shade over a page button that cannot move from the page on show. It only looks so: it stops no pointer,
    /// and a press still reloads the page.
    /// </summary>
    private static SceneObject Dim(Scene scene, SceneObject button, string name)
    {
        var dim = UiKit.Node(scene, button, name + "Dim", RectNode.Fill(), active: false);
        UiKit.Panel(dim, DimColour, 6);
        return dim;
    }

    /// <summary>The ground's colour, mostly opaque, so that a dimmed button reads as sunk into it in either theme.</summary>
    internal static readonly Rgba DimColour = Palette.Ground.WithAlpha(0.62f);

    // The icons are drawn in the captions' white.
    internal static readonly Rgba32 IconColour = new(244, 246, 248);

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

    private static readonly string[] FigureRows =
    [
        "...###...",
        "...###...",
        "...###...",
        ".........",
        ".#######.",
        "#.#####.#",
        "#.#####.#",
        "#.#####.#",
        "..##.##..",
        "..##.##..",
        "..##.##..",
    ];

    private static readonly string[] FirstRows =
    [
        "##.....#",
        "##....##",
        "##...###",
        "##..####",
        "##.#####",
        "########",
        "##.#####",
        "##..####",
        "##...###",
        "##....##",
        "##.....#",
    ];

    private static readonly string[] PreviousRows =
    [
        ".....#",
        "....##",
        "...###",
        "..####",
        ".#####",
        "######",
        ".#####",
        "..####",
        "...###",
        "....##",
        ".....#",
    ];

    private static readonly string[] NextRows =
    [
        "#.....",
        "##....",
        "###...",
        "####..",
        "#####.",
        "######",
        "#####.",
        "####..",
        "###...",
        "##....",
        "#.....",
    ];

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

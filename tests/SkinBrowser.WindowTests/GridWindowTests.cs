using SkiaSharp;

namespace SkinBrowser.WindowTests;

/// <summary>
/// The skin browser in a real window on its embedded servers and demo content: one run taps past the welcome
/// screen, pages the grid once and opens the first skin of page 2, with a screenshot at each step. Canvas
/// coordinates below come from the grid's layout: the cells share the area from (12, 100) to (528, 770) in a
/// 3x3 grid with 8 units between cells; each cell's figure view fills it but for a 4-unit rim and the 34-unit
/// caption strip.
/// </summary>
public sealed class GridWindowTests : IClassFixture<GridWindowTests.BrowserRun>
{
    private static readonly SKColor Slot = new(0x1E, 0x25, 0x2E);
    private static readonly SKColor CaptionStrip = new(0x14, 0x19, 0x20);

    private readonly BrowserRun _run;

    public GridWindowTests(BrowserRun run)
    {
        _run = run;
    }

    [WindowFact]
    public void Every_cell_of_both_pages_draws_a_figure_over_its_slot_with_its_number_under_it()
    {
        var result = _run.Result;
        Assert.True(result.ExitCode == 0, result.Describe());
        foreach (var (name, first) in new[] { ("page1", 0), ("page2", 9) })
        {
            using var shot = new Screenshot(_run.Shot(name));
            for (var cell = 0; cell < 9; cell++)
            {
                var (left, top, right, bottom) = FigureView(cell);
                var view = shot.Region(0, 0, left, top, right, bottom).ToList();
                var figure = view.Count(p => !Screenshot.Near(p, Slot, 12));
                // A figure standing in the view covers a good part of it, but never all of it.
                Assert.InRange(figure, view.Count / 12, view.Count * 3 / 4);

                var caption = shot.Region(0, 0, left, bottom + 4, right, bottom + 30).ToList();
                Assert.True(caption.Count(p => Screenshot.Near(p, CaptionStrip, 6)) > caption.Count / 2, $"{name} cell {cell}: no caption strip");
                Assert.True(caption.Count(p => p.Red > 200 && p.Green > 200 && p.Blue > 200) > 20, $"{name} cell {cell}: no caption text");
            }
            Assert.Contains($"labelText0 text=\"{first}\"", result.Output);
            Assert.Contains($"labelText8 text=\"{first + 8}\"", result.Output);
        }
    }

    [WindowFact]
    public void The_next_page_draws_other_skins_in_every_cell()
    {
        using var page1 = new Screenshot(_run.Shot("page1"));
        using var page2 = new Screenshot(_run.Shot("page2"));
        for (var cell = 0; cell < 9; cell++)
        {
            var (left, top, right, bottom) = FigureView(cell);
            var before = Histogram(page1.Region(0, 0, left, top, right, bottom));
            var after = Histogram(page2.Region(0, 0, left, top, right, bottom));
            var shared = before.Keys.Intersect(after.Keys).Sum(k => Math.Min(before[k], after[k]));
            var total = Math.Max(before.Values.Sum(), 1);
            // Colours shared by the two figures, ignoring the slot, stay well below the whole figure.
            Assert.True(shared < total * 0.8, $"cell {cell}: {shared} of {total} figure pixels keep their colour");
        }
    }

    [WindowFact]
    public void Pressing_a_figure_opens_its_detail_view_with_a_large_crisp_figure()
    {
        var result = _run.Result;
        Assert.Contains("header text=\"Selected Skin\"", result.Output);
        Assert.Contains("showNumberText text=\"9\"", result.Output);
        using var shot = new Screenshot(_run.Shot("detail"));
        // The figure's view spans (46, 118) to (494, 622) inside its slot, over the row of the viewer's switches.
        var view = shot.Region(0, 0, 46, 118, 494, 622).ToList();
        var figure = view.Where(p => !Screenshot.Near(p, Slot, 12)).ToList();
        Assert.InRange(figure.Count, view.Count / 8, view.Count * 3 / 4);
        // A skin is a few dozen flat colours under a handful of face shades; smoothing would smear them into
        // thousands.
        Assert.True(figure.Select(p => (uint)p).Distinct().Count() < figure.Count / 20, "the figure's pixels look smoothed");
        // The grid is gone: no caption strip where the first cell's caption was.
        var oldCaption = shot.Region(0, 0, 20, 282, 176, 306).ToList();
        Assert.True(oldCaption.Count(p => Screenshot.Near(p, CaptionStrip, 6)) < oldCaption.Count / 4);
    }

    /// <summary>The figure view of a cell in canvas units: left, top, right, bottom.</summary>
    private static (float, float, float, float) FigureView(int cell)
    {
        const float Left = 12, Top = 100, Width = 516f / 3, Height = 670f / 3, Gap = 8;
        var x = Left + cell % 3 * Width + Gap / 2 + 4;
        var y = Top + cell / 3 * Height + Gap / 2 + 4;
        return (x, y, x + Width - Gap - 8, y + Height - Gap - 8 - 34 + 4);
    }

    private static Dictionary<uint, int> Histogram(IEnumerable<SKColor> pixels)
    {
        var counts = new Dictionary<uint, int>();
        foreach (var p in pixels)
        {
            if (Screenshot.Near(p, Slot, 12))
            {
                continue;
            }
            var key = (uint)p;
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        return counts;
    }

    /// <summary>One run of the app for all the tests of the class, made when the first of them asks.</summary>
    // The grid's figures turn; the setting stops them, so that every cell shows its figure near face on.
    public sealed class BrowserRun() : WindowRun(Script, "--set", "Rotator.rotateSpeed=0", "--set", "HouseAds.InterstitialCloseDelay=0")
    {
        private const string Script = """
            until Storage access 60
            click AllowPermission
            until Please Tap to Continue 60
            until Demo Skins 60
            tap 270 520
            wait 2
            screenshot {dir}/page1.png
            dump
            click NextPage
            wait 2
            # The first page turn brings up an interstitial; it is closed before the grid is looked at.
            click CloseAd
            frames 2
            screenshot {dir}/page2.png
            dump
            tap 98 196
            frames 10
            screenshot {dir}/detail.png
            dump
            quit
            """;
    }
}

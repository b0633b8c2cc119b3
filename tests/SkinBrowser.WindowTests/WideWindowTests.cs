using SkiaSharp;

namespace SkinBrowser.WindowTests;

/// <summary>
/// The browser in a landscape window of 1280x720: the grid keeps its portrait column at the left (540 by 960
/// canvas units, 405 pixels wide here) and a large figure of the first skin stands in the viewer beside it.
/// </summary>
public sealed class WideWindowTests : IClassFixture<WideWindowTests.WideRun>
{
    private static readonly SKColor Slot = new(0x1E, 0x25, 0x2E);

    private readonly WideRun _run;

    public WideWindowTests(WideRun run)
    {
        _run = run;
    }

    [WindowFact]
    public void The_grid_keeps_its_column_and_a_large_figure_stands_beside_it()
    {
        var result = _run.Result;
        Assert.True(result.ExitCode == 0, result.Describe());
        using var bitmap = SKBitmap.Decode(_run.Shot("wide"));
        Assert.Equal((1280, 720), (bitmap.Width, bitmap.Height));

        // The column's nine cards end at its right edge; beside it lies the viewer's card.
        var cardsRight = Enumerable.Range(380, 25).Count(x => Near(bitmap.GetPixel(x, 150), Slot));
        Assert.True(cardsRight > 5, "no card at the column's right side");
        var viewer = Pixels(bitmap, 420, 20, 1260, 700).ToList();
        var stage = viewer.Count(p => Near(p, Slot));
        var figure = viewer.Count(p => !Near(p, Slot) && p.Red + p.Green + p.Blue > 120);
        Assert.True(stage > viewer.Count / 3, $"no viewer card beside the column ({stage} of {viewer.Count})");
        // A figure some 400 pixels tall covers a good part of the viewer.
        Assert.True(figure > viewer.Count / 20, $"no large figure in the viewer ({figure} of {viewer.Count})");
        Assert.Contains("skinPreviewCaption text=\"0\"", result.Output);
    }

    private static IEnumerable<SKColor> Pixels(SKBitmap bitmap, int left, int top, int right, int bottom)
    {
        for (var y = top; y < bottom; y += 2)
        {
            for (var x = left; x < right; x += 2)
            {
                yield return bitmap.GetPixel(x, y);
            }
        }
    }

    private static bool Near(SKColor a, SKColor b) => Screenshot.Near(a, b, 12);

    public sealed class WideRun() : WindowRun(Script, "--window-size", "1280x720", "--set", "Rotator.rotateSpeed=0")
    {
        private const string Script = """
            until Storage access 60
            click AllowPermission
            until Please Tap to Continue 60
            until Demo Skins 60
            tap 270 520
            until "Preview shows skin" 30
            screenshot {dir}/wide.png
            dump
            quit
            """;
    }
}

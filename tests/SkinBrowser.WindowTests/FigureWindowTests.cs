using SkiaSharp;
using static SkinBrowser.WindowTests.PaintedSkin;
using Face = SkinBrowser.Skin.BoxFace;
using Part = SkinBrowser.Skin.SkinPart;

namespace SkinBrowser.WindowTests;

/// <summary>
/// The three player models drawn in a real window, front and back, wearing <see cref="PaintedSkin"/>s. The demo's figure showcase is shown full screen, one model per third of the window, each
/// viewport's camera at (0, 16, 68) looking at (0, 16, 0) with a 30 degree field of view, the figures
/// standing still. Each checked point is a quadrant's middle projected through that camera.
/// </summary>
public sealed class FigureWindowTests : IClassFixture<FigureWindowTests.FigureRuns>
{
    private const int Tolerance = 10;

    private readonly FigureRuns _runs;

    public FigureWindowTests(FigureRuns runs)
    {
        _runs = runs;
    }

    private enum Model
    {
        Classic,
        Slim,
        Legacy,
    }

    [WindowFact]
    public void EveryFrontFaceShowsItsOwnQuadrantsUprightAndUnmirrored() => CheckSide(back: false);

    [WindowFact]
    public void EveryBackFaceShowsItsOwnQuadrantsUprightAndUnmirrored() => CheckSide(back: true);

    private void CheckSide(bool back)
    {
        var run = back ? _runs.Back : _runs.Front;
        Assert.True(run.Result.ExitCode == 0, run.Result.Describe());
        using var shot = new Screenshot(run.Shot);
        Assert.Equal((540, 960), (shot.Width, shot.Height));
        var failures = new List<string>();
        foreach (var model in Enum.GetValues<Model>())
        {
            foreach (var part in Enum.GetValues<Part>())
            {
                foreach (var (point, expected, what) in Expectations(model, part, back))
                {
                    var (x, y) = Project(point, (int)model);
                    var actual = shot.At(0, 0, x, y);
                    if (!Screenshot.Near(actual, expected, Tolerance))
                    {
                        failures.Add($"{model} {what} at ({x:0.#}, {y:0.#}): {actual}, expected {expected}");
                    }
                }
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>The points of one part's visible face (front, or back when turned round) and the colours that
    /// must show there: the inner layer's quadrants where no outer layer covers them, the outer layer's right half.</summary>
    private static IEnumerable<((float X, float Y, float Z) Point, SKColor Colour, string What)> Expectations(Model model, Part part, bool back)
    {
        var face = back ? Face.Back : Face.Front;
        var legacy = model == Model.Legacy;
        var hasOuter = !legacy || part == Part.Head;
        var (min, max) = InnerBox(part, model == Model.Slim);
        var width = FaceWidth(part, model == Model.Slim);
        foreach (var right in new[] { false, true })
        {
            foreach (var lower in new[] { false, true })
            {
                if (!hasOuter || !right)
                {
                    var colour = legacy && part is Part.LeftArm or Part.LeftLeg
                        // The old layout's left limbs are the mirror image of the right ones.
                        ? Colour(part == Part.LeftArm ? Part.RightArm : Part.RightLeg, false, face, !right, lower)
                        : Colour(part, false, face, right, lower);
                    yield return (QuadrantMiddle(min, max, width, right, lower, back), colour, $"{part} {face} {(right ? "right" : "left")} {(lower ? "lower" : "upper")}");
                }
                if (hasOuter && right)
                {
                    var grow = part == Part.Head ? 0.5f : 0.25f;
                    var outerMin = (min.X - grow, min.Y - grow, min.Z - grow);
                    var outerMax = (max.X + grow, max.Y + grow, max.Z + grow);
                    yield return (QuadrantMiddle(outerMin, outerMax, width, right, lower, back), Colour(part, true, face, right, lower), $"{part} outer {face} right {(lower ? "lower" : "upper")}");
                }
            }
        }
    }

    /// <summary>
    /// Where the middle of a quadrant of the front (or, turned round, the back) face appears in the world. A
    /// face's image reads left to right as seen from outside, so turning the figure round about the vertical
    /// axis puts the back face's left edge, on the figure's own left side, on the viewer's left.
    /// </summary>
    private static (float X, float Y, float Z) QuadrantMiddle((float X, float Y, float Z) min, (float X, float Y, float Z) max, int columns, bool right, bool lower, bool back)
    {
        var leftColumns = (columns + 1) / 2;
        var unit = (max.X - min.X) / columns;
        var across = right ? leftColumns + (columns - leftColumns) / 2f : leftColumns / 2f;
        var height = max.Y - min.Y;
        var y = lower ? min.Y + height / 4 : max.Y - height / 4;
        return back
            ? (-max.X + across * unit, y, -min.Z)
            : (min.X + across * unit, y, max.Z);
    }

    /// <summary>Screen position (canvas units of the 540x960 window) of a world point in showcase viewport <paramref name="row"/>.</summary>
    private static (float X, float Y) Project((float X, float Y, float Z) p, int row)
    {
        const float ViewportWidth = 540, ViewportHeight = 320;
        var tan = MathF.Tan(15 * MathF.PI / 180);
        var depth = 68 - p.Z;
        var ndcX = p.X / (depth * tan * (ViewportWidth / ViewportHeight));
        var ndcY = (p.Y - 16) / (depth * tan);
        return ((ndcX + 1) / 2 * ViewportWidth, row * ViewportHeight + (1 - ndcY) / 2 * ViewportHeight);
    }

    /// <summary>The game's boxes: one unit per skin pixel, feet on y = 0, facing +z, the figure's right side toward −x.</summary>
    private static ((float X, float Y, float Z) Min, (float X, float Y, float Z) Max) InnerBox(Part part, bool slim)
    {
        var arm = slim ? 3 : 4;
        return part switch
        {
            Part.Head => ((-4, 24, -4), (4, 32, 4)),
            Part.Body => ((-4, 12, -2), (4, 24, 2)),
            Part.RightArm => ((-4 - arm, 12, -2), (-4, 24, 2)),
            Part.LeftArm => ((4, 12, -2), (4 + arm, 24, 2)),
            Part.RightLeg => ((-4, 0, -2), (0, 12, 2)),
            _ => ((0, 0, -2), (4, 12, 2)),
        };
    }

    private static int FaceWidth(Part part, bool slim) => part switch
    {
        Part.Head or Part.Body => 8,
        Part.RightArm or Part.LeftArm => slim ? 3 : 4,
        _ => 4,
    };

    /// <summary>The two runs of the app (figures facing the viewer, and turned round), made when a test first asks.</summary>
    public sealed class FigureRuns : IDisposable
    {
        private const string Script = """
            until "shown on player64x64" 10
            until "shown on playerSlim" 10
            until "shown on player64x32" 10
            frames 3
            screenshot {dir}/figures.png
            quit
            """;

        private readonly string _skins = Directory.CreateTempSubdirectory("skinbrowser-faces-").FullName;
        private readonly Lazy<Run> _front;
        private readonly Lazy<Run> _back;

        public FigureRuns()
        {
            _front = new(() => Start(0));
            _back = new(() => Start(180));
        }

        public Run Front => _front.Value;

        public Run Back => _back.Value;

        public void Dispose()
        {
            Directory.Delete(_skins, recursive: true);
        }

        private Run Start(int yaw)
        {
            var files = new Dictionary<Model, string>();
            foreach (var model in Enum.GetValues<Model>())
            {
                files[model] = Path.Combine(_skins, model + ".png");
                if (!File.Exists(files[model]))
                {
                    PaintedSkin.Write(files[model], model == Model.Slim, model == Model.Legacy ? 32 : 64);
                }
            }
            var result = App.Run(Script, WindowRun.OnDisplay,
                "--fast", "--demo",
                "--set", "FigureShowcase.fullScreen=true",
                "--set", "FigureShowcase.turning=false",
                "--set", "FigureShowcase.yaw=" + yaw,
                "--set", "FigureShowcase.classicSkin=" + files[Model.Classic],
                "--set", "FigureShowcase.slimSkin=" + files[Model.Slim],
                "--set", "FigureShowcase.legacySkin=" + files[Model.Legacy]);
            return new Run(result, Path.Combine(result.Folder, "figures.png"));
        }
    }

    public sealed record Run(App.Result Result, string Shot);
}

using System.Diagnostics;
using System.Globalization;
using Managers;

namespace SkinBrowser.Benchmarks;

/// <summary>
/// <c>window grid [FRAMES] [ROUNDS] [SHOTS_DIR]</c>, in a real window (run under a display, e.g. <c>xvfb-run -a</c>): the
/// app's real grid and detail view beside the same pictures drawn directly with raylib
/// (<see cref="DirectPicture"/>), in one window and one run. Each screen runs ROUNDS rounds of FRAMES unpaced
/// frames of the app followed by as many of the direct drawing, so that both see the same load on the machine;
/// the medians over all rounds and their ratio are printed. With SHOTS_DIR, each screen is saved there as the
/// app draws it and as the direct drawing does, to show that both draw the same picture.
/// </summary>
public static class GridRuns
{
    public static bool TryRun(string[] args)
    {
        if (args is not ["window", "grid", ..])
        {
            return false;
        }
        var frames = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 100;
        var rounds = args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 12;
        var shots = args.Length > 4 ? args[4] : null;
        using var app = AppWindow.Start();
        app.Run("frames 60");
        var grid = Compare(app, frames, rounds, shots, "grid");
        Print("full grid", grid, "the same picture drawn directly");

        // The middle of the first cell opens its skin.
        app.Run("tap 98 196\nframes 60");
        if (SceneManager.instance?.Detail.IsShown != true)
        {
            throw new InvalidOperationException("The detail view did not open.");
        }
        var detail = Compare(app, frames, rounds, shots, "detail");
        Print("detail view", detail, "the same picture drawn directly");
        return true;
    }

    private static (double App, double Direct, string Rounds, long AllocatedPerFrame) Compare(AppWindow app, int frames, int rounds, string? shots, string name)
    {
        var appTimes = new List<double>();
        var directTimes = new List<double>();
        var perRound = new List<string>();
        using var picture = DirectPicture.Capture(app.Engine.Scene);
        var watch = new Stopwatch();
        long directFrame = 0;
        long allocated = 0;
        for (var round = 0; round < rounds; round++)
        {
            var appRound = new double[frames];
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < frames; i++)
            {
                watch.Restart();
                app.Engine.Frame();
                appRound[i] = watch.Elapsed.TotalMilliseconds;
            }
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            var directRound = new double[frames];
            for (var i = 0; i < frames; i++)
            {
                watch.Restart();
                picture.Draw(directFrame++);
                directRound[i] = watch.Elapsed.TotalMilliseconds;
            }
            appTimes.AddRange(appRound);
            directTimes.AddRange(directRound);
            perRound.Add(string.Create(CultureInfo.InvariantCulture, $"{Median(appRound):0.00}/{Median(directRound):0.00}"));
        }
        if (shots is not null)
        {
            Directory.CreateDirectory(shots);
            app.Run($"screenshot {Path.Combine(shots, name + "-app.png")}");
            picture.Draw(directFrame, Path.Combine(shots, name + "-direct.png"));
        }
        return (Median(appTimes), Median(directTimes), string.Join(" ", perRound), allocated / (frames * (long)rounds));
    }

    private static void Print(string what, (double App, double Direct, string Rounds, long AllocatedPerFrame) result, string yardstick) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what}: app median {result.App:0.00} ms, {yardstick} {result.Direct:0.00} ms, ratio {result.App / result.Direct:0.00}; " +
            $"the app allocates {result.AllocatedPerFrame} B a frame on the main thread (app/direct by round: {result.Rounds})"));

    private static double Median(IEnumerable<double> times)
    {
        var sorted = times.Order().ToArray();
        return sorted[sorted.Length / 2];
    }
}

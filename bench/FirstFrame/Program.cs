using System.Diagnostics;
using System.Globalization;

namespace FirstFrame;

/// <summary>
/// <c>FirstFrame ROUNDS APP_DLL BARE_DLL [APP_ARGUMENTS...]</c>, under <c>xvfb-run -a</c>: starts the app
/// (<c>dotnet APP_DLL APP_ARGUMENTS</c>, over a fresh data folder each time) and the bare Raylib-cs window
/// (<c>dotnet BARE_DLL</c>) in turn, ROUNDS times each, and times each from the process's start to the first
/// frame it draws, as the screen shows it: reading a column and a row of the screen every 2 ms until a pixel is
/// neither black nor the screen's colour before the start. For the app it also times its first frame of its
/// own picture, a pixel that is not the window's clear colour either (the window's first frame, which builds
/// shaders, is in that colour). Prints each time, the medians and their ratio.
/// </summary>
public static class Program
{
    // The app window's clear colour, which its warm-up frame shows.
    private const uint ClearColour = 0x0C0C10;
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(30);

    public static int Main(string[] args)
    {
        if (args.Length < 3 || !int.TryParse(args[0], CultureInfo.InvariantCulture, out var rounds))
        {
            Console.Error.WriteLine("usage: FirstFrame ROUNDS APP_DLL BARE_DLL [APP_ARGUMENTS...]");
            return 2;
        }
        var app = new List<(double Any, double Own)>();
        var bare = new List<double>();
        for (var round = 0; round < rounds; round++)
        {
            var data = Directory.CreateTempSubdirectory("first-frame-").FullName;
            try
            {
                var times = Time(args[1], ["--data-dir", data, .. args[3..]], [0, ClearColour]);
                app.Add((times[0], times[1]));
            }
            finally
            {
                Directory.Delete(data, recursive: true);
            }
            bare.Add(Time(args[2], ["30"], [0])[0]);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"round {round + 1}: app {app[^1].Any:0} ms to its first frame, {app[^1].Own:0} ms to its own picture; bare window {bare[^1]:0} ms"));
        }
        var appAny = Median(app.Select(t => t.Any));
        var appOwn = Median(app.Select(t => t.Own));
        var bareMedian = Median(bare);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"medians over {rounds} rounds: app {appAny:0} ms to its first frame ({appAny / bareMedian:0.00}x), {appOwn:0} ms to its own picture ({appOwn / bareMedian:0.00}x); bare Raylib-cs window {bareMedian:0} ms"));
        return 0;
    }

    /// <summary>
    /// Milliseconds from starting <c>dotnet DLL ARGUMENTS</c> to the first drawn pixel outside the black and the
    /// first of <paramref name="overlooked"/>, then outside all of them; the process is ended afterwards.
    /// </summary>
    private static double[] Time(string dll, string[] arguments, uint[] overlooked)
    {
        using var any = new ScreenProbe([overlooked[0]]);
        using var own = new ScreenProbe(overlooked);
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(dll);
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        var watch = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var times = new double[overlooked.Length > 1 ? 2 : 1];
        var probes = overlooked.Length > 1 ? new[] { any, own } : [any];
        var next = 0;
        try
        {
            while (next < probes.Length)
            {
                if (watch.Elapsed > Timeout || process.HasExited)
                {
                    throw new InvalidOperationException($"dotnet {dll} drew nothing within {Timeout.TotalSeconds} s (exited: {process.HasExited}).");
                }
                while (next < probes.Length && probes[next].SeesDrawing())
                {
                    times[next++] = watch.Elapsed.TotalMilliseconds;
                }
                Thread.Sleep(2);
            }
        }
        finally
        {
            process.Kill();
            process.WaitForExit();
        }
        return times;
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }
}

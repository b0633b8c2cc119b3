using System.Diagnostics;
using System.Globalization;
using Managers;
using Raylib_cs;
using SkinBrowser.Platform.Desktop;

namespace SkinBrowser.Benchmarks;

/// <summary>
/// <c>window idle [SECONDS]</c>, in a real window (run under a display, e.g. <c>xvfb-run -a</c>): the CPU the
/// whole process spends, in cores, while nothing is touched and frames are paced at 60 a second: the app's grid
/// beside the same picture drawn directly with raylib (<see cref="DirectPicture"/>) and beside its nine figures
/// alone drawn directly, taking turns so that all see the same load on the machine; then a bare window that
/// only clears, the grid with its figures hidden (the 2D screen alone), and the grid while the window is
/// unmapped (<c>xdotool windowunmap</c>) and once it is mapped again. Each line says how many frames the app
/// drew and how many of those painted its 2D picture anew.
/// </summary>
public static class IdleRuns
{
    public static bool TryRun(string[] args)
    {
        if (args is not ["window", "idle", ..])
        {
            return false;
        }
        var seconds = args.Length > 2 ? double.Parse(args[2], CultureInfo.InvariantCulture) : 10;
        using var app = AppWindow.Start();
        var backend = (RaylibBackend)app.Engine.Backend;
        backend.TargetFps = 60;
        app.Run("frames 60");
        using var picture = DirectPicture.Capture(app.Engine.Scene);
        long directFrame = 0;
        var grid = new List<Sample>();
        var direct = new List<Sample>();
        var figuresOnly = new List<Sample>();
        for (var round = 0; round < 2; round++)
        {
            grid.Add(Measure(seconds / 2, app.Engine.Frame, backend));
            direct.Add(Measure(seconds / 2, () => picture.Draw(directFrame++), backend));
            figuresOnly.Add(Measure(seconds / 2, () => picture.Draw(directFrame++, figuresOnly: true), backend));
        }
        var app60 = Sample.Sum(grid);
        var direct60 = Sample.Sum(direct);
        var figures60 = Sample.Sum(figuresOnly);
        Print("idle grid", app60);
        Print("the same picture drawn directly", direct60);
        Print("its nine figures alone drawn directly", figures60);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"idle grid / the picture drawn directly: {app60.Cores / direct60.Cores:0.00}; idle grid / the figures alone drawn directly: {app60.Cores / figures60.Cores:0.00}"));
        Print("a bare window that only clears", Measure(seconds, () =>
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.EndDrawing();
        }, backend));

        var viewports = SceneManager.instance!.Grid.Figures.Select(c => c.Owner.Parent!).ToArray();
        foreach (var viewport in viewports)
        {
            viewport.SetActive(false);
        }
        Print("the grid without its figures (the 2D screen)", Measure(seconds, app.Engine.Frame, backend));
        foreach (var viewport in viewports)
        {
            viewport.SetActive(true);
        }

        if (WindowId() is not { } window)
        {
            Console.WriteLine("unmapped window: not measured (xdotool did not find the window)");
            return true;
        }
        Xdotool("windowunmap", "--sync", window);
        var hidden = Measure(seconds, app.Engine.Frame, backend);
        Xdotool("windowmap", "--sync", window);
        Print("the grid in an unmapped window", hidden);
        Print("the grid mapped again", Measure(Math.Min(seconds, 2), app.Engine.Frame, backend));
        return true;
    }

    private static Sample Measure(double seconds, Action frame, RaylibBackend backend)
    {
        var process = Process.GetCurrentProcess();
        process.Refresh();
        var cpuBefore = process.TotalProcessorTime;
        var (drawnBefore, repaintedBefore) = backend.DrawnFrames;
        var watch = Stopwatch.StartNew();
        var turns = 0;
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            frame();
            turns++;
        }
        process.Refresh();
        var (drawn, repainted) = backend.DrawnFrames;
        return new Sample((process.TotalProcessorTime - cpuBefore).TotalSeconds, watch.Elapsed.TotalSeconds, turns, drawn - drawnBefore, repainted - repaintedBefore);
    }

    private static void Print(string what, Sample sample) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what}: {sample.Cores:0.000} cores ({sample.Cpu:0.00} s of CPU over {sample.Wall:0.0} s), {sample.Turns / sample.Wall:0.0} loop turns a second; " +
            $"the app drew {sample.Drawn} frames, {sample.Repainted} of them with its 2D picture painted anew"));

    /// <summary>The window of this process, as xdotool names it; none without xdotool.</summary>
    private static string? WindowId() =>
        Xdotool("search", "--pid", Environment.ProcessId.ToString(CultureInfo.InvariantCulture))?
            .Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault();

    private static string? Xdotool(params string[] arguments)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo("xdotool", arguments) { RedirectStandardOutput = true, UseShellExecute = false })!;
            var output = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            return process.ExitCode == 0 ? output : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    private readonly record struct Sample(double Cpu, double Wall, int Turns, long Drawn, long Repainted)
    {
        public double Cores => Cpu / Wall;

        public static Sample Sum(IEnumerable<Sample> samples) =>
            samples.Aggregate(default(Sample), (a, b) => new Sample(a.Cpu + b.Cpu, a.Wall + b.Wall, a.Turns + b.Turns, a.Drawn + b.Drawn, a.Repainted + b.Repainted));
    }
}

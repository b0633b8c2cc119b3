using System.Diagnostics;
using System.Globalization;
using System.Numerics;

#pragma warning disable RS0030 // A scripted run paces its frames to real time, standing in for a display's refresh.

namespace SkinBrowser.Platform.Scripting;

/// <summary>
/// Drives an engine through a script. Each frame advances the step clock by one 60 Hz step, so "wait 1"
/// ends on the frame that saw exactly 1.0 s. Frames are paced to real time unless <see cref="Fast"/>,
/// so network replies arrive as they would on a device.
/// </summary>
public sealed class ScriptRunner
{
    /// <summary>
    /// Must agree with the factor 60 by which Run and RunUntil turn seconds into frames.
    /// </summary>
    private const double FrameSeconds = 1.0 / 60;
    private readonly Engine _engine;
    private readonly TextWriter _output;
    /// <summary>
    /// Starts with the runner, not with Run, so time spent between the two counts as lag that the
    /// first frames make up without waiting.
    /// </summary>
    private readonly Stopwatch _pace = Stopwatch.StartNew();
    private long _pacedFrames;

    public ScriptRunner(Engine engine, TextWriter output)
    {
        _engine = engine;
        _output = output;
    }

    /// <summary>Run frames as fast as possible instead of at 60 per second.</summary>
    public bool Fast { get; init; }

    /// <summary>The backend paces frames itself (a window with a target frame rate).</summary>
    public bool BackendPaces { get; init; }

    /// <summary>Runs the commands; returns the process exit code (0, or 1 when an until timed out).</summary>
    public int Run(IReadOnlyList<ScriptCommand> commands)
    {
        foreach (var command in commands)
        {
            if (_engine.Backend.CloseRequested)
            {
                return 0;
            }
            switch (command.Kind)
            {
                case ScriptCommandKind.Wait:
                    RunFrames((int)Math.Round(command.Number * 60));
                    break;
                case ScriptCommandKind.Frames:
                    RunFrames((int)command.Number);
                    break;
                case ScriptCommandKind.Until:
                    if (!RunUntil(command.Text, command.Number))
                    {
                        _output.WriteLine($"until: \"{command.Text}\" did not appear within {command.Number.ToString(CultureInfo.InvariantCulture)} s (script line {command.Line})");
                        return 1;
                    }
                    break;
                case ScriptCommandKind.Tap:
                    _engine.Services.Input.Tap(new Vector2(command.X, command.Y));
                    RunFrames(1);
                    break;
                case ScriptCommandKind.Click:
                    _engine.Services.Input.Click(command.Text);
                    RunFrames(1);
                    break;
                case ScriptCommandKind.Key:
                    _engine.Services.Input.PressKey(command.Key);
                    RunFrames(1);
                    break;
                case ScriptCommandKind.Type:
                    _engine.Services.Input.Type(command.Text);
                    RunFrames(1);
                    break;
                case ScriptCommandKind.Drop:
                    // The same event a window's file drop gives, with the path made absolute against the run's folder.
                    _engine.Services.Input.DropFile(Path.GetFullPath(command.Text));
                    RunFrames(1);
                    break;
                case ScriptCommandKind.Dump:
                    _engine.Layout();
                    foreach (var line in SceneDump.VisibleLines(_engine.Scene))
                    {
                        _output.WriteLine(line);
                    }
                    break;
                case ScriptCommandKind.Stats:
                    WriteStats();
                    break;
                case ScriptCommandKind.Screenshot:
                    if (!Screenshot(command.Text, out var problem))
                    {
                        _output.WriteLine($"screenshot: {command.Text} could not be written: {problem} (script line {command.Line})");
                        return 1;
                    }
                    break;
                case ScriptCommandKind.Quit:
                    return 0;
                default:
                    throw new InvalidOperationException(command.Kind.ToString());
            }
        }
        return 0;
    }

    private void RunFrames(int count)
    {
        // The close request is looked at before each frame, so a long wait ends early; a count of
        // 0 runs nothing.
        for (var i = 0; i < count && !_engine.Backend.CloseRequested; i++)
        {
            _engine.Frame();
            Pace();
        }
    }

    /// <summary>
    /// Looks before the first frame and again after each one. With 0.5 s the limit is 30: up to 30
    /// frames run and the text is looked for 31 times. With 0 s it is looked for once and no frame
    /// runs.
    /// </summary>
    private bool RunUntil(string text, float seconds)
    {
        // Counted in frames rather than game time, so that a frozen time scale cannot make the wait endless.
        var frames = 0L;
        var limit = (long)Math.Round(seconds * 60.0);
        while (!Seen(text))
        {
            // A close request fails the wait just as a timeout does, so Run reports it and returns
            // 1.
            if (frames++ >= limit || _engine.Backend.CloseRequested)
            {
                return false;
            }
            _engine.Frame();
            Pace();
        }
        return true;
    }

    private bool Seen(string text)
    {
        foreach (var shown in SceneDump.VisibleTexts(_engine.Scene))
        {
            // Part of a shown text is enough, and case counts.
            if (shown.Contains(text, StringComparison.Ordinal))
            {
                return true;
            }
        }
        // Asked after the scene, so a text that reached the log but not the screen also ends an
        // until.
        return _engine.Services.Log.Contains(text);
    }

    private void Pace()
    {
        // Counted even when no pause follows, before the early return.
        _pacedFrames++;
        if (Fast || BackendPaces)
        {
            return;
        }
        // Due times are measured from the stopwatch's start, not from the last frame, so small
        // errors do not add up. Frame 60 is due at 1.0 s: at 0.99 s it waits 10 ms, while at 1.2 s
        // it does not wait, and later frames run without pause until the schedule is caught up.
        var due = _pacedFrames * FrameSeconds;
        var ahead = due - _pace.Elapsed.TotalSeconds;
        // A lead of 1 ms or less is not waited out; it carries over into the next frame's
        // reckoning.
        if (ahead > 0.001)
        {
            // Scripted runs stand in for a device's display refresh; only here may a frame wait on the wall clock.
            using var pause = new ManualResetEventSlim(false);
            pause.Wait(TimeSpan.FromSeconds(ahead));
        }
    }

    private void WriteStats()
    {
        var times = _engine.TakeFrameTimes();
        // The picks below rely on ascending order.
        Array.Sort(times);
        string Ms(double v) => v.ToString("0.000", CultureInfo.InvariantCulture) + "ms";
        // For an even count this is the upper of the two middle values: index 2 of 4. Without any
        // times, all three figures are 0.
        var median = times.Length == 0 ? 0 : times[times.Length / 2];
        // Nearest rank: 150 times give 148.5, rounded up to 149, hence index 148.
        var p99 = times.Length == 0 ? 0 : times[Math.Min(times.Length - 1, (int)Math.Ceiling(times.Length * 0.99) - 1)];
        var max = times.Length == 0 ? 0 : times[^1];
        // Passing false forces no collection, so the heap figure can include garbage not yet
        // collected.
        _output.WriteLine($"stats: frames={times.Length} median={Ms(median)} p99={Ms(p99)} max={Ms(max)} textures={_engine.Backend.LiveTextures} heap={GC.GetTotalMemory(false)}");
    }

    private bool Screenshot(string path, out string problem)
    {
        problem = "";
        var image = _engine.Backend.CaptureScreen();
        if (image is null)
        {
            // A backend with no image to give is reported but counts as success, so the same
            // script also runs without a window.
            _output.WriteLine($"screenshot: no window to capture ({path} not written)");
            return true;
        }
        try
        {
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            // The folder is created first because writing a file does not create missing folders.
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
            File.WriteAllBytes(full, ImageCodec.EncodePng(image));
            _output.WriteLine($"screenshot: {full}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // The message goes back to Run, which prints it with the script line and returns 1.
            problem = e.Message;
            return false;
        }
    }
}

using System.ComponentModel;
using System.Diagnostics;

namespace SkinBrowser.Platform;

/// <summary>
/// Starts a program with an argument list (never through a shell) off the main thread and leaves it running.
/// Where the machine has <c>setsid</c> the program runs in a session of its own, so that it outlives the app
/// and a Ctrl+C in the app's terminal does not reach it. The child reads an empty standard input, so it never
/// takes a script's input, and keeps the app's output.
/// For a short while after the start the exit is watched: a program that ends at once with a nonzero code is a
/// failure (a launcher that cannot start the game, a URL opener without a browser); one still running after
/// the watch, or one that handed over and ended with 0, has started.
/// </summary>
public static class DetachedProgram
{
    public static readonly TimeSpan DefaultWatch = TimeSpan.FromSeconds(2);

    /// <summary>util-linux's program that runs another in a new session.</summary>
    public const string SessionStarter = "setsid";

    /// <summary>Errno of a missing executable, as the runtime reports it.</summary>
    private const int NoSuchFile = 2;

    /// <param name="notFoundExitCode">An exit code by which the program says it found nothing to hand over to
    /// (an opener without a browser): ending at once with it counts as <see cref="ProgramStartStatus.NotFound"/>.</param>
    public static ProgramStart Start(string program, IReadOnlyList<string> arguments, TimeSpan? watch = null, int? notFoundExitCode = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(program);
        ArgumentNullException.ThrowIfNull(arguments);
        var start = new ProgramStart(string.Join(' ', [program, .. arguments]));
        var window = watch ?? DefaultWatch;
        string[] copy = [.. arguments];
        _ = Task.Run(() => RunAsync(program, copy, start, window, notFoundExitCode));
        return start;
    }

    private static async Task RunAsync(string program, string[] arguments, ProgramStart start, TimeSpan window, int? notFoundExitCode)
    {
        if (ProgramPath.Find(program) is not { } resolved)
        {
            start.Settle(ProgramStartStatus.NotFound, $"{program} is not an executable file on PATH");
            return;
        }
        // "--wait" only matters should setsid have to fork: its exit status is then still the program's.
        var info = ProgramPath.Find(SessionStarter) is { } setsid
            ? StartInfo(setsid, ["--wait", resolved, .. arguments])
            : StartInfo(resolved, arguments);
        Process? process;
        try
        {
            process = Process.Start(info);
        }
        catch (Win32Exception e)
        {
            start.Settle(e.NativeErrorCode == NoSuchFile ? ProgramStartStatus.NotFound : ProgramStartStatus.Failed, e.Message);
            return;
        }
        catch (Exception e) when (e is InvalidOperationException or PlatformNotSupportedException)
        {
            start.Settle(ProgramStartStatus.Failed, e.Message);
            return;
        }
        if (process is null)
        {
            start.Settle(ProgramStartStatus.Failed, "the program did not start");
            return;
        }
        using (process)
        {
            try
            {
                process.StandardInput.Close();
            }
            catch (IOException)
            {
                // A child that already closed its input has nothing more to read.
            }
            using var watch = new CancellationTokenSource(window);
            try
            {
                await process.WaitForExitAsync(watch.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                start.Settle(ProgramStartStatus.Started);
                return;
            }
            var code = process.ExitCode;
            if (code == 0)
            {
                start.Settle(ProgramStartStatus.Started, "", code);
            }
            else
            {
                var status = code == notFoundExitCode ? ProgramStartStatus.NotFound : ProgramStartStatus.Failed;
                start.Settle(status, $"exited at once with code {code}", code);
            }
        }
    }

    private static ProcessStartInfo StartInfo(string program, IReadOnlyList<string> arguments)
    {
        var info = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
        };
        foreach (var argument in arguments)
        {
            info.ArgumentList.Add(argument);
        }
        return info;
    }
}

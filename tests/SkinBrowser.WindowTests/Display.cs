using System.Diagnostics;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using SkinBrowser.Platform;
using SkinBrowser.Tests.Platform;

namespace SkinBrowser.WindowTests;

/// <summary>
/// The X display the window tests draw on: the one in DISPLAY when set, otherwise an Xvfb server started here
/// on a free display number and stopped when the tests are done.
/// </summary>
public sealed class Display : IDisposable
{
    private static readonly Lazy<Display> Shared = new(() => new Display());
    private readonly Process? _server;

    private Display()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            Name = existing;
            return;
        }
        (_server, Name) = StartXvfb();
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Dispose();
    }

    /// <summary>The display name to put in a child's DISPLAY, e.g. ":93".</summary>
    public string Name { get; }

    public static Display Instance => Shared.Value;

    /// <summary>Whether a display can be had, and if not, why not.</summary>
    public static bool IsPossible(out string reason)
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            reason = "";
            return true;
        }
        if (ProgramPath.Find("Xvfb") is not null)
        {
            reason = "";
            return true;
        }
        reason = "No display: DISPLAY is not set and Xvfb is not installed (apt-get install xvfb).";
        return false;
    }

    public void Dispose()
    {
        if (_server is null || _server.HasExited)
        {
            return;
        }
        // A terminated server removes its lock file and socket; a killed one leaves them behind.
        _ = Terminate(_server.Id, SignalTerminate);
        if (!_server.WaitForExit(5000))
        {
            _server.Kill();
            _server.WaitForExit(5000);
        }
    }

    private static (Process, string) StartXvfb()
    {
        var xvfb = ProgramPath.Find("Xvfb") ?? throw new InvalidOperationException("Xvfb is not installed.");
        // Above the numbers xvfb-run and desktops take (xvfb-run -a starts at :99), so the two never race for one.
        for (var number = 150; number < 250; number++)
        {
            var socket = $"/tmp/.X11-unix/X{number}";
            if (InUse(number))
            {
                continue;
            }
            var start = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var argument in new[] { $":{number}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-noreset" })
            {
                start.ArgumentList.Add(argument);
            }
            var server = Process.Start(start)!;
            server.BeginErrorReadLine();
            server.BeginOutputReadLine();
            Poll.Until(() => server.HasExited || Accepts(socket), 10);
            if (!server.HasExited && Accepts(socket))
            {
                return (server, $":{number}");
            }
            // Another server took the number first, or this one failed: try the next.
            if (!server.HasExited)
            {
                server.Kill();
            }
            server.Dispose();
        }
        throw new InvalidOperationException("Xvfb could not be started on any display from :150 to :249.");
    }

    /// <summary>A display number is taken while its lock file names a live process (stale locks are reused by Xvfb).</summary>
    private static bool InUse(int number)
    {
        var lockFile = $"/tmp/.X{number}-lock";
        if (!File.Exists(lockFile))
        {
            return false;
        }
        try
        {
            return !int.TryParse(File.ReadAllText(lockFile).Trim(), out var pid) || Terminate(pid, 0) == 0;
        }
        catch (IOException)
        {
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return true;
        }
    }

    private static bool Accepts(string socketPath)
    {
        if (!File.Exists(socketPath))
        {
            return false;
        }
        try
        {
            using var probe = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            probe.Connect(new UnixDomainSocketEndPoint(socketPath));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    private const int SignalTerminate = 15;

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Terminate(int pid, int signal);
}

/// <summary>A test that needs a display: reported as skipped, with the reason, where none can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!Display.IsPossible(out var reason))
        {
            Skip = reason;
        }
    }
}

/// <summary>A table of cases that need a display: skipped, with the reason, where none can be had.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!Display.IsPossible(out var reason))
        {
            Skip = reason;
        }
    }
}

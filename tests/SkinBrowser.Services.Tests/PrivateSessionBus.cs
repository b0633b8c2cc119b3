using System.Diagnostics;
using SkinBrowser.Platform;

namespace SkinBrowser.Tests.Platform;

/// <summary>
/// A message bus of the test's own, in a temporary folder. Its configuration lists no service folders, so a
/// notification daemon installed on the machine can never be started on it by activation: the only
/// notification service it has is the one a test registers.
/// </summary>
public sealed class PrivateSessionBus : IDisposable
{
    private const string Config = """
        <!DOCTYPE busconfig PUBLIC "-//freedesktop//DTD D-Bus Bus Configuration 1.0//EN"
         "http://www.freedesktop.org/standards/dbus/1.0/busconfig.dtd">
        <busconfig>
          <type>session</type>
          <listen>unix:dir=FOLDER</listen>
          <auth>EXTERNAL</auth>
          <policy context="default">
            <allow send_destination="*" eavesdrop="true"/>
            <allow eavesdrop="true"/>
            <allow own="*"/>
          </policy>
        </busconfig>
        """;

    private readonly string _folder;
    private readonly Process _daemon;

    private PrivateSessionBus(string folder, Process daemon, string address)
    {
        _folder = folder;
        _daemon = daemon;
        Address = address;
    }

    public string Address { get; }

    public static string? DaemonPath { get; } = ProgramPath.Find("dbus-daemon");

    public static async Task<PrivateSessionBus> StartAsync()
    {
        var folder = Directory.CreateTempSubdirectory("session-bus-test-").FullName;
        var configFile = Path.Combine(folder, "bus.conf");
        await File.WriteAllTextAsync(configFile, Config.Replace("FOLDER", folder, StringComparison.Ordinal));
        var daemon = Process.Start(new ProcessStartInfo(DaemonPath!, ["--config-file=" + configFile, "--nofork", "--print-address=1"])
        {
            RedirectStandardOutput = true,
            // It complains about the file limit it may not raise; only its address matters here.
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        daemon.ErrorDataReceived += (_, _) => { };
        daemon.BeginErrorReadLine();
        // The daemon prints its address once it listens; a daemon that dies first ends the stream instead.
        var address = await daemon.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(10));
        if (string.IsNullOrEmpty(address))
        {
            daemon.Kill();
            daemon.Dispose();
            throw new InvalidOperationException("dbus-daemon printed no address");
        }
        return new PrivateSessionBus(folder, daemon, address);
    }

    public void Dispose()
    {
        if (!_daemon.HasExited)
        {
            _daemon.Kill();
            _daemon.WaitForExit();
        }
        _daemon.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}

/// <summary>A test that needs a private bus: reported as skipped, with the reason, where dbus-daemon is missing.</summary>
public sealed class BusFactAttribute : FactAttribute
{
    public BusFactAttribute()
    {
        if (PrivateSessionBus.DaemonPath is null)
        {
            Skip = "dbus-daemon is not installed (Debian package dbus-daemon), so no private session bus can be started";
        }
    }
}

/// <summary>A table of tests that need a private bus, skipped like <see cref="BusFactAttribute"/>.</summary>
public sealed class BusTheoryAttribute : TheoryAttribute
{
    public BusTheoryAttribute()
    {
        if (PrivateSessionBus.DaemonPath is null)
        {
            Skip = "dbus-daemon is not installed (Debian package dbus-daemon), so no private session bus can be started";
        }
    }
}

using System.ComponentModel;
using System.Diagnostics;

namespace SkinBrowser.Platform.Video;

/// <summary>
/// The decoder processes alive right now, ended when the app exits. A decoder that outlives the app anyway (the
/// app was killed) ends on its own at its next frame, when writing into the closed pipe fails.
/// </summary>
internal static class DecoderProcesses
{
    private static readonly HashSet<Process> Live = [];

    static DecoderProcesses()
    {
        AppDomain.CurrentDomain.ProcessExit += (_, _) => EndAll();
    }

    public static void Add(Process process)
    {
        lock (Live)
        {
            Live.Add(process);
        }
    }

    public static void Remove(Process process)
    {
        lock (Live)
        {
            Live.Remove(process);
        }
    }

    /// <summary>Kills the process if it still runs; never throws.</summary>
    public static void End(Process process)
    {
        try
        {
            process.Kill();
        }
        catch (Exception e) when (e is InvalidOperationException or Win32Exception or NotSupportedException)
        {
            // Already gone, or never started.
        }
    }

    private static void EndAll()
    {
        Process[] all;
        lock (Live)
        {
            all = [.. Live];
        }
        foreach (var process in all)
        {
            End(process);
        }
    }
}

using System.Diagnostics;
using System.Globalization;

namespace SkinServer.Benchmarks;

/// <summary>A server running as a process of its own, with the CPU time it and its children have spent.</summary>
internal abstract class ServedProcess(Process process, Uri baseAddress) : IDisposable
{
    private static readonly double TicksPerSecond = 100;

    public Uri BaseAddress { get; } = baseAddress;

    protected Process Process { get; } = process;

    /// <summary>User and system CPU seconds of the process and of every process it started.</summary>
    public double CpuSeconds()
    {
        var total = 0.0;
        foreach (var pid in WithChildren(Process.Id))
        {
            total += OwnCpuSeconds(pid);
        }

        return total;
    }

    public void Dispose()
    {
        Stop();
        Process.Dispose();
        GC.SuppressFinalize(this);
    }

    protected virtual void Stop()
    {
        if (!Process.HasExited)
        {
            Process.Kill(entireProcessTree: true);
            Process.WaitForExit();
        }
    }

    private static List<int> WithChildren(int root)
    {
        var all = new List<int> { root };
        foreach (var stat in Directory.EnumerateDirectories("/proc").Select(d => Path.Combine(d, "stat")))
        {
            var fields = ReadStat(stat);
            if (fields is not null && int.Parse(fields[1], CultureInfo.InvariantCulture) == root)
            {
                all.Add(int.Parse(Path.GetFileName(Path.GetDirectoryName(stat)!), CultureInfo.InvariantCulture));
            }
        }

        return all;
    }

    private static double OwnCpuSeconds(int pid)
    {
        var fields = ReadStat($"/proc/{pid}/stat");
        // utime and stime, the 14th and 15th fields, counted from after the command's closing parenthesis.
        return fields is null ? 0 : (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / TicksPerSecond;
    }

    // The fields after "pid (comm)": the command may hold spaces and parentheses of its own.
    private static string[]? ReadStat(string path)
    {
        try
        {
            var text = File.ReadAllText(path);
            var end = text.LastIndexOf(')');
            return end < 0 ? null : text[(end + 2)..].Split(' ');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}

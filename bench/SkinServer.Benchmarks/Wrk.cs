/*
 * Drives wrk as a child process and turns its printed report into numbers. WriteRotationScript
 * produces the Lua file that RunAsync passes to wrk, and the regexes at the end pick the rate, the
 * total and the error counts out of the text.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using SkinBrowser.Platform;

namespace SkinServer.Benchmarks;

/// <summary>Runs Debian's wrk against a loopback address and reads its totals.</summary>
internal static partial class Wrk
{
    public readonly record struct Result(double RequestsPerSecond, long Requests, long Errors);

    /// <summary>A wrk script that asks for every skin image in turn, so that no server answers one file over and over.</summary>
    public static string WriteRotationScript(string folder, int skinCount)
    {
        // The folder must already exist, as writing the file does not create it.
        var path = Path.Combine(folder, "rotate.lua");
        // The index advances before use and wraps: with 10 skins, 9 is followed by 0. wrk gives
        // each thread its own copy of the script, so each keeps its own index.
        File.WriteAllText(path, $$"""
            local i = math.random(0, {{skinCount}} - 1)
            request = function()
              i = (i + 1) % {{skinCount}}
              return wrk.format("GET", "/skins/" .. i .. ".png")
            end
            """);
        return path;
    }

    public static async Task<Result> RunAsync(Uri address, string script, int connections, int seconds)
    {
        var start = new ProcessStartInfo("wrk")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The connections are shared among the 4 threads, 16 giving 4 each; wrk refuses fewer
        // connections than threads.
        foreach (var arg in new[] { "-t", "4", "-c", connections.ToString(CultureInfo.InvariantCulture), "-d", seconds + "s", "-s", script, address.ToString() })
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start)!;
        // Started before standard output is awaited, so that wrk cannot block on a full error pipe
        // while this side waits for its output.
        var error = process.StandardError.ReadToEndAsync();
        var output = await process.StandardOutput.ReadToEndAsync().ConfigureAwait(false);
        await process.WaitForExitAsync().ConfigureAwait(false);
        var rate = RateLine().Match(output);
        var total = TotalLine().Match(output);
        // A zero exit code is not enough: without both figures there is no result to return.
        if (process.ExitCode != 0 || !rate.Success || !total.Success)
        {
            throw new InvalidOperationException($"wrk failed ({process.ExitCode}): {output}{await error.ConfigureAwait(false)}");
        }

        // Stays 0 when the report has no error lines.
        long errors = 0;
        foreach (Match failed in ErrorCount().Matches(output))
        {
            errors += long.Parse(failed.Groups[1].Value, CultureInfo.InvariantCulture);
        }

        return new Result(
            double.Parse(rate.Groups[1].Value, CultureInfo.InvariantCulture),
            long.Parse(total.Groups[1].Value, CultureInfo.InvariantCulture),
            errors);
    }

    /// <summary>A program on PATH, or in the system folders that a user's PATH may leave out (nginx lies there).</summary>
    public static string? FindOnPath(string tool) =>
        ProgramPath.Find(tool, name => name == "PATH"
            ? string.Join(Path.PathSeparator, Environment.GetEnvironmentVariable("PATH"), "/usr/sbin", "/sbin")
            : Environment.GetEnvironmentVariable(name));

    [GeneratedRegex(@"Requests/sec:\s+([0-9.]+)")]
    private static partial Regex RateLine();

    [GeneratedRegex(@"(\d+) requests in")]
    private static partial Regex TotalLine();

    /// <summary>
    /// Matches each count separately: "connect 0, read 5, write 0, timeout 2" and "Non-2xx or 3xx
    /// responses: 7" add up to 14.
    /// </summary>
    [GeneratedRegex(@"(?:Non-2xx or 3xx responses|connect|read|write|timeout):? (\d+)")]
    private static partial Regex ErrorCount();
}

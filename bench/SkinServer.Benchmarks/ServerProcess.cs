using System.Diagnostics;
using System.Text.RegularExpressions;

namespace SkinServer.Benchmarks;

/// <summary>The server's own program (<c>SkinServer serve</c>), built beside the benchmark, on a free loopback port.</summary>
internal sealed partial class ServerProcess : ServedProcess
{
    private ServerProcess(Process process, Uri baseAddress)
        : base(process, baseAddress)
    {
    }

    /// <param name="environment">NAME=VALUE pairs, comma-separated, set for the server alone; empty for none.</param>
    public static async Task<ServerProcess> StartAsync(string content, string environment)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var pair in environment.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var equals = pair.IndexOf('=', StringComparison.Ordinal);
            start.Environment[pair[..equals]] = pair[(equals + 1)..];
        }

        foreach (var arg in new[] { typeof(SkinServerHost).Assembly.Location, "serve", "--content", content, "--urls", "http://127.0.0.1:0" })
        {
            start.ArgumentList.Add(arg);
        }

        var process = Process.Start(start)!;
        var first = await process.StandardOutput.ReadLineAsync().ConfigureAwait(false) ?? "";
        var address = Address().Match(first);
        if (!address.Success)
        {
            process.Kill();
            throw new InvalidOperationException($"The server did not start: {first}{await process.StandardError.ReadToEndAsync().ConfigureAwait(false)}");
        }

        var server = new ServerProcess(process, new Uri(address.Groups[1].Value));
        // Its request log is read and dropped, as a terminal or a journal would take it.
        _ = Task.Run(async () =>
        {
            while (await process.StandardOutput.ReadLineAsync().ConfigureAwait(false) is not null)
            {
            }
        });
        return server;
    }

    private static string DotnetHost()
    {
        var current = Environment.ProcessPath;
        return current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet" ? current : "dotnet";
    }

    [GeneratedRegex(@" at (http://\S+/) ")]
    private static partial Regex Address();
}

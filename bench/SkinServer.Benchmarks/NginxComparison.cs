using System.Globalization;

namespace SkinServer.Benchmarks;

/// <summary>
/// The server's own program and Debian's nginx serving one content folder on loopback, each driven by wrk over 16
/// connections through all the skin images in turn, in rounds that alternate between the two, so that the
/// machine's other work falls on both alike. Prints each round, both median rates, their ratio and the CPU each
/// server spent per thousand images.
/// </summary>
internal static class NginxComparison
{
    private const int Connections = 16;

    public static async Task<int> RunAsync(string[] args)
    {
        var rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 6;
        var seconds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 5;
        var missing = new[] { "nginx", "wrk" }.Where(tool => Wrk.FindOnPath(tool) is null).ToArray();
        if (missing.Length > 0)
        {
            await Console.Error.WriteLineAsync($"Missing {string.Join(" and ", missing)}: apt-get install -y nginx-light wrk").ConfigureAwait(false);
            return 2;
        }

        var folder = Path.Combine(Path.GetTempPath(), "skinserver-nginx-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var content = DemoContent.Generate(Path.Combine(folder, "content"), DemoContent.DefaultSkinCount, DemoContent.DefaultSeed);
            var script = Wrk.WriteRotationScript(folder, content.SkinCount);
            using var server = await ServerProcess.StartAsync(Path.Combine(folder, "content")).ConfigureAwait(false);
            using var nginx = await NginxProcess.StartAsync(Path.Combine(folder, "content"), Path.Combine(folder, "nginx")).ConfigureAwait(false);
            Console.WriteLine($"{content.SkinCount} skin images, {Connections} connections, {rounds} rounds of {seconds} s each way; server at {server.BaseAddress}, nginx at {nginx.BaseAddress}");

            // A short run each first, so that neither is measured while it warms up.
            await Wrk.RunAsync(server.BaseAddress, script, Connections, 2).ConfigureAwait(false);
            await Wrk.RunAsync(nginx.BaseAddress, script, Connections, 2).ConfigureAwait(false);

            var serverRates = new List<double>();
            var nginxRates = new List<double>();
            double serverCpu = 0, nginxCpu = 0, serverRequests = 0, nginxRequests = 0;
            for (var round = 1; round <= rounds; round++)
            {
                // Who goes first alternates too, so that neither always follows the other's load.
                var order = round % 2 == 1 ? new[] { true, false } : new[] { false, true };
                foreach (var ours in order)
                {
                    var cpuBefore = ours ? server.CpuSeconds() : nginx.CpuSeconds();
                    var result = await Wrk.RunAsync(ours ? server.BaseAddress : nginx.BaseAddress, script, Connections, seconds).ConfigureAwait(false);
                    var cpu = (ours ? server.CpuSeconds() : nginx.CpuSeconds()) - cpuBefore;
                    (ours ? serverRates : nginxRates).Add(result.RequestsPerSecond);
                    if (ours)
                    {
                        serverCpu += cpu;
                        serverRequests += result.Requests;
                    }
                    else
                    {
                        nginxCpu += cpu;
                        nginxRequests += result.Requests;
                    }

                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"round {round} {(ours ? "server" : "nginx "),-6}: {result.RequestsPerSecond,9:0} requests/s, {cpu / seconds:0.00} cores, {result.Errors} errors or non-2xx"));
                }
            }

            var serverMedian = Median(serverRates);
            var nginxMedian = Median(nginxRates);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"median over {rounds} rounds: server {serverMedian:0} requests/s, nginx {nginxMedian:0} requests/s, ratio {serverMedian / nginxMedian:0.00} (rounds' ratios {serverRates.Zip(nginxRates, (a, b) => a / b).Min():0.00} to {serverRates.Zip(nginxRates, (a, b) => a / b).Max():0.00})"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"CPU per 1,000 images: server {1000 * 1000 * serverCpu / serverRequests:0.0} ms, nginx {1000 * 1000 * nginxCpu / nginxRequests:0.0} ms ({serverCpu / serverRequests / (nginxCpu / nginxRequests):0.00}x)"));
            return 0;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[(sorted.Length / 2) - 1] + sorted[sorted.Length / 2]) / 2;
    }
}

using System.Globalization;

namespace SkinServer.Benchmarks;

/// <summary>
/// The server's own program and Debian's nginx serving one content folder on loopback, each driven by wrk over 16
/// connections through all the skin images in turn, in rounds that take turns between them (the order rotating
/// from round to round), so that the machine's other work falls on all alike. Prints each round, the median
/// rates, their ratio and the CPU each spent per thousand images. Each extra argument NAME=VALUE[,NAME=VALUE]
/// starts one more server with those environment variables, to compare runtime settings in the same rounds.
/// </summary>
internal static class NginxComparison
{
    private const int Connections = 16;

    public static async Task<int> RunAsync(string[] args)
    {
        var rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 6;
        var seconds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 5;
        var variants = args.Skip(2).ToArray();
        var missing = new[] { "nginx", "wrk" }.Where(tool => Wrk.FindOnPath(tool) is null).ToArray();
        if (missing.Length > 0)
        {
            await Console.Error.WriteLineAsync($"Missing {string.Join(" and ", missing)}: apt-get install -y nginx-light wrk").ConfigureAwait(false);
            return 2;
        }

        var folder = Path.Combine(Path.GetTempPath(), "skinserver-nginx-bench-" + Guid.NewGuid().ToString("N"));
        var contenders = new List<Contender>();
        try
        {
            var contentFolder = Path.Combine(folder, "content");
            var content = DemoContent.Generate(contentFolder, DemoContent.DefaultSkinCount, DemoContent.DefaultSeed);
            var script = Wrk.WriteRotationScript(folder, content.SkinCount);
            contenders.Add(new Contender("server", await ServerProcess.StartAsync(contentFolder, "").ConfigureAwait(false)));
            foreach (var variant in variants)
            {
                contenders.Add(new Contender("server " + variant, await ServerProcess.StartAsync(contentFolder, variant).ConfigureAwait(false)));
            }

            var nginx = new Contender("nginx", await NginxProcess.StartAsync(contentFolder, Path.Combine(folder, "nginx")).ConfigureAwait(false));
            contenders.Add(nginx);
            Console.WriteLine($"{content.SkinCount} skin images, {Connections} connections, {rounds} rounds of {seconds} s each; {string.Join(", ", contenders.Select(c => $"{c.Name} at {c.Process.BaseAddress}"))}");

            // A short run each first, so that none is measured while it warms up.
            foreach (var contender in contenders)
            {
                await Wrk.RunAsync(contender.Process.BaseAddress, script, Connections, 2).ConfigureAwait(false);
            }

            var width = contenders.Max(c => c.Name.Length);
            for (var round = 0; round < rounds; round++)
            {
                for (var turn = 0; turn < contenders.Count; turn++)
                {
                    var contender = contenders[(round + turn) % contenders.Count];
                    var cpuBefore = contender.Process.CpuSeconds();
                    var result = await Wrk.RunAsync(contender.Process.BaseAddress, script, Connections, seconds).ConfigureAwait(false);
                    var cpu = contender.Process.CpuSeconds() - cpuBefore;
                    contender.Add(result, cpu);
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"round {round + 1} {contender.Name.PadRight(width)}: {result.RequestsPerSecond,9:0} requests/s, {cpu / seconds:0.00} cores, {result.Errors} errors or non-2xx"));
                }
            }

            Console.WriteLine($"load average at the end: {File.ReadAllText("/proc/loadavg").Trim()}");
            foreach (var contender in contenders.Where(c => c != nginx))
            {
                var ratios = contender.Rates.Zip(nginx.Rates, (a, b) => a / b).ToList();
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"median over {rounds} rounds: {contender.Name} {Median(contender.Rates):0} requests/s, nginx {Median(nginx.Rates):0} requests/s, ratio {Median(contender.Rates) / Median(nginx.Rates):0.00} (rounds' ratios {ratios.Min():0.00} to {ratios.Max():0.00}); CPU per 1,000 images {contender.CpuMsPerThousand:0.0} ms against nginx's {nginx.CpuMsPerThousand:0.0} ms ({contender.CpuMsPerThousand / nginx.CpuMsPerThousand:0.00}x)"));
            }

            return 0;
        }
        finally
        {
            foreach (var contender in contenders)
            {
                contender.Process.Dispose();
            }

            Directory.Delete(folder, recursive: true);
        }
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[(sorted.Length / 2) - 1] + sorted[sorted.Length / 2]) / 2;
    }

    private sealed class Contender(string name, ServedProcess process)
    {
        private double _cpuSeconds;
        private long _requests;

        public string Name { get; } = name;

        public ServedProcess Process { get; } = process;

        public List<double> Rates { get; } = [];

        public double CpuMsPerThousand => 1000 * 1000 * _cpuSeconds / _requests;

        public void Add(Wrk.Result result, double cpuSeconds)
        {
            Rates.Add(result.RequestsPerSecond);
            _cpuSeconds += cpuSeconds;
            _requests += result.Requests;
        }
    }
}

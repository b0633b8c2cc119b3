/*
 * Measures how fast the skin server answers when it runs in the same process as its clients. It
 * generates demo skins in a temporary folder, starts the server over them, and lets the clients
 * fetch images in parallel until the time is up. The tasks share only the clock and the counters,
 * which they change through Interlocked. The server is disposed on leaving the try block, before
 * the folder it reads is deleted.
 */
using System.Diagnostics;
using System.Globalization;

namespace SkinServer.Benchmarks;

/// <summary>Skin images from a server in this process: 16 connections, each fetching ids in turn, for a fixed time.</summary>
internal static class InProcessRun
{
    public static async Task RunAsync(string[] args)
    {
        var seconds = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 5.0;

        var folder = Path.Combine(Path.GetTempPath(), "skinserver-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var content = DemoContent.Generate(folder, DemoContent.DefaultSkinCount, DemoContent.DefaultSeed);
            long logged = 0;
            await using var host = await SkinServerHost.StartAsync(new SkinServerOptions
            {
                ContentFolder = folder,
                Log = _ => Interlocked.Increment(ref logged),
            });

            // One connection per client makes the number of clients the number of connections.
            var clients = Enumerable.Range(0, Connections)
                .Select(_ => new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1 }) { BaseAddress = host.BaseAddress })
                .ToArray();
            // An untimed request per client first, so that opening connections does not count
            // against the rate.
            foreach (var client in clients)
            {
                (await client.GetAsync("skins/0.png")).Dispose();
            }

            long requests = 0;
            long bytes = 0;
            long failures = 0;
            var clock = Stopwatch.StartNew();
            var deadline = TimeSpan.FromSeconds(seconds);
            await Task.WhenAll(clients.Select((client, index) => Task.Run(async () =>
            {
                // Clients start on different ids and step by 16: client 3 asks for 3, 19, 35 and
                // so on, wrapping at the skin count.
                var id = index;
                // The deadline is checked only between requests, so one under way still finishes;
                // the rate therefore divides by the time measured afterwards, not by the seconds
                // asked for.
                while (clock.Elapsed < deadline)
                {
                    using var response = await client.GetAsync($"skins/{id % content.SkinCount}.png");
                    var body = await response.Content.ReadAsByteArrayAsync();
                    if (response.IsSuccessStatusCode)
                    {
                        Interlocked.Increment(ref requests);
                        Interlocked.Add(ref bytes, body.Length);
                    }
                    else
                    {
                        Interlocked.Increment(ref failures);
                    }

                    id += Connections;
                }
            })));
            var elapsed = clock.Elapsed.TotalSeconds;

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{requests} skin images in {elapsed:0.00} s over {Connections} connections: {requests / elapsed:0} requests/s, {bytes / (double)requests:0} bytes each, {failures} failures."));
            foreach (var client in clients)
            {
                client.Dispose();
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private const int Connections = 16;
}

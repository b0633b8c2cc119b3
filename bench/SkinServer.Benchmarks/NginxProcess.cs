/*
 * Runs nginx as a child process over a content folder, for the benchmark to load and to charge CPU
 * time to. StartAsync picks a port, writes a config for it, launches nginx and polls one skin
 * image until it is served, so a caller only receives an instance that has already answered.
 * Stopping the process and counting its CPU are inherited from ServedProcess.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace SkinServer.Benchmarks;

/// <summary>
/// Debian's nginx serving the content folder as plain static files on a free loopback port, from a config of
/// its own that keeps its pid, logs and temporary files in a folder of the benchmark's, so that it runs as any
/// user. Like the server it logs every request, buffered.
/// </summary>
internal sealed class NginxProcess : ServedProcess
{
    private NginxProcess(Process process, Uri baseAddress)
        : base(process, baseAddress)
    {
    }

    public static async Task<NginxProcess> StartAsync(string content, string folder)
    {
        Directory.CreateDirectory(folder);
        var port = FreePort();
        var config = Path.Combine(folder, "nginx.conf");
        // In this raw string only doubled braces interpolate; single ones are nginx's own. With
        // "daemon off" the started process stays on as the master, so the inherited CPU count
        // finds the workers as its direct children and Dispose can kill the whole tree.
        await File.WriteAllTextAsync(config, $$"""
            worker_processes auto;
            daemon off;
            pid {{folder}}/nginx.pid;
            error_log {{folder}}/error.log warn;
            events {
              worker_connections 1024;
            }
            http {
              access_log {{folder}}/access.log combined buffer=64k flush=1s;
              client_body_temp_path {{folder}}/client_body;
              proxy_temp_path {{folder}}/proxy;
              fastcgi_temp_path {{folder}}/fastcgi;
              uwsgi_temp_path {{folder}}/uwsgi;
              scgi_temp_path {{folder}}/scgi;
              sendfile on;
              tcp_nopush on;
              keepalive_requests 1000000;
              types {
                image/png png;
              }
              default_type application/octet-stream;
              server {
                listen 127.0.0.1:{{port}};
                root {{content}};
                location / {
                }
              }
            }
            """).ConfigureAwait(false);

        var start = new ProcessStartInfo(Wrk.FindOnPath("nginx")!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // "-e" sends messages from before the config is read to the same error.log that the
        // failure path below quotes.
        foreach (var arg in new[] { "-p", folder, "-e", Path.Combine(folder, "error.log"), "-c", config })
        {
            start.ArgumentList.Add(arg);
        }

        var process = Process.Start(start)!;
        // Wrapped before the first probe, so that the failure path can stop nginx through Dispose.
        var nginx = new NginxProcess(process, new Uri($"http://127.0.0.1:{port.ToString(CultureInfo.InvariantCulture)}/"));
        using var probe = new HttpClient();
        // A refused connection and a non-success status both raise HttpRequestException, so either
        // is retried: up to 100 times, 50 ms apart, about 5 seconds of waiting. An nginx that has
        // exited ends the loop at once.
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                using var response = await probe.GetAsync(new Uri(nginx.BaseAddress, "skins/0.png")).ConfigureAwait(false);
                response.EnsureSuccessStatusCode();
                return nginx;
            }
            catch (HttpRequestException) when (attempt < 100 && !process.HasExited)
            {
                await Task.Delay(50).ConfigureAwait(false);
            }
            catch (HttpRequestException e)
            {
                // Stopped first, so nginx is no longer running when its log is read.
                nginx.Dispose();
                throw new InvalidOperationException($"nginx did not start: {e.Message} {File.ReadAllText(Path.Combine(folder, "error.log"))}", e);
            }
        }
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose; the listener is disposed on return, which releases the
        // port for nginx to bind.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}

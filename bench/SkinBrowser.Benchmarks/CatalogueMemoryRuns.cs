using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using SkinBrowser.Catalogue;
using SkinBrowser.Net;
using SkinBrowser.Platform;
using SkinBrowser.Tests.Hostile;
using SkinBrowser.Tests.Platform;

namespace SkinBrowser.Benchmarks;

/// <summary>
/// <c>catalogue memory [ROUNDS]</c>: the bytes a catalogue's fetch, its reading (decode, unescape, parse) and its
/// log lines allocate, for the 10 MB catalogue, the valid one of 100,000 entries, that one with every quote
/// escaped and the one of 10 MiB of NUL bytes, served over loopback; and the heap still held once the lines are
/// written, with the reading kept alive as the scene keeps its catalogue. The log goes to a file as a windowed
/// run's does.
/// </summary>
public static class CatalogueMemoryRuns
{
    public static bool TryRun(string[] args)
    {
        if (args is not ["catalogue", "memory", ..])
        {
            return false;
        }
        var rounds = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 3;
        var huge = HostileServer.CatalogueOf(HostileServer.CatalogueEntries, i => i.ToString(CultureInfo.InvariantCulture), new string('x', HostileAnswers.HugeTextLength));
        var many = HostileServer.CatalogueOf(HostileAnswers.ManyEntries, i => i.ToString(CultureInfo.InvariantCulture));
        var escaped = Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(many).Replace("\"", "\\\"", StringComparison.Ordinal));
        (string Name, byte[] Body)[] bodies = [("10 MB text", huge), ("100,000 entries", many), ("escaped entries", escaped), ("10 MiB of NUL", new byte[HostileAnswers.NulBytes])];
        Console.WriteLine($"{"catalogue",-16} {"body",8} {"fetch",9} {"reading",9} {"lines",9} {"heap kept",10}");
        for (var round = 0; round < rounds; round++)
        {
            foreach (var (name, body) in bodies)
            {
                Row(name, body);
            }
        }
        return true;
    }

    private static void Row(string name, byte[] body)
    {
        // The answer is made once, so that what the server allocates stays out of the fetch's figure.
        var answer = LoopbackResponder.Response(200, "OK", body);
        using var server = new LoopbackResponder(_ => answer);
        var folder = Directory.CreateTempSubdirectory("skinbrowser-bench-catalogue-").FullName;
        try
        {
            var baseline = GC.GetTotalMemory(forceFullCollection: true);
            var (document, fetch, reading, lines) = FetchAndLog(server.Url("/skins/catalogue"), Path.Combine(folder, "run.log"));
            var kept = GC.GetTotalMemory(forceFullCollection: true) - baseline;
            GC.KeepAlive(document);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{name,-16} {Mb(body.Length),5:0.0} MB {Mb(fetch),6:0.0} MB {Mb(reading),6:0.0} MB {Mb(lines),6:0.0} MB {Mb(kept),7:0.0} MB  {document?.skins.Count ?? -1} entries"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>The fetch, the reading and the lines, as the catalogue client does them; only the document outlives it, as in the scene.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (SkinPackClass? Document, long Fetch, long Reading, long Lines) FetchAndLog(string url, string logPath)
    {
        using var file = new StreamWriter(logPath);
        var log = new DebugLog(null, LogLevel.Info, capture: true, file: file);
        var before = GC.GetTotalAllocatedBytes(precise: true);
        var request = WebRequest.PostForm(url, ("password", "")).Limit(32L * 1024 * 1024);
        request.Send();
        request.Completion.Wait();
        var fetched = GC.GetTotalAllocatedBytes(precise: true);
        var reading = CatalogueReading.Read(request);
        var read = GC.GetTotalAllocatedBytes(precise: true);
        ServerAnswerLog.Arrived(log, request, reading.Body);
        log.WriteOutside(LogLevel.Info, "data ", reading.UnescapedText);
        // Disposing the log waits for its writer to write the whole texts to the file.
        log.Dispose();
        var logged = GC.GetTotalAllocatedBytes(precise: true);
        return (reading.Document, fetched - before, read - fetched, logged - read);
    }

    private static double Mb(long bytes) => bytes / (1024.0 * 1024);
}

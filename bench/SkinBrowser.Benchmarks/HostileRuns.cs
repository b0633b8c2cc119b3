using SkinBrowser.Tests;
using System.Globalization;
using Managers;
using SkinBrowser.Platform;
using SkinBrowser.Platform.Headless;
using SkinBrowser.Scenes;
using SkinBrowser.Tests.Hostile;
using SkinServer;

namespace SkinBrowser.Benchmarks;

/// <summary>
/// <c>hostile frames [TARGET]</c>: the rows of the hostile table test, headless, each on a fresh app whose log
/// goes to a file as a windowed run's does: the worst frame after start-up of each row (the fetch, its end, the
/// end of its purpose and the check that the scene is still usable), beside a row against a server that
/// behaves. The goal is no frame over 50 ms.
/// </summary>
public static class HostileRuns
{
    /// <summary>Frames an answer that never ends is watched for.</summary>
    private const int HeldFrames = 600;

    /// <summary>Frames the connections get to close once the purpose has ended.</summary>
    private const int ClosingFrames = 240;

    public static bool TryRun(string[] args)
    {
        if (args is not ["hostile", "frames", ..])
        {
            return false;
        }
        var only = args.Length > 2 ? args[2] : null;
        var content = Directory.CreateTempSubdirectory("skinbrowser-bench-hostile-").FullName;
        try
        {
            DemoContent.Generate(content, HostileServer.ContentSkins, seed: 7);
            Console.WriteLine($"{"target",-14} {"answer",-20} {"worst frame",12} {"frames",7} {"heap kept",10}  line");
            foreach (var target in HostileTarget.All.Where(t => only is null || t.Name.StartsWith(only, StringComparison.OrdinalIgnoreCase)))
            {
                // Every route answering well, for comparison.
                Row(target, null, content);
                foreach (var (misbehaviour, expected) in target.Cases)
                {
                    Row(target, (misbehaviour, expected), content);
                }
            }
            Typing(content);
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
        return true;
    }

    /// <summary>A burst of 200,000 typed characters in one frame into the player-name field.</summary>
    private static void Typing(string content)
    {
        using var sandbox = new Sandbox();
        using var server = new HostileServer(null, Misbehaviour.Garbage, content, sandbox.OutsideFile);
        var settings = new ComponentSettings(Composition.SettingTypes());
        foreach (var setting in server.Settings)
        {
            settings.Set(setting);
        }
        using var host = DesktopHost.New(AppScene.Build, new HeadlessHostOptions { Settings = settings, DataDir = sandbox.DataDir });
        host.Frame();
        SceneManager.instance!.ShowStealPanel();
        var field = host.Find("stealInput").Parent!.GetComponent<SkinBrowser.Platform.UI.TextInputElement>()!;
        field.Focus();
        host.Engine.ResetFrameTimes();
        host.Type(new string('a', 200_000));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{"typing",-14} {"200,000 characters",-20} {host.Engine.FrameTimes.Max(),9:0.0} ms {1,7} {"",10}  the field holds {field.Text.Length} (its limit {field.MaxLength})"));
    }

    private static void Row(HostileTarget target, (Misbehaviour Misbehaviour, ExpectedLine? Expected)? row, string content)
    {
        using var sandbox = new Sandbox();
        var misbehaviour = row?.Misbehaviour ?? Misbehaviour.Garbage;
        using var server = new HostileServer(row is null ? null : target.Route, misbehaviour, content, sandbox.OutsideFile);
        var settings = new ComponentSettings(Composition.SettingTypes());
        foreach (var setting in target.Settings(server).Concat(HostileTarget.LimitSettings))
        {
            settings.Set(setting);
        }
        settings.Set("ConnectionTester.INTERNET_TEST_PING_IP=127.0.0.1");
        if (target is not (PromoCatalogueTarget or PromoMediaTarget))
        {
            // Every other row's promotion catalogue answers well, as the server's own would, rather than failing
            // with the skin catalogue's lines for want of an address.
            settings.Set("KestrelSdkManager.APIDataSettings.CrossPromoDataURL=" + server.Url(HostileDocuments.PromoCataloguePath));
        }
        using var file = new StreamWriter(Path.Combine(sandbox.Root, "run.log"));
        using var log = new DebugLog(null, LogLevel.Info, capture: true, file: file);
        using var host = DesktopHost.New(AppScene.Build, new HeadlessHostOptions
        {
            Settings = settings,
            Log = log,
            DataDir = sandbox.DataDir,
            Configure = (services, _) => target.Configure(services, server),
        });
        host.Frame();
        host.Engine.ResetFrameTimes();

        target.Begin(host, misbehaviour);
        var expected = row?.Expected;
        var ended = expected is null && row is not null ? host.RunFramesUntil(HeldFrames, () => target.Ended(host)) : host.RunUntil(() => target.Ended(host));
        var usable = expected is null && row is not null ? null : target.Unusable(host);
        target.EndPurpose(host);
        host.RunFramesUntil(ClosingFrames, () => server.OpenRequests == 0);
        var times = host.Engine.FrameTimes;
        // What the app still holds once the row is over, the scene alive: a hostile answer must not stay in memory.
        var kept = GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024);
        var seen = expected is null
            ? (ended ? "ended" : "waiting, as it should")
            : log.Lines.Any(l => expected.Matches(l.Message)) ? "seen" : "MISSING " + expected;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{target.Name,-14} {(row is null ? "(behaves)" : misbehaviour.ToString()),-20} {times.Max(),9:0.0} ms {times.Count,7} {kept,7:0.0} MB  {(row is null ? "" : seen)}{(usable is null ? "" : "; UNUSABLE: " + usable)}"));
    }
}

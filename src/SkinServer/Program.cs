/*
 * Builds the command line of the server program and runs the command the user picks: `serve` runs
 * the server on a content folder until a signal arrives, `generate` writes demo content, and a
 * third command comes from `PushCommand`. The option objects serve both as declarations and as
 * keys: a command lists those it accepts, and its action reads their values from the parse result
 * through the same objects. The serve action settles its flags and checks the folder before it
 * starts the host, then waits for cancellation. Both actions return 0 after a normal end and 2 for
 * rejected input; serve returns 1 when the host cannot start.
 */
using System.CommandLine;
using System.Runtime.InteropServices;
using SkinServer;
using SkinServer.Push;

var content = new Option<DirectoryInfo>("--content") { Description = "The content folder to serve (as 'generate' writes it).", Required = true };
var urls = new Option<string>("--urls") { Description = "The address to listen on; port 0 picks a free one.", DefaultValueFactory = _ => "http://127.0.0.1:5080" };
var accessCode = new Option<string?>("--access-code") { Description = "The password the catalogue request must send. Without it any password is accepted." };
var allowUpload = new Option<bool>("--allow-upload") { Description = "Accept catalogue uploads (from this machine only)." };
// Shared by the help texts below and by `ApplyAdSwitches`, so the defaults shown are the defaults
// used.
var defaultFailure = new AdFailure(1, "House ad load failed.");
const string KindsHelp = "KINDS: a comma list of banner, interstitial and rewarded; without one, all three.";
var adsNoFill = new Option<string?>("--ads-no-fill") { Description = "Answer that no ad of these kinds exists. " + KindsHelp, Arity = ArgumentArity.ZeroOrOne, HelpName = "KINDS" };
var adsFail = new Option<string?>("--ads-fail") { Description = "Answer a failed load for these kinds. " + KindsHelp, Arity = ArgumentArity.ZeroOrOne, HelpName = "KINDS" };
// Nullable, so that an absent code (null, replaced by the default) differs from an explicit 0,
// which is kept.
var adsFailCode = new Option<int?>("--ads-fail-code") { Description = $"The error code of --ads-fail (default {defaultFailure.Code}).", HelpName = "CODE" };
var adsFailDescription = new Option<string?>("--ads-fail-description") { Description = $"The error description of --ads-fail (default \"{defaultFailure.Description}\").", HelpName = "TEXT" };
var adsDelay = new Option<int>("--ads-delay") { Description = "Hold every answer of the ads route this many milliseconds.", HelpName = "MS" };
const string InlineCompletions = "DOTNET_SYSTEM_NET_SOCKETS_INLINE_COMPLETIONS";
var serve = new Command("serve", "Serve the skin catalogue, the skins by player name, the promotion catalogue and the house ads from a content folder.")
{
    content, urls, accessCode, allowUpload, adsNoFill, adsFail, adsFailCode, adsFailDescription, adsDelay,
};
serve.SetAction(async parsed =>
{
    // A request is answered on the thread that saw its bytes arrive, as an event-loop server does, rather than
    // handed to the thread pool and back: on a busy machine each hand-off waits for a core. Every handler of a
    // server run here awaits its I/O or does only short file reads. The sockets' own completions follow this
    // variable, read when the first socket is made, so it is set before listening; an operator's value is kept.
    if (Environment.GetEnvironmentVariable(InlineCompletions) is null)
    {
        Environment.SetEnvironmentVariable(InlineCompletions, "1");
    }

    // `HandleOnSocketThreads` reads the variable back instead of assuming "1", so an operator's
    // other value turns both the sockets' inline completions and this option off together.
    var options = new SkinServerOptions
    {
        ContentFolder = parsed.GetValue(content)!.FullName,
        Url = parsed.GetValue(urls)!,
        AccessCode = parsed.GetValue(accessCode),
        AllowUpload = parsed.GetValue(allowUpload),
        HandleOnSocketThreads = Environment.GetEnvironmentVariable(InlineCompletions) == "1",
    };
    // Changes `options.Ads` in place, so it has to run before the host is started with these
    // options.
    var adsProblem = ApplyAdSwitches(parsed, options.Ads);
    if (adsProblem is not null)
    {
        await Console.Error.WriteLineAsync(adsProblem).ConfigureAwait(false);
        return 2;
    }

    if (!Directory.Exists(options.ContentFolder))
    {
        await Console.Error.WriteLineAsync($"Content folder not found: {options.ContentFolder}").ConfigureAwait(false);
        return 2;
    }

    // Ctrl+C and SIGTERM stop the server gracefully: requests in flight finish and the log is flushed.
    using var stop = new CancellationTokenSource();
    // Both signals are registered before the host starts. One that arrives during startup cancels
    // the token early, and the wait further down then ends at once.
    using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
    using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
    void Stop(PosixSignalContext context)
    {
        // Suppresses the runtime's default handling, which would end the process before the action
        // could dispose the host.
        context.Cancel = true;
        stop.Cancel();
    }

    SkinServerHost host;
    try
    {
        host = await SkinServerHost.StartAsync(options).ConfigureAwait(false);
    }
    catch (Exception e) when (e is IOException or InvalidOperationException or FormatException or ArgumentException)
    {
        await Console.Error.WriteLineAsync($"Could not listen on {options.Url}: {e.Message}").ConfigureAwait(false);
        return 1;
    }

    // The host is disposed when the action returns. Disposal runs in reverse order of declaration,
    // so the signal registrations outlive the host, and a second Ctrl+C during shutdown still goes
    // to `Stop`.
    await using var running = host.ConfigureAwait(false);
    // Prints the host's own address rather than the requested one, because port 0 is only settled
    // once it listens. An empty access code is shown as off, and the code itself is not printed.
    Console.WriteLine($"Serving {options.ContentFolder} at {host.BaseAddress} (access code {(string.IsNullOrEmpty(options.AccessCode) ? "off" : "on")}, uploads {(options.AllowUpload ? "on" : "off")}, ads switches {DescribeAdSwitches(options.Ads)}). Ctrl+C stops.");
    try
    {
        // This delay can end only by cancellation, so the exception is the normal way out.
        await Task.Delay(Timeout.Infinite, stop.Token).ConfigureAwait(false);
    }
    catch (OperationCanceledException)
    {
        Console.WriteLine("Stopping.");
    }

    return 0;
});

var output = new Option<DirectoryInfo>("--out") { Description = "The folder to write the content into (created if missing).", Required = true };
var skins = new Option<int>("--skins") { Description = "How many catalogue skins to draw.", DefaultValueFactory = _ => DemoContent.DefaultSkinCount };
var seed = new Option<int>("--seed") { Description = "The seed; the same seed gives the same files.", DefaultValueFactory = _ => DemoContent.DefaultSeed };
var generate = new Command("generate", "Write the demo content: skins, catalogue, named players and promotion media.")
{
    output, skins, seed,
};
generate.SetAction(parsed =>
{
    var count = parsed.GetValue(skins);
    // The same range that `DemoContent.Generate` enforces by throwing; checked here, a bad count
    // gives a plain message and exit code 2.
    if (count is < 1 or > DemoContent.MaxSkinCount)
    {
        Console.Error.WriteLine($"--skins must be between 1 and {DemoContent.MaxSkinCount}.");
        return 2;
    }

    var folder = parsed.GetValue(output)!.FullName;
    var result = DemoContent.Generate(folder, count, parsed.GetValue(seed), Console.WriteLine);
    Console.WriteLine($"Wrote {result.SkinCount} skins ({result.LockedCount} locked), {result.Players.Count} players and {result.PromotedApps} promoted apps to {folder}.");
    return 0;
});

// Returns what is wrong with the ads flags, or null once they are applied.
string? ApplyAdSwitches(ParseResult parsed, AdSwitches switches)
{
    var delay = parsed.GetValue(adsDelay);
    if (delay < 0)
    {
        return "--ads-delay must be 0 or more milliseconds.";
    }

    // From here on the switches change step by step, so a later error can leave some applied; the
    // caller exits on any error.
    switches.DelayMilliseconds = delay;
    // Presence is tested through the result, since a bare flag and an absent one both have a null
    // value.
    if (parsed.GetResult(adsNoFill) is not null)
    {
        if (!TryParseKinds(parsed.GetValue(adsNoFill), out var kinds))
        {
            return "--ads-no-fill: " + KindsHelp;
        }

        foreach (var kind in kinds)
        {
            switches.For(kind).NoFill = true;
        }
    }

    if (parsed.GetResult(adsFail) is null)
    {
        // A code or a description alone would silently do nothing.
        return parsed.GetResult(adsFailCode) is null && parsed.GetResult(adsFailDescription) is null
            ? null
            : "--ads-fail-code and --ads-fail-description need --ads-fail.";
    }

    // Each half falls back on its own: `--ads-fail-code 3` alone gives code 3 with the default
    // description.
    var failure = new AdFailure(parsed.GetValue(adsFailCode) ?? defaultFailure.Code, parsed.GetValue(adsFailDescription) ?? defaultFailure.Description);
    if (!TryParseKinds(parsed.GetValue(adsFail), out var failing))
    {
        return "--ads-fail: " + KindsHelp;
    }

    foreach (var kind in failing)
    {
        switches.For(kind).Failure = failure;
    }

    return null;
}

// Null or empty text means all kinds. Case, surrounding spaces and repeats don't matter: "banner,
// Rewarded,banner" gives Banner and Rewarded. An unknown or empty name, such as the one after the
// comma in "banner,", fails the whole list; `kinds` then still holds every kind, so callers must
// check the result first.
static bool TryParseKinds(string? text, out AdKind[] kinds)
{
    kinds = Enum.GetValues<AdKind>();
    if (string.IsNullOrEmpty(text))
    {
        return true;
    }

    var named = new List<AdKind>();
    foreach (var name in text.Split(',', StringSplitOptions.TrimEntries))
    {
        AdKind? kind = name.ToUpperInvariant() switch
        {
            "BANNER" => AdKind.Banner,
            "INTERSTITIAL" => AdKind.Interstitial,
            "REWARDED" => AdKind.Rewarded,
            _ => null,
        };
        if (kind is null)
        {
            return false;
        }

        named.Add(kind.Value);
    }

    kinds = [.. named.Distinct()];
    return true;
}

// For the startup line: `--ads-fail banner --ads-delay 200` gives "banner fails (1), delay 200
// ms".
static string DescribeAdSwitches(AdSwitches switches)
{
    var parts = new List<string>();
    foreach (var kind in Enum.GetValues<AdKind>())
    {
        var own = switches.For(kind);
        // Tested before no-fill, so a kind given both switches is listed only as failing.
        if (own.Failure is { } failure)
        {
            parts.Add($"{kind.ToString().ToLowerInvariant()} fails ({failure.Code})");
        }
        else if (own.NoFill)
        {
            parts.Add($"{kind.ToString().ToLowerInvariant()} no fill");
        }
    }

    if (switches.DelayMilliseconds > 0)
    {
        parts.Add($"delay {switches.DelayMilliseconds} ms");
    }

    return parts.Count == 0 ? "off" : string.Join(", ", parts);
}

// Up to here the commands are only built; invoking the root runs the chosen action, whose number
// becomes the exit code.
var root = new RootCommand("The maker's servers for the skin browser, and their demo content.") { serve, generate, PushCommand.Create() };
// The serve command handles its own signals so that it can shut down in order.
return await root.Parse(args).InvokeAsync(new InvocationConfiguration { ProcessTerminationTimeout = null }).ConfigureAwait(false);

using System.CommandLine;
using System.Runtime.InteropServices;
using SkinServer;
using SkinServer.Push;

var content = new Option<DirectoryInfo>("--content") { Description = "The content folder to serve (as 'generate' writes it).", Required = true };
var urls = new Option<string>("--urls") { Description = "The address to listen on; port 0 picks a free one.", DefaultValueFactory = _ => "http://127.0.0.1:5080" };
var accessCode = new Option<string?>("--access-code") { Description = "The password the catalogue request must send. Without it any password is accepted." };
var allowUpload = new Option<bool>("--allow-upload") { Description = "Accept catalogue uploads (from this machine only)." };
var serve = new Command("serve", "Serve the skin catalogue, the skins by player name and the promotion catalogue from a content folder.")
{
    content, urls, accessCode, allowUpload,
};
serve.SetAction(async parsed =>
{
    var options = new SkinServerOptions
    {
        ContentFolder = parsed.GetValue(content)!.FullName,
        Url = parsed.GetValue(urls)!,
        AccessCode = parsed.GetValue(accessCode),
        AllowUpload = parsed.GetValue(allowUpload),
    };
    if (!Directory.Exists(options.ContentFolder))
    {
        await Console.Error.WriteLineAsync($"Content folder not found: {options.ContentFolder}").ConfigureAwait(false);
        return 2;
    }

    // Ctrl+C and SIGTERM stop the server gracefully: requests in flight finish and the log is flushed.
    using var stop = new CancellationTokenSource();
    using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
    using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
    void Stop(PosixSignalContext context)
    {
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

    await using var running = host.ConfigureAwait(false);
    Console.WriteLine($"Serving {options.ContentFolder} at {host.BaseAddress} (access code {(string.IsNullOrEmpty(options.AccessCode) ? "off" : "on")}, uploads {(options.AllowUpload ? "on" : "off")}). Ctrl+C stops.");
    try
    {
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

var root = new RootCommand("The maker's servers for the skin browser, and their demo content.") { serve, generate, PushCommand.Create() };
// The serve command handles its own signals so that it can shut down in order.
return await root.Parse(args).InvokeAsync(new InvocationConfiguration { ProcessTerminationTimeout = null }).ConfigureAwait(false);

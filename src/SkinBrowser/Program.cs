using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using SkinBrowser.Platform;
using SkinBrowser.Platform.Desktop;
using SkinBrowser.Platform.Files;
using SkinBrowser.Platform.Headless;
using SkinBrowser.Platform.Notifications;
using SkinBrowser.Platform.Push;
using SkinBrowser.Platform.Scripting;
using SkinBrowser.Platform.Sharing;
using SkinBrowser.Push;
using SkinBrowser.Scenes;

namespace SkinBrowser;

public static class Program
{
    /// <summary>Bad input on the command line, in a settings file or in a script.</summary>
    public const int UsageError = 2;

    public static int Main(string[] args) => CommonCommandLine.TryRead(args) is { } common ? Run(common) : RunParsed(args);

    /// <summary>Reads <paramref name="args"/> with System.CommandLine: help, errors and every form it takes.</summary>
    internal static ParseResult Parse(string[] args, Func<RunOptions, int> run)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window (scripted runs and tests)." };
        var script = new Option<string?>("--script") { Description = "Drive the app with a script FILE, or - for standard input.", HelpName = "FILE|-" };
        var fast = new Option<bool>("--fast") { Description = "With --script: run frames unpaced instead of at 60 per second." };
        var settingsFile = new Option<string?>("--settings") { Description = "Settings file (default: $XDG_CONFIG_HOME/skinbrowser/settings.json).", HelpName = "FILE" };
        var set = new Option<string[]>("--set") { Description = "Override one setting: Component.field=value (repeatable).", HelpName = "Component.field=value", AllowMultipleArgumentsPerToken = false };
        var dataDir = new Option<string?>("--data-dir") { Description = "Persistent data folder (default: $XDG_DATA_HOME/skinbrowser).", HelpName = "DIR" };
        var logLevel = new Option<LogLevel?>("--log-level") { Description = "Lowest level of debug lines printed to the console (windowed runs without --script print none unless asked; their log goes to $XDG_STATE_HOME/skinbrowser/skinbrowser.log)." };
        var developer = new Option<bool>("--developer") { Description = "Show the developer panel (catalogue upload, skin file batch tool)." };
        var demo = new Option<bool>("--demo") { Description = "Show the engine's demo scene instead of the app." };
        var windowSize = new Option<string?>("--window-size")
        {
            Description = $"Size the window opens at (default {WindowBackend.DefaultWidth}x{WindowBackend.DefaultHeight}, at least {WindowBackend.MinWidth}x{WindowBackend.MinHeight}).",
            HelpName = "WIDTHxHEIGHT",
        };

        var root = new RootCommand("A skin browser: page through a catalogue of player skins on 3D figures, keep favourites and put a skin to use.")
        {
            headless, script, fast, settingsFile, set, dataDir, logLevel, developer, demo, windowSize,
        };
        foreach (var option in root.Options)
        {
            if (option is HelpOption help)
            {
                help.Action = new HelpWithSettings((HelpAction)help.Action!);
            }
        }
        root.SetAction(parse => run(new RunOptions(
            parse.GetValue(headless),
            parse.GetValue(script),
            parse.GetValue(fast),
            parse.GetValue(settingsFile),
            parse.GetValue(set) ?? [],
            parse.GetValue(dataDir),
            parse.GetValue(logLevel),
            parse.GetValue(developer),
            parse.GetValue(demo),
            parse.GetValue(windowSize))));
        return root.Parse(args);
    }

    private static int RunParsed(string[] args)
    {
        var result = Parse(args, Run);
        return result.Errors.Count > 0 ? ReportParseErrors(result) : result.Invoke();
    }

    /// <summary>
    /// Prints every parse error, not just the first, to standard error, which keeps standard output
    /// for the log and script results.
    /// </summary>
    private static int ReportParseErrors(ParseResult result)
    {
        foreach (var error in result.Errors)
        {
            Console.Error.WriteLine(error.Message);
        }
        Console.Error.WriteLine("Try --help.");
        return UsageError;
    }

    private static int Run(RunOptions options)
    {
        // What opening a window loads and first runs is made ready beside the settings and the claim below.
        if (!options.Headless)
        {
            WindowBackend.PreloadLibraries();
            _ = Task.Run(DataFolderInstance.WarmUp);
        }
        ComponentSettings settings;
        IReadOnlyList<ScriptCommand>? commands = null;
        try
        {
            settings = LoadSettings(options);
            if (options.Script is not null)
            {
                commands = Script.Load(options.Script, Console.In, FileLimit(settings, nameof(FileLimits.Script), new FileLimits().Script));
            }
        }
        catch (Exception e) when (e is SettingsException or ScriptException)
        {
            Console.Error.WriteLine(e.Message);
            return UsageError;
        }

        var size = (Width: WindowBackend.DefaultWidth, Height: WindowBackend.DefaultHeight);
        if (options.WindowSize is { } asked && !WindowBackend.TryParseSize(asked, out size, out var sizeProblem))
        {
            Console.Error.WriteLine($"--window-size {asked}: {sizeProblem}");
            return UsageError;
        }

        var dataDir = options.DataDir ?? DataFiles.DefaultRoot();
        DataFiles files;
        try
        {
            files = DataFiles.Create(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine($"Data folder {dataDir} cannot be used: {e.Message}");
            return UsageError;
        }
        if (options.Headless && commands is null)
        {
            Console.Error.WriteLine("--headless without --script has nothing to do.");
            return UsageError;
        }
        // A windowed run keeps the terminal quiet unless a level is asked for, and writes its log to a file;
        // scripted and headless runs print it, as their callers read it.
        var interactive = !options.Headless && commands is null;
        // One app per data folder, claimed before anything is opened or written (the log file included). A user's
        // second start hands over to the running app; a scripted run is not handed over, as its script would be
        // lost, so it needs a folder of its own. Headless runs hold their folder too.
        var (instance, claim) = HostStartup.Run(() => DataFolderInstance.ClaimAsync(files.Root, withWindow: !options.Headless, askHolder: interactive));
        using var held = instance;
        if (instance is null)
        {
            return ReportHeld(claim, files.Root);
        }
        using var file = interactive ? LogFile.TryOpen(LogFile.DefaultFolder(), out _) : null;
        var console = interactive && options.LogLevel is null ? null : Console.Out;
        using var log = new DebugLog(console, options.LogLevel ?? LogLevel.Info, capture: commands is not null, file: file);

        // The display is checked first: a window that cannot open must not leave servers started and logged. Where
        // there is one, the servers start on the thread pool while the window opens, as neither needs the other.
        IBackend backend;
        Task<EmbeddedServer?>? starting = null;
        try
        {
            if (!options.Headless)
            {
                WindowBackend.CheckDisplay();
                starting = StartServers(options, settings, files, log);
            }
            backend = options.Headless ? new HeadlessBackend() : WindowBackend.Create(log, options.Fast, size.Width, size.Height);
        }
        catch (NoDisplayException e)
        {
            if (starting is not null)
            {
                HostStartup.Run(async () => await ((await starting)?.DisposeAsync() ?? ValueTask.CompletedTask));
            }
            Console.Error.WriteLine(e.Message);
            return UsageError;
        }

        using (backend)
        {
            instance.AttachWindow(backend);
            // Start-up, before the first frame: the only place the main thread may wait for the servers to come up.
            var embedded = HostStartup.Run(() => starting ?? StartServers(options, settings, files, log));
            try
            {
                return RunEngine(options, settings, commands, files, log, backend, embedded is not null);
            }
            finally
            {
                if (embedded is not null)
                {
                    HostStartup.Run(embedded.DisposeAsync);
                }
            }
        }
    }

    /// <summary>The in-process servers where no server address is configured, started on the thread pool; none for the demo scene.</summary>
    private static Task<EmbeddedServer?> StartServers(RunOptions options, ComponentSettings settings, DataFiles files, DebugLog log) =>
        options.Demo ? Task.FromResult<EmbeddedServer?>(null) : Task.Run(() => EmbeddedDefault.StartIfUnconfiguredAsync(settings, files.Root, log, allowUpload: options.Developer));

    private static int RunEngine(RunOptions options, ComponentSettings settings, IReadOnlyList<ScriptCommand>? commands, DataFiles files, DebugLog log, IBackend backend, bool serversOnThisMachine)
    {
        IClock clock = commands is not null || options.Headless ? new StepClock() : new RealClock();
        var services = new EngineServices(clock, log)
        {
            Settings = settings,
            Files = files,
            DeveloperMode = options.Developer,
            // The servers that matter are on this machine, so a machine without any other network still reaches them.
            Reachability = new InterfaceReachability { LoopbackCounts = serversOnThisMachine },
        };
        // Exports go where the game and the user look for them, in headless runs too, so that a scripted export
        // writes what a user's would.
        services.ExternalStorage = new LauncherDataStorage(() => services.Permissions);
        services.Gallery = new PicturesGallery(() => services.Permissions, log: services.Log);
        if (WindowBackend.Configure(services, backend))
        {
            // A user sits in front of a window: the mail program, the game and permission questions are real.
            services.Mail = new DesktopMailComposer(services.Log);
            services.Launcher = new DesktopGameLauncher();
            services.Permissions = new DesktopPermissions(services.Files, services.Focus, services.Log);
            services.FileChooser = DesktopFileChooser.ForThisSession();
        }
        // Windowed and headless runs alike show notifications on the session bus that the environment names; a
        // click on one brings the window forward, as the app it opens.
        var notifications = new DBusDesktopNotifications(log.Error);
        notifications.Opened += _ => backend.RequestFront();
        using var push = new DesktopPushSdk(
            settings.TryGet<PushNotificationManagerScript>(nameof(PushNotificationManagerScript.pushServiceUrl), out var pushService) ? pushService as string : null,
            files, log, notifications, focus: services.Focus, clock: services.Clock);
        DesktopServices.Install(services, push);
        Action<Scene> builder = options.Demo ? DemoScene.Build : AppScene.Build;
        var engine = new Engine(services, backend, builder);
        try
        {
            engine.Start();
            if (commands is not null)
            {
                var runner = new ScriptRunner(engine, Console.Out) { Fast = options.Fast, BackendPaces = backend.HasWindow && !options.Fast };
                return runner.Run(commands);
            }
            engine.Frame();
            Composition.WarmUpFrameCode();
            while (!backend.CloseRequested)
            {
                engine.Frame();
            }
            return 0;
        }
        finally
        {
            engine.Stop();
            (services.Audio as IDisposable)?.Dispose();
        }
    }

    private static int ReportHeld(DataFolderClaim claim, string dataRoot)
    {
        switch (claim)
        {
            case DataFolderClaim.HandedOver:
                Console.Out.WriteLine($"Skin Browser already runs on the data folder {dataRoot}: its window is brought to the front.");
                return 0;
            case DataFolderClaim.HeldWithoutWindow:
                Console.Error.WriteLine($"Data folder {dataRoot} is in use by a Skin Browser run without a window (--headless).");
                return UsageError;
            default:
                Console.Error.WriteLine($"Data folder {dataRoot} is in use by another Skin Browser run; a scripted or headless run needs a data folder of its own (--data-dir).");
                return UsageError;
        }
    }

    private static ComponentSettings LoadSettings(RunOptions options)
    {
        var settings = new ComponentSettings(Composition.SettingTypes());
        // The settings file's own size limit can only come from the command line: --set is taken once before the
        // file for it, and again after the file, over which it wins.
        SetAll(settings, options.Set);
        var limit = FileLimit(settings, nameof(FileLimits.Settings), new FileLimits().Settings);
        settings.LoadFileIfPresent(options.SettingsFile ?? DefaultSettingsFile(), required: options.SettingsFile is not null, limit);
        SetAll(settings, options.Set);
        settings.CheckRecords();
        return settings;
    }

    private static void SetAll(ComponentSettings settings, string[] assignments)
    {
        foreach (var assignment in assignments)
        {
            settings.Set(assignment);
        }
    }

    private static long FileLimit(ComponentSettings settings, string kind, long byDefault) =>
        settings.TryGet<InputLimits>($"{nameof(InputLimits.FileBytes)}.{kind}", out var value) && value is long limit ? limit : byDefault;

    /// <summary>
    /// An empty XDG_CONFIG_HOME counts as unset. With /tmp/c the result is
    /// /tmp/c/skinbrowser/settings.json; unset, it is .config/skinbrowser/settings.json under the
    /// user's home folder.
    /// </summary>
    private static string DefaultSettingsFile()
    {
        var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(config))
        {
            config = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        }
        return Path.Combine(config, "skinbrowser", "settings.json");
    }

    /// <summary>The standard help, followed by every setting with its default.</summary>
    private sealed class HelpWithSettings(HelpAction standard) : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            standard.Invoke(parseResult);
            var output = parseResult.InvocationConfiguration.Output;
            output.WriteLine("Settings (--set Component.field=value, or a settings file {\"Component\": {\"field\": value}}):");
            foreach (var line in new ComponentSettings(Composition.SettingTypes()).Describe())
            {
                output.WriteLine("  " + line);
            }
            output.WriteLine();
            output.WriteLine("Script commands (--script FILE, one a line): wait SECONDS, frames N, until TEXT [SECONDS], tap X Y, click NAME,");
            output.WriteLine("  key KEY, type TEXT, drop FILE, dump, stats, screenshot FILE, quit.");
            return 0;
        }
    }
}

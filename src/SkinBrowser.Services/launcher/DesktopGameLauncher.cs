namespace SkinBrowser.Platform;

/// <summary>
/// Starts the game's mobile edition through its Linux launcher: the first of <c>mcpelauncher-client</c>,
/// <c>mcpelauncher-ui-qt</c> and <c>flatpak run io.mrarm.mcpelauncher</c> whose program is found on
/// <c>PATH</c>, detached, with an argument list. Only the game's package id has a launch command.
/// </summary>
public sealed class DesktopGameLauncher : IGameLauncher
{
    public const string GamePackage = "com.mojang.minecraftpe";

    /// <summary>The launch commands in the order they are tried: program, then arguments.</summary>
    public static readonly IReadOnlyList<string[]> Commands =
    [
        ["mcpelauncher-client"],
        ["mcpelauncher-ui-qt"],
        ["flatpak", "run", LauncherDataStorage.FlatpakAppId],
    ];

    private readonly Func<string, string?> _environment;
    private readonly TimeSpan? _watch;

    /// <param name="environment">Reads an environment variable (<c>PATH</c>); the process's own when none.</param>
    /// <param name="watch">How long a started launcher is watched for an exit at once.</param>
    public DesktopGameLauncher(Func<string, string?>? environment = null, TimeSpan? watch = null)
    {
        _environment = environment ?? Environment.GetEnvironmentVariable;
        _watch = watch;
    }

    public ProgramStart Launch(string package)
    {
        if (package != GamePackage)
        {
            return ProgramStart.Settled(package, ProgramStartStatus.NotFound, $"no launch command for {package}");
        }
        var command = FindCommand();
        if (command is null)
        {
            var tried = string.Join(", ", Commands.Select(c => c[0]));
            return ProgramStart.Settled(package, ProgramStartStatus.NotFound, $"none of {tried} is on PATH");
        }
        return DetachedProgram.Start(command[0], command[1..], _watch);
    }

    /// <summary>The first launch command whose program is an executable file in a folder of <c>PATH</c>, as an absolute path.</summary>
    public string[]? FindCommand()
    {
        foreach (var command in Commands)
        {
            if (ProgramPath.Find(command[0], _environment) is { } program)
            {
                return [program, .. command[1..]];
            }
        }
        return null;
    }
}

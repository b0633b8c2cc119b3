/*
 * Runs real little shell programs in a temporary folder to check how the desktop finds a launcher
 * for the game and starts it detached from the app. Recorder writes a program that dumps its
 * arguments to a file, Launcher gives the code under test a PATH made up by the test, and Settled
 * holds the test until the start has reached its final status. A test therefore sets up its
 * programs first, starts one, waits, and then compares the status, the exit code and the recorded
 * arguments.
 */
using SkinBrowser.Platform;

namespace SkinBrowser.Tests.Platform;

/// <summary>The desktop's game launcher and the detached starts under it, with small programs on a PATH of the test's own.</summary>
public sealed class GameLauncherTests : IDisposable
{
    private readonly MachineFolder _disk = new();

    public void Dispose() => _disk.Dispose();

    /// <summary>Waits, in real time, for a start that settles off the main thread.</summary>
    private static ProgramStart Settled(ProgramStart start)
    {
        // The same start is handed back, so a launch can be wrapped in this call; one that never
        // settles fails here with its command named, not later on a half-made status.
        Assert.True(Poll.Until(() => start.IsSettled, 20), $"{start.Command} did not settle.");
        return start;
    }

    /// <summary>
    /// Variables other than PATH read as null, so a launcher installed on the machine itself cannot
    /// be found and change a result.
    /// </summary>
    private DesktopGameLauncher Launcher(params string[] pathFolders) =>
        new(name => name == "PATH" ? string.Join(':', pathFolders) : null);

    /// <summary>A program that writes its arguments, one a line, to a file named after it, then exits with <paramref name="exitCode"/>.</summary>
    private string Recorder(string folder, string name, int exitCode = 0) =>
        _disk.Program(Path.Combine(folder, name), $"for a in \"$@\"; do printf '%s\\n' \"$a\"; done > '{_disk.Path(name + ".args")}'\nexit {exitCode}");

    /// <summary>
    /// Throws when the program never ran, as no file was written then. An argument that held a line
    /// break would come back as two entries.
    /// </summary>
    private string[] Arguments(string name) => File.ReadAllLines(_disk.Path(name + ".args"));

    /// <summary>
    /// Each row lists the installed programs, separated by commas, and the command expected. The
    /// rows fix the preference: the client beats the Qt launcher and both beat flatpak, whatever
    /// the order of the list. Flatpak is the case whose command carries arguments of its own.
    /// </summary>
    [Theory]
    [InlineData("mcpelauncher-ui-qt", "mcpelauncher-ui-qt")]
    [InlineData("mcpelauncher-ui-qt,mcpelauncher-client", "mcpelauncher-client")]
    [InlineData("flatpak,mcpelauncher-ui-qt", "mcpelauncher-ui-qt")]
    [InlineData("flatpak", "flatpak run io.mrarm.mcpelauncher")]
    [InlineData("", null)]
    public void The_first_launch_command_found_on_PATH_is_used(string installed, string? expected)
    {
        var bin = _disk.Folder("bin");
        foreach (var program in installed.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            Recorder("bin", program);
        }
        // Later folders of PATH are searched too; a non-executable file and a relative folder do not count.
        _disk.File("other/mcpelauncher-client", [1]);
        var command = Launcher(_disk.Folder("other"), "bin", bin).FindCommand();

        // Only the program's path is cut to its file name, so a flatpak found in the test's folder
        // compares as "flatpak run io.mrarm.mcpelauncher".
        Assert.Equal(expected, command is null ? null : string.Join(' ', [Path.GetFileName(command[0]), .. command[1..]]));
        if (command is not null)
        {
            // The folder must be the absolute one, which shows that neither the plain file in
            // "other" nor the relative "bin" entry supplied the match.
            Assert.Equal(bin, Path.GetDirectoryName(command[0]));
        }
    }

    [Fact]
    public void The_game_is_started_with_an_argument_list_and_reported_started()
    {
        var bin = _disk.Folder("bin");
        Recorder("bin", "flatpak");

        var start = Settled(Launcher(bin).Launch("com.mojang.minecraftpe"));

        Assert.Equal(ProgramStartStatus.Started, start.Status);
        // The package name given to Launch is not among the arguments; it decides whether there is
        // a command at all.
        Assert.Equal(["run", "io.mrarm.mcpelauncher"], Arguments("flatpak"));
    }

    /// <summary>
    /// Shells use 127 for a command that was not found, but here the program did run, so it has to
    /// count as a failure and not as a missing launcher.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(127)]
    public void A_launcher_that_exits_at_once_with_an_error_is_a_failure_with_its_code(int code)
    {
        var bin = _disk.Folder("bin");
        Recorder("bin", "mcpelauncher-client", code);

        var start = Settled(Launcher(bin).Launch("com.mojang.minecraftpe"));

        Assert.Equal(ProgramStartStatus.Failed, start.Status);
        Assert.Equal(code, start.ExitCode);
        Assert.Contains(code.ToString(System.Globalization.CultureInfo.InvariantCulture), start.Detail, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("com.mojang.minecraftpe", "")]
    [InlineData("org.example.other", "mcpelauncher-client")]
    public void No_launcher_or_another_package_has_no_launch_command_and_starts_nothing(string package, string installed)
    {
        var bin = _disk.Folder("bin");
        if (installed.Length > 0)
        {
            Recorder("bin", installed);
        }

        // There is no waiting here: with nothing to run, the start must already be settled when
        // Launch returns.
        var start = Launcher(bin).Launch(package);

        Assert.True(start.IsSettled);
        Assert.Equal(ProgramStartStatus.NotFound, start.Status);
        Assert.False(File.Exists(_disk.Path(installed + ".args")));
    }

    [Fact]
    public void A_detached_start_passes_each_argument_whole_and_never_through_a_shell()
    {
        var program = Recorder("bin", "echoer");
        // Each entry holds something a shell would alter: a command substitution with & and ;, a
        // space, quotes, and a wildcard. Had a shell read the first one, touch would have left a
        // file in the working directory.
        string[] arguments = ["https://x.example/?a=1&b=$(touch pwned);c", "two words", "'quoted'", "*"];

        var start = Settled(DetachedProgram.Start(program, arguments));

        Assert.Equal(ProgramStartStatus.Started, start.Status);
        Assert.Equal(arguments, Arguments("echoer"));
        Assert.False(File.Exists(Path.Combine(Environment.CurrentDirectory, "pwned")));
    }

    [Fact]
    public void A_detached_start_runs_in_a_session_of_its_own_so_the_apps_terminal_cannot_end_it()
    {
        // Without setsid a new session cannot be expected, so the test stops here with a clear
        // message.
        Assert.True(ProgramPath.Find(DetachedProgram.SessionStarter) is not null, "this machine has no setsid");
        var file = _disk.Path("session");
        // The session id is the fourth field after the command name's closing parenthesis.
        var program = _disk.Program("bin/session", $"sed 's/.*) //' /proc/$$/stat | cut -d' ' -f4 > '{file}'");

        var start = Settled(DetachedProgram.Start(program, []));

        Assert.Equal(ProgramStartStatus.Started, start.Status);
        // Cutting after the last ')' copes with command names that contain spaces or brackets. For
        // example, "50 (dotnet) S 7 50 42" leaves "S 7 50 42", whose entry 3 is the session, 42.
        var ours = File.ReadAllText("/proc/self/stat")[(File.ReadAllText("/proc/self/stat").LastIndexOf(')') + 2)..].Split(' ')[3];
        Assert.NotEqual(ours, File.ReadAllText(file).Trim());
    }

    [Theory]
    [InlineData(3, ProgramStartStatus.NotFound)]
    [InlineData(4, ProgramStartStatus.Failed)]
    public void An_exit_code_that_means_nothing_to_hand_over_to_counts_as_not_found(int code, ProgramStartStatus expected)
    {
        var program = Recorder("bin", "opener", code);

        // The caller says which exit code means there was nothing to hand over to; with 3 named, 4
        // stays an ordinary failure.
        var start = Settled(DetachedProgram.Start(program, ["https://x.example/"], notFoundExitCode: 3));

        Assert.Equal(expected, start.Status);
    }

    [Fact]
    public void A_missing_program_is_not_found()
    {
        var start = Settled(DetachedProgram.Start(_disk.Path("bin", "no-such-program"), []));

        Assert.Equal(ProgramStartStatus.NotFound, start.Status);
        Assert.NotEmpty(start.Detail);
    }
}

using System.Diagnostics;

namespace SkinBrowser.WindowTests;

/// <summary>The built app executable, run as a child process with a script.</summary>
public static class App
{
    private static readonly string Configuration = new DirectoryInfo(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory)).Parent!.Name;

    public static string RepositoryRoot { get; } = FindRoot();

    public static string BinaryFolder => Path.Combine(RepositoryRoot, "src", "SkinBrowser", "bin", Configuration, "net10.0");

    /// <summary>Runs the app with the script and waits for it to exit (killing it after 90 s).</summary>
    public static Result Run(string script, IReadOnlyDictionary<string, string?> environment, params string[] arguments) =>
        Run(script, environment, null, arguments);

    /// <summary>
    /// As <see cref="Run(string, IReadOnlyDictionary{string, string?}, string[])"/>, with <paramref name="prepare"/>
    /// given the run's folder before the app starts; "{dir}" in the script and the arguments names that folder.
    /// </summary>
    public static Result Run(string script, IReadOnlyDictionary<string, string?> environment, Action<string>? prepare, params string[] arguments)
    {
        var folder = Directory.CreateTempSubdirectory("skinbrowser-window-").FullName;
        prepare?.Invoke(folder);
        var scriptFile = Path.Combine(folder, "script.txt");
        File.WriteAllText(scriptFile, script.Replace("{dir}", folder, StringComparison.Ordinal));
        var apphost = Path.Combine(BinaryFolder, "SkinBrowser");
        var start = File.Exists(apphost) ? new ProcessStartInfo(apphost) : new ProcessStartInfo("dotnet") { ArgumentList = { Path.Combine(BinaryFolder, "SkinBrowser.dll") } };
        start.UseShellExecute = false;
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        foreach (var argument in new[] { "--script", scriptFile, "--data-dir", Path.Combine(folder, "data") }.Concat(arguments))
        {
            start.ArgumentList.Add(argument.Replace("{dir}", folder, StringComparison.Ordinal));
        }
        foreach (var (name, value) in environment)
        {
            if (value is null)
            {
                start.Environment.Remove(name);
            }
            else
            {
                start.Environment[name] = value;
            }
        }
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            throw new TimeoutException($"The app did not exit within 90 s.\nOutput:\n{output.Result}\nErrors:\n{error.Result}");
        }
        return new Result(process.ExitCode, output.Result, error.Result, folder);
    }

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "SkinBrowser.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException("The repository root (with SkinBrowser.slnx) is not above the test assembly.");
    }

    public sealed record Result(int ExitCode, string Output, string Errors, string Folder)
    {
        public string Describe() => $"exit code {ExitCode}\nOutput:\n{Output}\nErrors:\n{Errors}";
    }
}

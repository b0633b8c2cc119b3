using System.Diagnostics;
using SkinBrowser.Tests.Platform;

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
        using var running = Start(script, environment, prepare, arguments);
        return running.Finish();
    }

    /// <summary>Starts the app with the script and returns while it runs, for a test that acts on its window.</summary>
    public static Running Start(string script, IReadOnlyDictionary<string, string?> environment, params string[] arguments) =>
        Start(script, environment, null, arguments);

    /// <summary>
    /// Starts the app on the data folder of <paramref name="other"/>, with a script of its own, or with none (as a
    /// user starts it) when <paramref name="script"/> is null.
    /// </summary>
    public static Running StartOnDataOf(Running other, string? script, IReadOnlyDictionary<string, string?> environment, params string[] arguments)
    {
        ArgumentNullException.ThrowIfNull(other);
        string? scriptFile = null;
        if (script is not null)
        {
            scriptFile = Path.Combine(other.Folder, $"script-{Guid.NewGuid():N}.txt");
            File.WriteAllText(scriptFile, script.Replace("{dir}", other.Folder, StringComparison.Ordinal));
        }
        return Launch(other.Folder, scriptFile, environment, arguments);
    }

    /// <summary>
    /// As <see cref="Start(string, IReadOnlyDictionary{string, string?}, string[])"/>, with <paramref name="prepare"/>
    /// given the run's folder before the app starts.
    /// </summary>
    public static Running Start(string script, IReadOnlyDictionary<string, string?> environment, Action<string>? prepare, params string[] arguments)
    {
        var folder = Directory.CreateTempSubdirectory("skinbrowser-window-").FullName;
        prepare?.Invoke(folder);
        var scriptFile = Path.Combine(folder, "script.txt");
        File.WriteAllText(scriptFile, script.Replace("{dir}", folder, StringComparison.Ordinal));
        return Launch(folder, scriptFile, environment, arguments);
    }

    private static Running Launch(string folder, string? scriptFile, IReadOnlyDictionary<string, string?> environment, string[] arguments)
    {
        var apphost = Path.Combine(BinaryFolder, "SkinBrowser");
        var start = File.Exists(apphost) ? new ProcessStartInfo(apphost) : new ProcessStartInfo("dotnet") { ArgumentList = { Path.Combine(BinaryFolder, "SkinBrowser.dll") } };
        start.UseShellExecute = false;
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        string[] scriptArguments = scriptFile is null ? [] : ["--script", scriptFile];
        foreach (var argument in scriptArguments.Concat(["--data-dir", Path.Combine(folder, "data")]).Concat(arguments))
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
        return new Running(Process.Start(start)!, folder);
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

    /// <summary>A run of the app in progress: its output so far, and its end.</summary>
    public sealed class Running : IDisposable
    {
        private static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);
        private readonly Process _process;
        private readonly string _folder;
        private readonly System.Text.StringBuilder _output = new();
        private readonly System.Text.StringBuilder _errors = new();
        private readonly Stopwatch _age = Stopwatch.StartNew();

        internal Running(Process process, string folder)
        {
            _process = process;
            _folder = folder;
            _process.OutputDataReceived += (_, e) => Append(_output, e.Data);
            _process.ErrorDataReceived += (_, e) => Append(_errors, e.Data);
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
        }

        public int ProcessId => _process.Id;

        /// <summary>The run's folder: its script, and its data folder <c>data</c>.</summary>
        public string Folder => _folder;

        /// <summary>Ends the process at once (SIGKILL), as a crash or the user's kill would, and waits for it to be gone.</summary>
        public void Kill()
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }

        public string Output
        {
            get
            {
                lock (_output)
                {
                    return _output.ToString();
                }
            }
        }

        /// <summary>
        /// Waits until the app has printed <paramref name="text"/> <paramref name="count"/> times; fails the test,
        /// with all output, if it exits or takes too long first.
        /// </summary>
        public void WaitForOutput(string text, int count = 1)
        {
            var left = Limit - _age.Elapsed;
            if (!Poll.Until(() => Printed(text) >= count || _process.HasExited, Math.Max(left.TotalSeconds, 0)) || Printed(text) < count)
            {
                Assert.Fail($"The app did not print \"{text}\" {count} times.\n{Finish().Describe()}");
            }
        }

        private int Printed(string text)
        {
            var output = Output.AsSpan();
            var seen = 0;
            for (var at = output.IndexOf(text, StringComparison.Ordinal); at >= 0; at = output.IndexOf(text, StringComparison.Ordinal))
            {
                seen++;
                output = output[(at + text.Length)..];
            }
            return seen;
        }

        /// <summary>Waits for the app to exit (killing it once 90 s have passed since its start) and returns what it did.</summary>
        public Result Finish()
        {
            var left = Limit - _age.Elapsed;
            if (!_process.WaitForExit(left > TimeSpan.Zero ? left : TimeSpan.Zero))
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit();
                throw new TimeoutException($"The app did not exit within 90 s.\nOutput:\n{Output}\nErrors:\n{Errors}");
            }
            // The parameterless wait also waits for the redirected streams to be read to their end.
            _process.WaitForExit();
            return new Result(_process.ExitCode, Output, Errors, _folder);
        }

        public void Dispose()
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit();
            }
            _process.Dispose();
        }

        private string Errors
        {
            get
            {
                lock (_errors)
                {
                    return _errors.ToString();
                }
            }
        }

        private static void Append(System.Text.StringBuilder to, string? line)
        {
            if (line is null)
            {
                return;
            }
            lock (to)
            {
                to.AppendLine(line);
            }
        }
    }

    public sealed record Result(int ExitCode, string Output, string Errors, string Folder)
    {
        public string Describe() => $"exit code {ExitCode}\nOutput:\n{Output}\nErrors:\n{Errors}";
    }
}

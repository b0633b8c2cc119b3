using System.Diagnostics;

namespace SkinBrowser.Platform.Files;

/// <summary>
/// The file dialog of the <c>zenity</c> program, for desktops without a portal: started with an argument list
/// (never a shell), it prints the chosen path and exits 0, or exits 1 when the user cancels.
/// </summary>
public sealed class ZenityFileChooser
{
    public const string Program = "zenity";

    private readonly Func<string, string?> _environment;

    /// <param name="environment">Reads an environment variable (<c>PATH</c>); the process's own when none.</param>
    public ZenityFileChooser(Func<string, string?>? environment = null)
    {
        _environment = environment ?? Environment.GetEnvironmentVariable;
    }

    /// <summary>The user's answer; none when zenity is not on <c>PATH</c> or could not show its dialog.</summary>
    public async Task<FileChoice?> OpenAsync(string title, FileTypeFilter filter, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(filter);
        var path = ProgramPath.Find(Program, _environment);
        if (path is null)
        {
            return null;
        }
        var start = new ProcessStartInfo(path, ["--file-selection", "--title=" + title, $"--file-filter={filter.Name} | {filter.Pattern}"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var process = new Process { StartInfo = start };
        try
        {
            process.Start();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return null;
        }
        var output = process.StandardOutput.ReadToEndAsync(cancel);
        _ = process.StandardError.ReadToEndAsync(cancel);
        try
        {
            await process.WaitForExitAsync(cancel).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            process.Kill();
            throw;
        }
        var chosen = (await output.ConfigureAwait(false)).TrimEnd('\n', '\r');
        return process.ExitCode switch
        {
            0 when Path.IsPathFullyQualified(chosen) => FileChoice.Settled(FileChoiceStatus.Chosen, chosen, Program),
            1 => FileChoice.Settled(FileChoiceStatus.Cancelled, detail: Program),
            // zenity without a display, or a broken one: as if it were not there, so the user hears there is no dialog.
            _ => null,
        };
    }
}

namespace SkinBrowser.Platform.Sharing;

/// <summary>
/// Opens the desktop's mail handler with <c>xdg-open mailto:?subject=...&amp;body=...</c>. The address is built
/// here from percent-encoded text and passed as one argument, never through a shell, and nothing waits for the
/// mail program. It is started as every other program the app hands over to: in a session of its own, reading
/// no input of the app's, and watched for a moment so that an opener that gives up at once (xdg-open without a
/// mail program exits with 3) is logged rather than lost.
/// </summary>
public sealed class DesktopMailComposer(DebugLog log, string program = "xdg-open") : IMailComposer
{
    /// <summary>xdg-open's exit code for "no program handles this address".</summary>
    private const int NoHandlerExitCode = 3;

    public static string MailtoAddress(string subject, string body) =>
        "mailto:?subject=" + Uri.EscapeDataString(subject ?? "") + "&body=" + Uri.EscapeDataString(body ?? "");

    public bool Compose(string subject, string body)
    {
        if (ProgramPath.Find(program) is null)
        {
            log.Error($"No mail program could be opened: {program} is not available.");
            return false;
        }
        var start = DetachedProgram.Start(program, [MailtoAddress(subject, body)], notFoundExitCode: NoHandlerExitCode);
        _ = ReportFailureAsync(start);
        return true;
    }

    // Off the main thread: the watch takes up to two seconds and no frame waits for it.
    private async Task ReportFailureAsync(ProgramStart start)
    {
        while (!start.IsSettled)
        {
            await Task.Delay(50).ConfigureAwait(false);
        }
        if (start.Status is ProgramStartStatus.NotFound or ProgramStartStatus.Failed)
        {
            var why = start.Status == ProgramStartStatus.NotFound && start.ExitCode == NoHandlerExitCode
                ? "no program handles mailto: addresses"
                : start.Detail;
            log.Error($"No mail program opened the message ({program}): {why}");
        }
    }
}

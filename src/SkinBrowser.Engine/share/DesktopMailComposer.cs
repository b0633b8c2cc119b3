using System.ComponentModel;
using System.Diagnostics;

namespace SkinBrowser.Platform.Sharing;

/// <summary>
/// Opens the desktop's mail handler with <c>xdg-open mailto:?subject=...&amp;body=...</c>. The address is built
/// here from percent-encoded text and passed as one argument, never through a shell, and nothing waits for the
/// mail program.
/// </summary>
public sealed class DesktopMailComposer(DebugLog log, string program = "xdg-open") : IMailComposer
{
    public static string MailtoAddress(string subject, string body) =>
        "mailto:?subject=" + Uri.EscapeDataString(subject ?? "") + "&body=" + Uri.EscapeDataString(body ?? "");

    public bool Compose(string subject, string body)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        start.ArgumentList.Add(MailtoAddress(subject, body));
        try
        {
            // The child is reaped by the runtime when it exits; nothing here waits for it.
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.Error($"No mail program could be opened: {program} is not available ({e.Message}).");
            return false;
        }
    }
}

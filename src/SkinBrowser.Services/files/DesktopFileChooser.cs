namespace SkinBrowser.Platform.Files;

/// <summary>
/// The desktop's file dialog: the portal's where a portal answers on the session bus, else zenity's, else
/// none (the choice settles as unavailable, saying what was tried). Runs off the main thread.
/// </summary>
public sealed class DesktopFileChooser : IFileChooser
{
    private readonly PortalFileChooser _portal;
    private readonly ZenityFileChooser _zenity;

    public DesktopFileChooser(PortalFileChooser portal, ZenityFileChooser zenity)
    {
        _portal = portal;
        _zenity = zenity;
    }

    /// <summary>The session bus that DBUS_SESSION_BUS_ADDRESS names, and zenity from the process's PATH.</summary>
    public static DesktopFileChooser ForThisSession() =>
        new(new PortalFileChooser(Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS")), new ZenityFileChooser());

    public FileChoice Open(string title, FileTypeFilter filter)
    {
        var choice = new FileChoice();
        _ = Task.Run(async () =>
        {
            try
            {
                var answer = await _portal.OpenAsync(title, filter).ConfigureAwait(false)
                    ?? await _zenity.OpenAsync(title, filter).ConfigureAwait(false);
                if (answer is null)
                {
                    choice.Settle(FileChoiceStatus.Unavailable, detail: "no desktop portal answers on the session bus and zenity is not on PATH");
                }
                else
                {
                    choice.Settle(answer.Status, answer.Path, answer.Detail);
                }
            }
            catch (Exception e)
            {
                choice.Settle(FileChoiceStatus.Unavailable, detail: "the file dialog failed: " + e.Message);
            }
        });
        return choice;
    }
}

namespace SkinBrowser.Platform.Notifications;

/// <summary>
/// System notifications of the desktop, for the push SDK's in-focus notifications. Every member is called on
/// the main thread and none of them waits: the work runs in the background, and what comes back (a status
/// change, a click, a log line) is held until <see cref="Pump"/>, which the owner calls once a frame, so that
/// handlers run on the main thread like every other handler of the app.
/// </summary>
public interface IDesktopNotifications : IDisposable
{
    /// <summary>The key of the notification's one action: a click on the notification, or on its button.</summary>
    const string DefaultAction = "default";

    /// <summary>The status as of the last <see cref="Pump"/>.</summary>
    DesktopNotificationStatus Status { get; }

    /// <summary>The service that answered, once <see cref="Status"/> is Authorized.</summary>
    NotificationServer? Server { get; }

    /// <summary>Raised from <see cref="Pump"/> when <see cref="Status"/> changes.</summary>
    event Action<DesktopNotificationStatus>? StatusChanged;

    /// <summary>Raised from <see cref="Pump"/> when the user clicks one of this instance's notifications.</summary>
    event Action<NotificationClick>? Opened;

    /// <summary>
    /// Connects and asks whether a notification service answers, the first time it is called; later calls
    /// return the same task. The task completes off the main thread; <see cref="Status"/> follows at the next
    /// <see cref="Pump"/>.
    /// </summary>
    Task<DesktopNotificationStatus> ProbeAsync();

    /// <summary>
    /// Queues a notification with one action, the default, labelled <paramref name="actionLabel"/>,
    /// and returns at once; it probes first if nothing has. Nothing is shown once the status is Denied.
    /// </summary>
    /// <param name="token">Comes back in <see cref="NotificationClick.Token"/>; never shown.</param>
    /// <param name="title">Plain text, from outside.</param>
    /// <param name="body">Plain text, from outside: never read as markup.</param>
    void Show(string token, string title, string body, string actionLabel);

    /// <summary>Runs, on the calling thread, what the background has handed back since the last call.</summary>
    void Pump();
}

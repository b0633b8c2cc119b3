namespace SkinBrowser.Platform.Notifications;

/// <summary>
/// The notifications of a host that has no notification service: every probe says Denied. The status still
/// starts NotDetermined and changes at the first pump after the probe, as the real one does, so the SDK above
/// sees the same sequence on every host.
/// </summary>
public sealed class NoDesktopNotifications : IDesktopNotifications
{
    private bool _probed;

    public DesktopNotificationStatus Status { get; private set; }

    public NotificationServer? Server => null;

    public event Action<DesktopNotificationStatus>? StatusChanged;

    public event Action<NotificationClick>? Opened
    {
        add { }
        remove { }
    }

    public Task<DesktopNotificationStatus> ProbeAsync()
    {
        _probed = true;
        return Task.FromResult(DesktopNotificationStatus.Denied);
    }

    public void Show(string token, string title, string body, string actionLabel) => _probed = true;

    public void Pump()
    {
        if (_probed && Status != DesktopNotificationStatus.Denied)
        {
            Status = DesktopNotificationStatus.Denied;
            StatusChanged?.Invoke(Status);
        }
    }

    public void Dispose()
    {
    }
}

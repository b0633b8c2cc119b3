/*
 * Stands in for the desktop's notification service: Show only adds to a counter, which tests read
 * through Shown, and Pump reports the permission once a probe or a Show has come in.
 */
using SkinBrowser.Platform.Notifications;

namespace SkinBrowser.Tests.Hostile;

/// <summary>A notification service that answers the probe and counts what it is asked to show, from any thread.</summary>
public sealed class CountingNotifications : IDesktopNotifications
{
    private int _shown;
    private bool _probed;

    public int Shown => Volatile.Read(ref _shown);

    public DesktopNotificationStatus Status { get; private set; }

    public NotificationServer? Server => null;

    public event Action<DesktopNotificationStatus>? StatusChanged;

    /// <summary>
    /// No click is ever raised, so handlers are not kept.
    /// </summary>
    public event Action<NotificationClick>? Opened
    {
        add { }
        remove { }
    }

    public Task<DesktopNotificationStatus> ProbeAsync()
    {
        _probed = true;
        return Task.FromResult(DesktopNotificationStatus.Authorized);
    }

    public void Show(string token, string title, string body, string actionLabel)
    {
        _probed = true;
        Interlocked.Increment(ref _shown);
    }

    /// <summary>
    /// Status changes only here, so it lags behind ProbeAsync's answer until the next call;
    /// StatusChanged is raised once.
    /// </summary>
    public void Pump()
    {
        if (_probed && Status != DesktopNotificationStatus.Authorized)
        {
            Status = DesktopNotificationStatus.Authorized;
            StatusChanged?.Invoke(Status);
        }
    }

    public void Dispose()
    {
    }
}

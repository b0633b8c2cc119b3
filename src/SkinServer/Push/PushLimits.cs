namespace SkinServer.Push;

/// <summary>
/// The bounds of the push service. Registration and posting need no key, so every count here is what stands
/// between a careless or hostile client and the server's memory and disk.
/// </summary>
public sealed class PushLimits
{
    /// <summary>Registered devices over all app ids; a registration beyond it is refused with 503.</summary>
    public int MaxDevices { get; init; } = 10_000;

    /// <summary>Registered devices of one app id; a registration beyond it is refused with 503.</summary>
    public int MaxDevicesPerApp { get; init; } = 1_000;

    /// <summary>The most recent notifications kept per device for a client that reconnects with Last-Event-ID.</summary>
    public int BacklogPerDevice { get; init; } = 50;

    /// <summary>Notifications kept over all devices; beyond it the oldest leave every backlog.</summary>
    public int MaxStoredNotifications { get; init; } = 1_000;

    /// <summary>Open streams over all devices; a stream beyond it is refused with 503.</summary>
    public int MaxStreams { get; init; } = 1_000;

    /// <summary>Open streams of one device; a newer one closes the oldest, which is most likely a dead connection.</summary>
    public int MaxStreamsPerDevice { get; init; } = 3;

    /// <summary>
    /// Notifications waiting to be written to one stream. A client that reads slower than notifications arrive
    /// is cut off when its queue is full, and catches up from the backlog when it reconnects.
    /// </summary>
    public int StreamQueueLength { get; init; } = 64;

    /// <summary>How often an idle stream carries a comment line, so that both ends notice a dead connection.</summary>
    public TimeSpan HeartbeatInterval { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>Bodies of the notification post longer than this are answered with 413.</summary>
    public int MaxDocumentBytes { get; init; } = 16 * 1024;

    /// <summary>Bodies of the registration longer than this are answered with 413.</summary>
    public int MaxRegistrationBytes { get; init; } = 4 * 1024;

    /// <exception cref="ArgumentOutOfRangeException">A limit is below 1, or the heartbeat is not positive.</exception>
    internal void Validate()
    {
        int[] counts = [MaxDevices, MaxDevicesPerApp, BacklogPerDevice, MaxStoredNotifications, MaxStreams, MaxStreamsPerDevice, StreamQueueLength, MaxDocumentBytes, MaxRegistrationBytes];
        if (counts.Any(c => c < 1) || HeartbeatInterval <= TimeSpan.Zero)
        {
            throw new ArgumentOutOfRangeException(nameof(SkinServerOptions.Push), "Every push limit must be at least 1, and the heartbeat interval positive.");
        }
    }
}

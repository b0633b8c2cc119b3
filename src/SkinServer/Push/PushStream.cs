using System.Threading.Channels;

namespace SkinServer.Push;

/// <summary>
/// One open event stream of a device: a bounded queue between the posting side, which never waits on it, and
/// the connection's writer.
/// </summary>
internal sealed class PushStream
{
    private readonly Channel<PushNotification> _queue;
    private readonly CancellationTokenSource _cut = new();

    public PushStream(PushDevice device, int capacity)
    {
        Device = device;
        _queue = Channel.CreateBounded<PushNotification>(new BoundedChannelOptions(capacity)
        {
            SingleReader = true,
            FullMode = BoundedChannelFullMode.Wait,
        });
    }

    public PushDevice Device { get; }

    public ChannelReader<PushNotification> Queue => _queue.Reader;

    /// <summary>Cancelled when the stream must end at once, even in the middle of a write that the client holds up.</summary>
    public CancellationToken Cut => _cut.Token;

    /// <summary>Queues a notification; false when the queue is full or the stream has ended, and the stream must be cut.</summary>
    public bool Offer(PushNotification notification) => _queue.Writer.TryWrite(notification);

    /// <summary>Ends the stream now. Called outside the registry's lock, since cancelling runs the writer's callbacks.</summary>
    public void CutOff()
    {
        _queue.Writer.TryComplete();
        _cut.Cancel();
    }
}

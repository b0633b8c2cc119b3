using SkinBrowser.Platform.Headless;
using SkinBrowser.Platform.Push;

namespace SkinBrowser.Tests.Hostile;

/// <summary>The device's event stream, opened once it has registered; the SDK opens it again whenever it ends.</summary>
public sealed class PushStreamTarget : PushTarget
{
    public const string Received = "GameControllerExample:HandleNotificationReceived: ";

    /// <summary>
    /// The underscore keeps the field's name apart from the Ended method.
    /// </summary>
    private static readonly ExpectedLine Ended_ = ExpectedLine.StartingWith(Service + "the stream ended (");
    private static readonly ExpectedLine LineTooLong = ExpectedLine.Exactly(Service + "the stream ended (a line is over 65536 bytes); reconnecting");
    private static readonly ExpectedLine NotOpened = ExpectedLine.StartingWith(Service + "the stream could not be opened (");

    public override string Name => "push stream";

    public override HostileRoute Route => HostileRoute.PushStream;

    public override IReadOnlyDictionary<Misbehaviour, ExpectedLine?> Cases { get; } = new Dictionary<Misbehaviour, ExpectedLine?>
    {
        [Misbehaviour.Garbage] = Ended_,
        [Misbehaviour.NulBytes] = LineTooLong,
        [Misbehaviour.Truncated] = Ended_,
        [Misbehaviour.OverLimit] = Ended_,
        [Misbehaviour.EndlessChunked] = LineTooLong,
        [Misbehaviour.WrongTypes] = ExpectedLine.Exactly(Service + "a notification that is not a valid document was skipped"),
        [Misbehaviour.ServerError] = ExpectedLine.StartingWith(Service + "the stream could not be opened (HTTP 500)"),
        [Misbehaviour.Silence] = null,
        [Misbehaviour.Drip] = null,
        [Misbehaviour.RedirectToLocalFile] = NotOpened,
        // A body of 60,000 characters in the handler's line.
        [Misbehaviour.HugeValidText] = ExpectedLine.StartingWith(Received + "xxx"),
        [Misbehaviour.ManyEntries] = ExpectedLine.Exactly(Received + HostileDocuments.GoodNotificationBody),
        // Kept as it came in the line itself; the terminal and the log file get it escaped.
        [Misbehaviour.ControlCharacters] = ExpectedLine.Exactly(Received + HostileAnswers.EscapeSequenceBody),
    };

    /// <summary>
    /// A burst of notifications: each reaches the handler and its line, but the desktop shows a few of them and
    /// one that sums up the rest, and no more than the budget allows over the next minute.
    /// </summary>
    public override string? OverTime(HeadlessHost host, HostileServer server, Misbehaviour misbehaviour)
    {
        if (misbehaviour != Misbehaviour.ManyEntries)
        {
            return null;
        }
        var burst = host.Clock.RealTime;
        var received = () => host.Log.Lines.Count(l => l.Message == Received + HostileDocuments.GoodNotificationBody);
        if (!host.RunUntil(() => received() == HostileDocuments.ManyNotifications))
        {
            return $"{received()} of {HostileDocuments.ManyNotifications} notifications reached the handler";
        }
        var end = host.Clock.RealTime + 60;
        host.RunFramesUntil(61 * 60, () => host.Clock.RealTime >= end);
        // The burst, then one a refill since it came: the summary of the rest and whatever followed.
        var allowed = NotificationBudget.Burst + 1 + (int)((host.Clock.RealTime - burst) / NotificationBudget.RefillSeconds);
        return Notifications.Shown > allowed ? $"{Notifications.Shown} desktop notifications for one burst, {allowed} allowed" : null;
    }

    /// <summary>
    /// The line saying the stream is open is left out because it comes before the body is read;
    /// counting it would end a row before its misbehaviour shows.
    /// </summary>
    public override bool Ended(HeadlessHost host) =>
        host.Log.Lines.Any(l => l.Message.StartsWith(Received, StringComparison.Ordinal)
            || (l.Message.StartsWith(Service, StringComparison.Ordinal) && !l.Message.Contains("the stream is open", StringComparison.Ordinal)));
}

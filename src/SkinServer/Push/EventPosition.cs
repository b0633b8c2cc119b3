using System.Globalization;

namespace SkinServer.Push;

/// <summary>
/// Where a notification stands in the order of posting, written as the stream's event id "RUN-SEQUENCE". The run
/// number grows with every start of the server and is stored before it listens, so an id stays unique even when
/// a crash lost the last notifications of a run and their sequence numbers are handed out again.
/// </summary>
internal readonly record struct EventPosition(long Run, long Sequence) : IComparable<EventPosition>
{
    public static EventPosition None => default;

    public int CompareTo(EventPosition other) =>
        Run != other.Run ? Run.CompareTo(other.Run) : Sequence.CompareTo(other.Sequence);

    public static bool operator <(EventPosition left, EventPosition right) => left.CompareTo(right) < 0;

    public static bool operator >(EventPosition left, EventPosition right) => left.CompareTo(right) > 0;

    public static bool operator <=(EventPosition left, EventPosition right) => left.CompareTo(right) <= 0;

    public static bool operator >=(EventPosition left, EventPosition right) => left.CompareTo(right) >= 0;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Run}-{Sequence}");

    public static bool TryParse(string? text, out EventPosition position)
    {
        position = None;
        if (text is null || text.Length > 40)
        {
            return false;
        }

        var dash = text.IndexOf('-', StringComparison.Ordinal);
        if (dash <= 0
            || !long.TryParse(text.AsSpan(0, dash), NumberStyles.None, CultureInfo.InvariantCulture, out var run)
            || !long.TryParse(text.AsSpan(dash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var sequence))
        {
            return false;
        }

        position = new EventPosition(run, sequence);
        return true;
    }
}

using System.Diagnostics;

namespace SkinServer;

/// <summary>
/// The operator's switches of the ads route: no fill, a failed load and a slow answer, for every kind at once or
/// for one kind, and a failing server (an HTTP status in place of the answer) for all of them, as one answer
/// serves every kind. Safe to change from any thread while the server runs; an answer reads them once, after its
/// delay, so a change applies to every answer not yet sent.
/// </summary>
public sealed class AdSwitches
{
    private readonly Lock _gate = new();
    // The switches of every kind at once, then one row a kind, indexed by AdKind: each row changes the same way.
    private readonly AdKindSwitches _every;
    private readonly AdKindSwitches[] _kinds;
    private int _delayMilliseconds;
    private int? _failureStatus;
    private int _held;
    private int _answered;

    // Completed and replaced whenever the delay changes, so that held answers look at the new delay at once.
    private TaskCompletionSource _delayChanged = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Switches that change nothing: every ad is answered at once.</summary>
    public AdSwitches()
    {
        _every = new AdKindSwitches(_gate);
        _kinds = [.. Enum.GetValues<AdKind>().Select(_ => new AdKindSwitches(_gate))];
    }

    /// <summary>True: answers list no ad of any kind, and no error.</summary>
    public bool NoFill
    {
        get => _every.NoFill;
        set => _every.NoFill = value;
    }

    /// <summary>Not null: every kind that has no failure of its own fails with this one.</summary>
    public AdFailure? Failure
    {
        get => _every.Failure;
        set => _every.Failure = value;
    }

    /// <summary>
    /// Not null: every request of the ads route is answered with this HTTP status (500 to 599) and a short text
    /// in place of the ads, as a server that is down answers; the ads' own switches apply again once it is null.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The status is not a server error.</exception>
    public int? FailureStatus
    {
        get
        {
            lock (_gate)
            {
                return _failureStatus;
            }
        }

        set
        {
            if (value is { } status)
            {
                ArgumentOutOfRangeException.ThrowIfLessThan(status, 500);
                ArgumentOutOfRangeException.ThrowIfGreaterThan(status, 599);
            }

            lock (_gate)
            {
                _failureStatus = value;
            }
        }
    }

    /// <summary>The requests of the ads route answered so far, failures included: what an app's back-off is told by.</summary>
    public int Answered => Volatile.Read(ref _answered);

    /// <summary>
    /// How long each answer of the ads route is held, in milliseconds, counted from its arrival; 0 answers at
    /// once. Changing it applies to answers already held: lowering it to 0 sends them all.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is negative.</exception>
    public int DelayMilliseconds
    {
        get
        {
            lock (_gate)
            {
                return _delayMilliseconds;
            }
        }

        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            TaskCompletionSource changed;
            lock (_gate)
            {
                _delayMilliseconds = value;
                changed = _delayChanged;
                _delayChanged = new(TaskCreationOptions.RunContinuationsAsynchronously);
            }

            changed.TrySetResult();
        }
    }

    /// <summary>The switches of banners alone.</summary>
    public AdKindSwitches Banner => For(AdKind.Banner);

    /// <summary>The switches of interstitials alone.</summary>
    public AdKindSwitches Interstitial => For(AdKind.Interstitial);

    /// <summary>The switches of rewarded videos alone.</summary>
    public AdKindSwitches Rewarded => For(AdKind.Rewarded);

    /// <summary>How many answers are being held by the delay right now.</summary>
    internal int HeldAnswers => Volatile.Read(ref _held);

    /// <summary>The switches of one kind.</summary>
    public AdKindSwitches For(AdKind kind) =>
        Enum.IsDefined(kind) ? _kinds[(int)kind] : throw new ArgumentOutOfRangeException(nameof(kind), kind, null);

    /// <summary>Turns every switch off, of every kind, and sends the answers being held.</summary>
    public void Reset()
    {
        lock (_gate)
        {
            _every.Clear();
            _failureStatus = null;
            foreach (var kind in _kinds)
            {
                kind.Clear();
            }
        }

        DelayMilliseconds = 0;
    }

    /// <summary>An independent copy, so that a host never changes the options it was started with.</summary>
    internal AdSwitches Copy()
    {
        var copy = new AdSwitches();
        lock (_gate)
        {
            copy._delayMilliseconds = _delayMilliseconds;
            copy._failureStatus = _failureStatus;
            copy._every.CopyFrom(_every);
            for (var i = 0; i < _kinds.Length; i++)
            {
                copy._kinds[i].CopyFrom(_kinds[i]);
            }
        }

        return copy;
    }

    /// <summary>What each kind gets now, indexed by <see cref="AdKind"/>: its failure, or else whether it has no fill.</summary>
    internal (bool NoFill, AdFailure? Failure)[] Read()
    {
        lock (_gate)
        {
            return [.. _kinds.Select(kind => (_every.NoFillHeld || kind.NoFillHeld, kind.FailureHeld ?? _every.FailureHeld))];
        }
    }

    /// <summary>Counts one answer of the ads route, just before it is sent.</summary>
    internal void CountAnswer() => Interlocked.Increment(ref _answered);

    /// <summary>Waits until the delay has passed since <paramref name="arrived"/> (a <see cref="Stopwatch"/> timestamp).</summary>
    internal async Task HoldAsync(long arrived, CancellationToken cancellationToken)
    {
        Interlocked.Increment(ref _held);
        try
        {
            while (true)
            {
                Task changed;
                TimeSpan remaining;
                lock (_gate)
                {
                    changed = _delayChanged.Task;
                    remaining = TimeSpan.FromMilliseconds(_delayMilliseconds) - Stopwatch.GetElapsedTime(arrived);
                }

                if (remaining <= TimeSpan.Zero)
                {
                    return;
                }

                try
                {
                    await changed.WaitAsync(remaining, cancellationToken).ConfigureAwait(false);
                }
                catch (TimeoutException)
                {
                    return;
                }
            }
        }
        finally
        {
            Interlocked.Decrement(ref _held);
        }
    }
}

namespace SkinServer;

/// <summary>
/// The switches of one ad kind, part of <see cref="AdSwitches"/>. They add to the switches of every kind: a kind
/// has no fill when either says so, and fails with its own failure, or else with the shared one.
/// </summary>
public sealed class AdKindSwitches
{
    private readonly Lock _gate;
    private bool _noFill;
    private AdFailure? _failure;

    internal AdKindSwitches(Lock gate) => _gate = gate;

    /// <summary>True: answers list no ad of this kind, and no error.</summary>
    public bool NoFill
    {
        get
        {
            lock (_gate)
            {
                return _noFill;
            }
        }

        set
        {
            lock (_gate)
            {
                _noFill = value;
            }
        }
    }

    /// <summary>Not null: answers carry this failure for this kind, and no ad of it.</summary>
    public AdFailure? Failure
    {
        get
        {
            lock (_gate)
            {
                return _failure;
            }
        }

        set
        {
            lock (_gate)
            {
                _failure = value;
            }
        }
    }

    // The members below are for callers that hold the gate already.
    internal bool NoFillHeld => _noFill;

    internal AdFailure? FailureHeld => _failure;

    internal void CopyFrom(AdKindSwitches other)
    {
        _noFill = other._noFill;
        _failure = other._failure;
    }

    internal void Clear()
    {
        _noFill = false;
        _failure = null;
    }
}

using System.Runtime.ExceptionServices;

namespace SkinBrowser.Platform;

/// <summary>What a piece of work run off the main thread came to: its value, or its exception to be thrown again where the value is read.</summary>
internal sealed class WorkOutcome<T>
{
    private readonly T? _value;
    private readonly ExceptionDispatchInfo? _failure;

    private WorkOutcome(T? value, ExceptionDispatchInfo? failure)
    {
        _value = value;
        _failure = failure;
    }

    public T Value
    {
        get
        {
            _failure?.Throw();
            return _value!;
        }
    }

    public static WorkOutcome<T> Of(Func<T> work)
    {
        try
        {
            return new WorkOutcome<T>(work(), null);
        }
        catch (Exception e)
        {
            return new WorkOutcome<T>(default, ExceptionDispatchInfo.Capture(e));
        }
    }

    /// <summary>The value of a finished piece of work; an error naming <paramref name="outcome"/>'s absence while it runs.</summary>
    public static T Read(WorkOutcome<T>? outcome) =>
        (outcome ?? throw new InvalidOperationException("The work is not done.")).Value;
}

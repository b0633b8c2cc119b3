namespace SkinBrowser.Platform.Push;

/// <summary>
/// The set-up begun by <see cref="IPushSdk.BeginInitialisation"/>: the app's handlers, then
/// <see cref="EndInitialisation"/>, which starts the SDK with them. Each setter returns the same set-up, so the
/// calls chain.
/// </summary>
public sealed class PushInitialisation
{
    private readonly Action<PushInitialisation> _end;
    private bool _ended;

    internal PushInitialisation(string appId, Action<PushInitialisation> end)
    {
        AppId = appId;
        _end = end;
    }

    internal string AppId { get; }

    internal Action<PushNotification>? Received { get; private set; }

    internal Action<PushOpenResult>? Opened { get; private set; }

    internal Action<InAppMessageAction>? InAppMessageClicked { get; private set; }

    /// <summary>Raised for every notification that arrives.</summary>
    public PushInitialisation SetNotificationReceivedHandler(Action<PushNotification> handler)
    {
        Received = handler;
        return this;
    }

    /// <summary>Raised when the user opens one of the notifications shown.</summary>
    public PushInitialisation SetNotificationOpenedHandler(Action<PushOpenResult> handler)
    {
        Opened = handler;
        return this;
    }

    /// <summary>Raised when the user taps an in-app message.</summary>
    public PushInitialisation SetInAppMessageClickedHandler(Action<InAppMessageAction> handler)
    {
        InAppMessageClicked = handler;
        return this;
    }

    /// <summary>Starts the SDK with this set-up; the handlers replace those of any earlier set-up. Once only.</summary>
    public void EndInitialisation()
    {
        if (_ended)
        {
            return;
        }
        _ended = true;
        _end(this);
    }
}

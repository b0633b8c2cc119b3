using System.Text.Json;

namespace SkinBrowser.Platform.Push;

/// <summary>
/// The push-notification service as the app sees it: set up once with the app's id at the service, it
/// registers the device, receives notifications and reports them, their opening and the changes of the
/// device's permission and subscription to the app's handlers and observers.
/// <para>
/// Every member is called on the main thread and none of them waits. What comes back (handlers, observers,
/// callbacks) is raised on the main thread too, from <see cref="Pump"/>, which the engine calls once a frame.
/// </para>
/// </summary>
public interface IPushSdk : IDisposable
{
    /// <summary>How a notification that arrives while the app is in front is shown.</summary>
    PushDisplayType InFocusDisplay { get; set; }

    /// <summary>
    /// How much the SDK writes to the debug log about its own work (<paramref name="deviceLog"/>), and to
    /// on-screen alerts (<paramref name="onScreenAlerts"/>, which the desktop does not have).
    /// </summary>
    void SetLogLevel(PushLogLevel deviceLog, PushLogLevel onScreenAlerts);

    /// <summary>Whether the SDK must wait for <see cref="ProvideUserConsent"/> before it registers the device.</summary>
    void SetRequiresUserConsent(bool required);

    /// <summary>The user's answer to the consent question; registering waits for true when consent is required.</summary>
    void ProvideUserConsent(bool granted);

    /// <summary>
    /// Begins the set-up with the app's id at the service and the sender project number of the phone's
    /// message service (none on the desktop, which does not use it). Nothing starts before
    /// <see cref="PushInitialisation.EndInitialisation"/>.
    /// </summary>
    PushInitialisation BeginInitialisation(string appId, string? senderProjectNumber);

    /// <summary>Adds an observer of the permission; adding the same one twice has no further effect.</summary>
    void AddPermissionObserver(Action<PushPermissionChange> observer);

    void RemovePermissionObserver(Action<PushPermissionChange> observer);

    /// <summary>Adds an observer of the subscription, raised when a registration gives the device new ids.</summary>
    void AddSubscriptionObserver(Action<PushSubscriptionChange> observer);

    void RemoveSubscriptionObserver(Action<PushSubscriptionChange> observer);

    /// <summary>Adds an observer of the e-mail subscription, which the desktop never has.</summary>
    void AddEmailSubscriptionObserver(Action<PushEmailSubscriptionChange> observer);

    void RemoveEmailSubscriptionObserver(Action<PushEmailSubscriptionChange> observer);

    /// <summary>The permission and subscriptions now.</summary>
    PushState GetPermissionSubscriptionState();

    /// <summary>
    /// Calls <paramref name="callback"/>, at the next <see cref="Pump"/>, with the device's user id and push
    /// token; the token is none (and the id empty) while the device is not registered.
    /// </summary>
    void GetDeviceIds(Action<string, string?> callback);

    /// <summary>
    /// Posts a notification document to the service's notification route. One of the callbacks is raised with
    /// the service's answer as a map (for a failure without one: a map with "error" giving the reason).
    /// </summary>
    /// <param name="document">Texts, numbers, booleans, maps and lists, written as JSON.</param>
    void PostNotification(
        IReadOnlyDictionary<string, object?> document,
        Action<IReadOnlyDictionary<string, JsonElement>> onSuccess,
        Action<IReadOnlyDictionary<string, JsonElement>> onFailure);

    /// <summary>
    /// Raises, on the calling thread, what has happened since the last call. A handler that throws is handed
    /// to <paramref name="reportFailure"/> and the rest still run.
    /// </summary>
    void Pump(Action<Delegate, Exception> reportFailure);
}

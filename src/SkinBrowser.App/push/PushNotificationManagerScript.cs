using System.Globalization;
using System.Text.Json;
using KestrelSdk;
using SkinBrowser.Platform;
using SkinBrowser.Platform.Push;

namespace SkinBrowser.Push;

/// <summary>
/// Connects the app to the push-notification service through its SDK: sets it up with the app's id at the
/// service and the app's handlers, shows notifications that arrive while the app is in front as system
/// notifications, and watches the permission and the subscriptions. Every handler and observer writes debug
/// lines; a click on a notification whose additional data names a skin (<c>{"skin": "12"}</c>, a catalogue id as
/// text or number) opens that skin, and nothing else in a notification changes what the app shows. One for the
/// scene: a later copy removes itself.
/// </summary>
public sealed class PushNotificationManagerScript : Component
{
    public static PushNotificationManagerScript? Instance;

    /// <summary>
    /// The push service's address, which the host hands to the desktop's push SDK when it makes it (a phone's
    /// SDK knows its service by itself). Empty: no push service, and the SDK says so once.
    /// </summary>
    [Setting]
    public string pushServiceUrl = "";

#pragma warning disable IDE1006 // The name is the component's own, letter for letter.
    private static readonly bool requiresUserPrivacyConsent = false;
#pragma warning restore IDE1006

    /// <summary>The additional data's key that names a skin to open.</summary>
    public const string SkinKey = "skin";

    /// <summary>Opens a catalogue skin by id: the detail view's, given when the scene is built.</summary>
    public Action<int>? OpenSkin;

    private IPushSdk? _observed;

    protected override void OnCreate()
    {
        if (!SingleInstance.TryRegister(ref Instance, this))
        {
            Destroy(Owner);
        }
    }

    protected override void OnStart()
    {
        if (Instance != this)
        {
            return;
        }
        var push = Services.Push;
        push.SetLogLevel(PushLogLevel.Verbose, PushLogLevel.None);
        push.SetRequiresUserConsent(requiresUserPrivacyConsent);
        var sdkRoot = KestrelSdkManager.Instance;
        if (!SingleInstance.IsLive(sdkRoot) || sdkRoot!.Settings is null)
        {
            return;
        }
        push.BeginInitialisation(sdkRoot.Settings.PushNotificationAppId, null)
            .SetNotificationReceivedHandler(HandleNotificationReceived)
            .SetNotificationOpenedHandler(HandleNotificationOpened)
            .SetInAppMessageClickedHandler(HandlerInAppMessageClicked)
            .EndInitialisation();
        push.InFocusDisplay = PushDisplayType.Notification;
        push.AddPermissionObserver(Push_permissionObserver);
        push.AddSubscriptionObserver(Push_subscriptionObserver);
        push.AddEmailSubscriptionObserver(Push_emailSubscriptionObserver);
        _observed = push;
        push.GetPermissionSubscriptionState();
    }

    protected override void OnDestroyed()
    {
        // The SDK outlives the scene: a reload's component brings its own observers, which replace these.
        if (_observed is { } push)
        {
            push.RemovePermissionObserver(Push_permissionObserver);
            push.RemoveSubscriptionObserver(Push_subscriptionObserver);
            push.RemoveEmailSubscriptionObserver(Push_emailSubscriptionObserver);
            _observed = null;
        }
    }

    /// <summary>A test notification from this device to itself through the service; nothing in the app calls it.</summary>
    public void SendNotification()
    {
        var push = Services.Push;
        push.GetDeviceIds((userId, pushToken) =>
        {
            if (pushToken is null)
            {
                return;
            }
            var notification = new Dictionary<string, object?>
            {
                ["contents"] = new Dictionary<string, object?> { ["en"] = "Test Message" },
                ["include_player_ids"] = new List<object?> { userId },
            };
            push.PostNotification(notification, _ => { }, _ => { });
        });
    }

    private static void HandleNotificationReceived(PushNotification notification)
    {
        var log = LiveLog();
        var payload = notification.Payload;
        log?.WriteOutside(LogLevel.Info, "GameControllerExample:HandleNotificationReceived: ", payload.Body);
        log?.Info("displayType: " + notification.DisplayType);
        WriteAdditionalData(log, "[HandleNotificationReceived]", payload);
    }

    private static void HandleNotificationOpened(PushOpenResult result)
    {
        var log = LiveLog();
        var payload = result.Notification.Payload;
        log?.WriteOutside(LogLevel.Info, "GameControllerExample:HandleNotificationOpened: ", payload.Body);
        WriteAdditionalData(log, "[HandleNotificationOpened]", payload);
        if (SkinNamed(payload) is { } id && SingleInstance.IsLive(Instance) && Instance!.OpenSkin is { } open)
        {
            open(id);
        }
    }

    /// <summary>
    /// The skin id the sender's data names: a whole number from 0 up, as text of digits alone or as a JSON
    /// number; anything else names none, since the data is outside text.
    /// </summary>
    public static int? SkinNamed(PushPayload payload)
    {
        ArgumentNullException.ThrowIfNull(payload);
        if (payload.AdditionalData is not { } data || !data.TryGetValue(SkinKey, out var value))
        {
            return null;
        }
        return value.ValueKind switch
        {
            JsonValueKind.String when int.TryParse(value.GetString(), NumberStyles.None, CultureInfo.InvariantCulture, out var id) => id,
            JsonValueKind.Number when value.TryGetInt32(out var id) && id >= 0 => id,
            _ => null,
        };
    }

    /// <summary>The body and the additional data are the sender's text, of up to the service's event size: cut to the log's length.</summary>
    private static void WriteAdditionalData(DebugLog? log, string handler, PushPayload payload)
    {
        if (payload.AdditionalData is { } data)
        {
            log?.WriteOutside(LogLevel.Info, handler + " message ", payload.Body + ", additionalData: " + JsonSerializer.Serialize(data));
        }
        else
        {
            log?.Info(handler + " Additional Data == null");
        }
    }

    private static void HandlerInAppMessageClicked(InAppMessageAction action) =>
        LiveLog()?.WriteOutside(LogLevel.Info, "In-App Message Clicked: \nClick Name: ", action.ClickName + "\nClick Url: " + action.ClickUrl
            + "\nFirst Click: " + action.FirstClick + "\nCloses Message: " + action.ClosesMessage);

    private void Push_subscriptionObserver(PushSubscriptionChange stateChanges)
    {
        Log.Info("SUBSCRIPTION stateChanges: " + stateChanges);
        Log.Info("SUBSCRIPTION stateChanges.to.userId: " + stateChanges.To.UserId);
        Log.Info("SUBSCRIPTION stateChanges.to.subscribed: " + stateChanges.To.Subscribed);
    }

    private void Push_permissionObserver(PushPermissionChange stateChanges)
    {
        Log.Info("PERMISSION stateChanges.from.status: " + stateChanges.From);
        Log.Info("PERMISSION stateChanges.to.status: " + stateChanges.To);
    }

    private void Push_emailSubscriptionObserver(PushEmailSubscriptionChange stateChanges)
    {
        Log.Info("EMAIL stateChanges.from.status: " + stateChanges.From.EmailUserId + ", " + stateChanges.From.EmailAddress);
        Log.Info("EMAIL stateChanges.to.status: " + stateChanges.To.EmailUserId + ", " + stateChanges.To.EmailAddress);
    }

    /// <summary>The handlers are plain functions of the SDK's, so they write through the live component's log.</summary>
    private static DebugLog? LiveLog() => SingleInstance.IsLive(Instance) ? Instance!.Log : null;
}

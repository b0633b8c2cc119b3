using System.Collections.Concurrent;
using System.Net.Http.Headers;
using System.Text.Json;
using SkinBrowser.Platform.Notifications;

namespace SkinBrowser.Platform.Push;

/// <summary>
/// The push SDK of the desktop, over the push routes of the maker's server: the device registers for the app
/// id, keeps its ids in the data folder, holds one event stream open (see <see cref="PushConnection"/>), and
/// shows the notifications that arrive as system notifications through <see cref="IDesktopNotifications"/>;
/// a click on one raises the opened handler. The permission is what the desktop allows: NotDetermined until the
/// device has registered in this run, then Authorized when a notification service answers on the session bus
/// and Denied when none does. A notification that arrives while the app is in front is shown as
/// <see cref="InFocusDisplay"/> says, one that arrives while it is not always as a system notification. A burst
/// shows a few of them and sums up the rest in one (see <see cref="NotificationBudget"/>); every one still reaches
/// the received handler. The desktop has no in-app messages and no e-mail subscription, so those
/// handlers and observers are kept but never raised. All network and bus work runs in the background; what it
/// brings is handed to the main thread in <see cref="Pump"/>.
/// </summary>
public sealed class DesktopPushSdk : IPushSdk
{
    public const string DeviceFileName = "push-device.json";

    /// <summary>The label of the notification's button, for services that show only buttons.</summary>
    public const string OpenLabel = "Open";

    // Enough for every notification a user could still have on screen; older ones can no longer be opened.
    private const int MaxOpenable = 64;

    private static readonly MediaTypeHeaderValue JsonType = new("application/json") { CharSet = "utf-8" };
    private static readonly PushSubscriptionState NotSubscribed = new("", false);
    private static readonly PushEmailSubscriptionState NoEmail = new("", "");

    private readonly Uri? _service;
    private readonly string _deviceFile;
    private readonly DebugLog _log;
    private readonly IDesktopNotifications _notifications;
    private readonly PushTimings _timings;
    private readonly string _defaultTitle;
    private readonly AppFocus? _focus;
    // Only a host with a service holds connections; requests time out by the SDK's own timings.
    private readonly HttpClient? _http;
    private readonly ConcurrentQueue<Action<Action<Delegate, Exception>>> _inbox = new();

    private readonly List<Action<PushPermissionChange>> _permissionObservers = [];
    private readonly List<Action<PushSubscriptionChange>> _subscriptionObservers = [];
    private readonly List<Action<PushEmailSubscriptionChange>> _emailObservers = [];
    private readonly Dictionary<string, PushNotification> _openable = new(StringComparer.Ordinal);
    private readonly Queue<string> _openableOrder = new();

    private PushLogLevel _logLevel = PushLogLevel.Warn;
    private bool _consentRequired;
    private bool _consentGiven;
    private Action<PushNotification>? _received;
    private Action<PushOpenResult>? _opened;
    private Action<InAppMessageAction>? _inAppMessageClicked;
    private PushConnection? _connection;
    private bool _toldOff;
    private bool _registeredThisRun;
    private PushPermissionStatus _permission;
    private PushSubscriptionState _subscription = NotSubscribed;
    private string? _token;
    private long _shownCount;
    private readonly NotificationBudget _budget;

    /// <param name="serviceUrl">The push service's base address (http or https); none or empty for no service.</param>
    /// <param name="files">The data folder, where the device's ids are kept.</param>
    /// <param name="notifications">Shows the notifications; owned and disposed by this SDK.</param>
    /// <param name="defaultTitle">The heading of a notification sent without one.</param>
    /// <param name="focus">Whether the app is in front; none: always.</param>
    /// <param name="clock">The frame clock, whose real time paces the desktop notifications; none: the machine's.</param>
    public DesktopPushSdk(string? serviceUrl, DataFiles files, DebugLog log, IDesktopNotifications notifications,
        string defaultTitle = DBusDesktopNotifications.AppName, PushTimings? timings = null, AppFocus? focus = null, IClock? clock = null)
    {
        ArgumentNullException.ThrowIfNull(files);
        _log = log;
        _notifications = notifications;
        _timings = timings ?? PushTimings.Default;
        _defaultTitle = defaultTitle;
        _focus = focus;
        _budget = new NotificationBudget(clock is null ? () => Environment.TickCount64 / 1000.0 : () => clock.RealTime);
        _deviceFile = files.Resolve(DeviceFileName);
        if (Uri.TryCreate(serviceUrl, UriKind.Absolute, out var service) && (service.Scheme == Uri.UriSchemeHttp || service.Scheme == Uri.UriSchemeHttps))
        {
            _service = service.AbsoluteUri.EndsWith('/') ? service : new Uri(service.AbsoluteUri + "/");
            _http = new HttpClient(new SocketsHttpHandler()) { Timeout = Timeout.InfiniteTimeSpan };
        }
        else if (!string.IsNullOrEmpty(serviceUrl))
        {
            _inbox.Enqueue(_ => Write(PushLogLevel.Error, "Push notifications are off: the push service address is not an http or https address"));
            _toldOff = true;
        }
        _notifications.StatusChanged += status => _inbox.Enqueue(report => OnDesktopStatus(status, report));
        _notifications.Opened += click => _inbox.Enqueue(report => OnClicked(click, report));
    }

    public PushDisplayType InFocusDisplay { get; set; } = PushDisplayType.Notification;

    public void SetLogLevel(PushLogLevel deviceLog, PushLogLevel onScreenAlerts) => _logLevel = deviceLog;

    public void SetRequiresUserConsent(bool required)
    {
        _consentRequired = required;
        if (!required)
        {
            _connection?.GiveConsent();
        }
    }

    public void ProvideUserConsent(bool granted)
    {
        _consentGiven = granted;
        if (granted)
        {
            _connection?.GiveConsent();
        }
    }

    public PushInitialisation BeginInitialisation(string appId, string? senderProjectNumber) => new(appId ?? "", EndInitialisation);

    public void AddPermissionObserver(Action<PushPermissionChange> observer) => Add(_permissionObservers, observer);

    public void RemovePermissionObserver(Action<PushPermissionChange> observer) => _permissionObservers.Remove(observer);

    public void AddSubscriptionObserver(Action<PushSubscriptionChange> observer) => Add(_subscriptionObservers, observer);

    public void RemoveSubscriptionObserver(Action<PushSubscriptionChange> observer) => _subscriptionObservers.Remove(observer);

    public void AddEmailSubscriptionObserver(Action<PushEmailSubscriptionChange> observer) => Add(_emailObservers, observer);

    public void RemoveEmailSubscriptionObserver(Action<PushEmailSubscriptionChange> observer) => _emailObservers.Remove(observer);

    public PushState GetPermissionSubscriptionState() => new(_permission, _subscription, NoEmail);

    public void GetDeviceIds(Action<string, string?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var (userId, token) = (_token is null ? "" : _subscription.UserId, _token);
        _inbox.Enqueue(report => Raise(callback, () => callback(userId, token), report));
    }

    public void PostNotification(
        IReadOnlyDictionary<string, object?> document,
        Action<IReadOnlyDictionary<string, JsonElement>> onSuccess,
        Action<IReadOnlyDictionary<string, JsonElement>> onFailure)
    {
        ArgumentNullException.ThrowIfNull(document);
        ArgumentNullException.ThrowIfNull(onSuccess);
        ArgumentNullException.ThrowIfNull(onFailure);
        if (_service is null || _http is null)
        {
            Answer(onFailure, ErrorAnswer("no push service address is configured"));
            return;
        }
        byte[] json;
        try
        {
            json = JsonSerializer.SerializeToUtf8Bytes(document);
        }
        catch (Exception e) when (e is NotSupportedException or JsonException or InvalidOperationException)
        {
            Answer(onFailure, ErrorAnswer("the document cannot be written as JSON: " + e.Message));
            return;
        }
        var target = new Uri(_service, "push/notifications");
        // Counted as a request under way, as the engine's own requests are, until its answer is queued: a host
        // that steps frames faster than real time then knows that an answer is still to come.
        var inFlight = RequestsInFlight.Current;
        inFlight.Begin();
        _ = Task.Run(async () =>
        {
            try
            {
                var (succeeded, answer) = await PostAsync(_http, target, json).ConfigureAwait(false);
                Answer(succeeded ? onSuccess : onFailure, answer);
            }
            finally
            {
                inFlight.End();
            }
        });
    }

    public void Pump(Action<Delegate, Exception> reportFailure)
    {
        if (_budget.Held > 0 && _budget.TryTake())
        {
            // One notification for all that the budget held back: the latest one, which a click opens, with their count.
            var (key, title, body) = _budget.Latest;
            var more = _budget.Held - 1;
            _notifications.Show(key, title, more == 0 ? body : $"{body}\n(and {more.ToString(System.Globalization.CultureInfo.InvariantCulture)} more notifications)", OpenLabel);
            _budget.Release();
        }
        _notifications.Pump();
        // Only what was queued before this pump: a handler that queues more waits for the next frame.
        for (var count = _inbox.Count; count > 0 && _inbox.TryDequeue(out var work); count--)
        {
            work(reportFailure);
        }
    }

    public void Dispose()
    {
        if (_connection is { } connection)
        {
            connection.Stop();
            // At shut-down only: a worker caught in the middle of writing the device's file finishes it first.
            connection.Ended.Wait(TimeSpan.FromSeconds(2));
            _connection = null;
        }
        _notifications.Dispose();
        _http?.Dispose();
    }

    private void EndInitialisation(PushInitialisation setup)
    {
        _received = setup.Received;
        _opened = setup.Opened;
        _inAppMessageClicked = setup.InAppMessageClicked;
        if (_service is null || _http is null)
        {
            TellOff("Push notifications are off: no push service address is configured");
            return;
        }
        if (!IsAppId(setup.AppId))
        {
            TellOff("Push notifications are off: the push app id is empty or not a valid id");
            return;
        }
        if (_connection?.AppId == setup.AppId)
        {
            // Set up again (after a reload of the scene): the handlers are replaced, the device stays connected.
            return;
        }
        var previous = _connection;
        previous?.Stop();
        _subscription = NotSubscribed;
        _token = null;
        _connection = new PushConnection(_service, setup.AppId, _deviceFile, _timings, _http, new Listener(this, setup.AppId));
        _connection.Start(previous);
        if (!_consentRequired || _consentGiven)
        {
            _connection.GiveConsent();
        }
    }

    private void TellOff(string line)
    {
        if (!_toldOff)
        {
            _toldOff = true;
            Write(PushLogLevel.Warn, line);
        }
    }

    private void OnRegistered(string appId, string playerId, string token, Action<Delegate, Exception> report)
    {
        if (_connection?.AppId != appId)
        {
            return;
        }
        _token = token;
        var to = new PushSubscriptionState(playerId, true);
        if (to != _subscription)
        {
            var change = new PushSubscriptionChange(_subscription, to);
            _subscription = to;
            RaiseAll(_subscriptionObservers, change, report);
        }
        if (!_registeredThisRun)
        {
            // The desktop's answer to "may the app notify?" is asked once the device is registered, as a phone
            // asks the user then.
            _registeredThisRun = true;
            _notifications.ProbeAsync();
            OnDesktopStatus(_notifications.Status, report);
        }
    }

    private void OnDesktopStatus(DesktopNotificationStatus status, Action<Delegate, Exception> report)
    {
        if (!_registeredThisRun)
        {
            return;
        }
        var to = status switch
        {
            DesktopNotificationStatus.Authorized => PushPermissionStatus.Authorized,
            DesktopNotificationStatus.Denied => PushPermissionStatus.Denied,
            _ => PushPermissionStatus.NotDetermined,
        };
        if (to != _permission)
        {
            var change = new PushPermissionChange(_permission, to);
            _permission = to;
            RaiseAll(_permissionObservers, change, report);
        }
    }

    private void OnReceived(string appId, PushPayload payload, Action<Delegate, Exception> report)
    {
        if (_connection?.AppId != appId)
        {
            return;
        }
        // The in-focus option is the app's say while it is in front; away from the front, the desktop shows it.
        var display = _focus?.HasFocus ?? true ? InFocusDisplay : PushDisplayType.Notification;
        var notification = new PushNotification(display, payload);
        if (display != PushDisplayType.None)
        {
            var key = (++_shownCount).ToString(System.Globalization.CultureInfo.InvariantCulture);
            _openable[key] = notification;
            _openableOrder.Enqueue(key);
            if (_openableOrder.Count > MaxOpenable)
            {
                _openable.Remove(_openableOrder.Dequeue());
            }
            var title = string.IsNullOrWhiteSpace(payload.Title) ? _defaultTitle : payload.Title;
            if (_budget.TryTake())
            {
                _notifications.Show(key, title, payload.Body, OpenLabel);
            }
            else
            {
                _budget.Hold(key, title, payload.Body);
            }
        }
        if (_received is { } handler)
        {
            Raise(handler, () => handler(notification), report);
        }
    }

    private void OnClicked(NotificationClick click, Action<Delegate, Exception> report)
    {
        if (_openable.Remove(click.Token, out var notification) && _opened is { } handler)
        {
            Raise(handler, () => handler(new PushOpenResult(notification)), report);
        }
    }

    private void Write(PushLogLevel level, string line)
    {
        if (level == PushLogLevel.None || level > _logLevel)
        {
            return;
        }
        if (level <= PushLogLevel.Error)
        {
            _log.Error(line);
        }
        else
        {
            _log.Info(line);
        }
    }

    private void Answer(Action<IReadOnlyDictionary<string, JsonElement>> callback, IReadOnlyDictionary<string, JsonElement> answer) =>
        _inbox.Enqueue(report => Raise(callback, () => callback(answer), report));

    private async Task<(bool Succeeded, IReadOnlyDictionary<string, JsonElement> Answer)> PostAsync(HttpClient http, Uri target, byte[] json)
    {
        using var timeout = new CancellationTokenSource(_timings.RequestTimeout);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, target)
            {
                Content = new ByteArrayContent(json) { Headers = { ContentType = JsonType } },
            };
            using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            var body = await PushConnection.ReadSmallAsync(response, PushConnection.MaxAnswerBytes, timeout.Token).ConfigureAwait(false);
            var answer = ReadAnswer(body) ?? ErrorAnswer($"HTTP {(int)response.StatusCode}, and an answer that is not a JSON object");
            return (response.IsSuccessStatusCode, answer);
        }
        catch (OperationCanceledException)
        {
            return (false, ErrorAnswer("no answer in time"));
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidDataException or UriFormatException)
        {
            return (false, ErrorAnswer(e.Message));
        }
    }

    private static Dictionary<string, JsonElement>? ReadAnswer(ReadOnlyMemory<byte> json)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return null;
            }
            var answer = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            foreach (var member in document.RootElement.EnumerateObject())
            {
                answer[member.Name] = member.Value.Clone();
            }
            return answer;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static Dictionary<string, JsonElement> ErrorAnswer(string reason)
    {
        using var document = JsonDocument.Parse(JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, string> { ["error"] = reason }));
        return new Dictionary<string, JsonElement>(StringComparer.Ordinal) { ["error"] = document.RootElement.GetProperty("error").Clone() };
    }

    /// <summary>The service's rule for app ids: 1 to 128 characters, none of them a control character.</summary>
    private static bool IsAppId(string appId) => appId.Length is > 0 and <= 128 && !appId.Any(char.IsControl);

    private static void Add<T>(List<T> observers, T observer)
        where T : Delegate
    {
        ArgumentNullException.ThrowIfNull(observer);
        if (!observers.Contains(observer))
        {
            observers.Add(observer);
        }
    }

    private static void RaiseAll<T>(List<Action<T>> observers, T change, Action<Delegate, Exception> report)
    {
        foreach (var observer in observers.ToArray())
        {
            Raise(observer, () => observer(change), report);
        }
    }

    private static void Raise(Delegate handler, Action call, Action<Delegate, Exception> report)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            report(handler, e);
        }
    }

    /// <summary>Carries one connection's news from its worker to the main thread, where news of a replaced connection is dropped.</summary>
    private sealed class Listener(DesktopPushSdk sdk, string appId) : IPushConnectionListener
    {
        public void Restored(string playerId, string token) => sdk._inbox.Enqueue(_ =>
        {
            // Known from an earlier run: the same subscription, not a change, until the service says otherwise.
            if (sdk._connection?.AppId == appId && sdk._subscription == NotSubscribed)
            {
                sdk._subscription = new PushSubscriptionState(playerId, true);
                sdk._token = token;
            }
        });

        public void Registered(string playerId, string token) =>
            sdk._inbox.Enqueue(report => sdk.OnRegistered(appId, playerId, token, report));

        public void Received(PushPayload payload) => sdk._inbox.Enqueue(report => sdk.OnReceived(appId, payload, report));

        public void Report(PushLogLevel level, string message) => sdk._inbox.Enqueue(_ => sdk.Write(level, message));
    }
}

using SkinBrowser.Platform;

namespace SkinBrowser.Net;

/// <summary>The app-wide reachability holder: a test every 10 seconds, its last answer in <see cref="isInternetAvilable"/>.</summary>
public sealed class InternetCheckingManager : Component
{
    public const float CheckInterval = 10;

    public static InternetCheckingManager? Instance;

    public ConnectionTester? _connectionTester;
    public bool isInternetAvilable;

    protected override void OnCreate()
    {
        if (!SingleInstance.TryRegister(ref Instance, this))
        {
            Destroy(Owner);
            return;
        }
        checkInternetWithInterval();
    }

    protected override void OnStart() =>
        _connectionTester = ConnectionTester.GetInstance(Owner).ipToTest(DefaultPingHost());

    public void checkInternetWithInterval() => InvokeRepeating(CheckInternet, 0, CheckInterval);

    public void CheckInternet() => CheckInternetNow(null);

    /// <summary>
    /// A test like the timer's, asked for by the user; <paramref name="answered"/> hears the answer once it is
    /// stored, so that what shows the flag can follow it without waiting for the next tick. False when there is
    /// no tester to ask, and so no answer will come.
    /// </summary>
    public bool CheckInternetNow(Action<bool>? answered)
    {
        var tester = SingleInstance.IsLive(Instance) ? Instance!._connectionTester : null;
        if (!SingleInstance.IsLive(tester))
        {
            return false;
        }
        tester!.StartTask(tester.CheckInternet(answer =>
        {
            isInternetAvilable = answer;
            answered?.Invoke(answer);
        }));
        return true;
    }

    /// <summary>The configured ping host: the setting when one is given, the built-in host otherwise.</summary>
    private string DefaultPingHost() =>
        Services.Settings?.TryGet(nameof(ConnectionTester) + "." + nameof(ConnectionTester.INTERNET_TEST_PING_IP), out var value) == true && value is string host
            ? host
            : ConnectionTester.DefaultPingHost;
}

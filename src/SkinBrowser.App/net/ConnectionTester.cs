using System.Collections;
using KestrelSdk;
using SkinBrowser.Platform;

namespace SkinBrowser.Net;

/// <summary>
/// Runs one reachability test and reports the answer to a callback: on Android through the connectivity
/// service, elsewhere from the reachability state and then a ping. The callback runs before the test's start
/// returns on Android and when no network is reported; only the ping answers on a later frame.
/// </summary>
public sealed class ConnectionTester : Component
{
    public const string DefaultPingHost = "8.8.8.8";
    public const float PollSeconds = 0.05f;

    public static ConnectionTester? instance;

    [Setting]
    public string INTERNET_TEST_PING_IP = DefaultPingHost;
    [Setting]
    public float INTERNET_TEST_PING_TIME_MAX = 5;

    /// <summary>The registered tester; a new one on <paramref name="go"/> when none is registered or it was destroyed.</summary>
    public static ConnectionTester GetInstance(SceneObject go)
    {
        if (!SingleInstance.IsLive(instance))
        {
            instance = go.AddComponent<ConnectionTester>();
        }
        return instance!;
    }

    /// <summary>Sets the ping host of the registered tester (this one when none is registered) and returns it.</summary>
    public ConnectionTester ipToTest(string ip)
    {
        var target = SingleInstance.IsLive(instance) ? instance! : this;
        target.INTERNET_TEST_PING_IP = ip;
        return target;
    }

    public void TestInternet(Action<bool> callback) => StartTask(CheckInternet(callback));

    public IEnumerator CheckInternet(Action<bool> callback)
    {
        Log.Info("CheckInternet");
        if (Services.IsAndroid)
        {
            Log.Info("CheckInternet: Testing connection for Android.");
            var reachable = AndroidInternetConnectionTester.IsInternetConnected(Log, Services.Android);
            Log.Info("CheckInternet: internet available: " + (reachable ? "True" : "False"));
            callback(reachable);
            yield break;
        }
        Log.Info("CheckInternet: default connection testing.");
        StartTask(CheckInternetConnectionDefault(callback));
    }

    public IEnumerator CheckInternetConnectionDefault(Action<bool> callback)
    {
        switch (Services.Reachability.Current)
        {
            case NetworkReachability.NotReachable:
                Log.Info("CheckInternet: NetworkReachability.NotReachable");
                Log.Info("CheckInternet: internet not available");
                callback(false);
                yield break;
            case NetworkReachability.ReachableViaCarrierDataNetwork:
                Log.Info("CheckInternet: NetworkReachability.ReachableViaCarrierDataNetwork");
                break;
            case NetworkReachability.ReachableViaLocalAreaNetwork:
                Log.Info("CheckInternet: NetworkReachability.ReachableViaLocalAreaNetwork");
                break;
            default:
                Log.Info("CheckInternet: default");
                Log.Info("CheckInternet: internet not available");
                callback(false);
                yield break;
        }
        var host = INTERNET_TEST_PING_IP;
        Log.Info("CheckInternet: ping ip: " + host);
        var ping = Services.Ping.Start(host);
        var started = Clock.Time;
        while (!ping.IsDone && Clock.Time - started <= INTERNET_TEST_PING_TIME_MAX)
        {
            yield return new WaitSeconds(PollSeconds);
        }
        if (ping.IsDone)
        {
            Log.Info("CheckInternet: internet available");
            callback(true);
        }
        else
        {
            Log.Info("CheckInternet: internet unavailable");
            callback(false);
        }
    }
}

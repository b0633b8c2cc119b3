/*
 * Asks Android's connectivity service about the active network through the host activity; a null
 * activity, service or network gives false instead of an exception.
 */
using SkinBrowser.Platform;
using SkinBrowser.Platform.Android;

namespace KestrelSdk;

/// <summary>The Android probe: whether the active network is connected or connecting, through the Android bridge.</summary>
public sealed class AndroidInternetConnectionTester : Component
{
    public const string CONNECTIVITY_SERVICE = "connectivity";

    public static bool IsInternetConnected(DebugLog log, AndroidBridge android)
    {
        ArgumentNullException.ThrowIfNull(log);
        log.Info("IsInternetConnected");
        var connectivity = GetConnectivityManager(log, android);
        if (connectivity is null)
        {
            log.Info("IsInternetConnected: couldn't get ConnectionManager. Cannot test for internet connectivity.'");
            return false;
        }
        log.Info("IsInternetConnected: got ConnectionManager");
        var network = connectivity.CallObject("getActiveNetworkInfo");
        // A null network counts as offline, while one that is still connecting already counts as
        // online, so true does not prove that any server can be reached.
        return network is not null && network.CallBool("isConnectedOrConnecting");
    }

    public static AndroidObject? GetConnectivityManager(DebugLog log, AndroidBridge android)
    {
        log.Info("GetConnectivityManager");
        return android.HostActivity?.CallObject("getSystemService", CONNECTIVITY_SERVICE);
    }
}

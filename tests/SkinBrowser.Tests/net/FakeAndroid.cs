using SkinBrowser.Platform.Android;

namespace SkinBrowser.Tests.Net;

/// <summary>
/// An Android runtime with just the classes the connectivity probe touches: the host player class with its
/// activity, whose connectivity service reports the active network, or none in flight mode.
/// </summary>
public sealed class FakeAndroid : IAndroidRuntime
{
    /// <summary>The active network's connected-or-connecting answer; none: no active network.</summary>
    public bool? ActiveNetworkConnected { get; set; } = true;

    /// <summary>Whether the activity hands out a connectivity service at all.</summary>
    public bool HasConnectivityService { get; set; } = true;

    public List<string> Calls { get; } = [];

    public AndroidClass? FindClass(string className) => className == AndroidBridge.HostPlayerClass ? new PlayerClass(this) : null;

    private sealed class PlayerClass(FakeAndroid android) : AndroidClass
    {
        public override AndroidObject? GetStatic(string field) => field == AndroidBridge.CurrentActivityField ? new Activity(android) : null;

        public override object? CallStatic(string method, params object?[] arguments) => null;
    }

    private sealed class Activity(FakeAndroid android) : AndroidObject
    {
        public override object? Call(string method, params object?[] arguments)
        {
            android.Calls.Add(method + "(" + string.Join(",", arguments) + ")");
            return method == "getSystemService" && arguments is ["connectivity"] && android.HasConnectivityService ? new Connectivity(android) : null;
        }
    }

    private sealed class Connectivity(FakeAndroid android) : AndroidObject
    {
        public override object? Call(string method, params object?[] arguments)
        {
            android.Calls.Add(method);
            return method == "getActiveNetworkInfo" && android.ActiveNetworkConnected is { } connected ? new NetworkInfo(android, connected) : null;
        }
    }

    private sealed class NetworkInfo(FakeAndroid android, bool connected) : AndroidObject
    {
        public override object? Call(string method, params object?[] arguments)
        {
            android.Calls.Add(method);
            return method == "isConnectedOrConnecting" ? connected : null;
        }
    }
}

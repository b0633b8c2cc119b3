namespace SkinBrowser.Platform.Push;

/// <summary>What a <see cref="PushConnection"/> tells its SDK, always from its background worker.</summary>
internal interface IPushConnectionListener
{
    /// <summary>The ids kept from an earlier run, before they are confirmed.</summary>
    void Restored(string playerId, string token);

    /// <summary>The service confirmed or gave the device's ids.</summary>
    void Registered(string playerId, string token);

    void Received(PushPayload payload);

    /// <summary>A line about the connection's own work; never carries a token, an app id or a notification's text.</summary>
    void Report(PushLogLevel level, string message);
}

namespace SkinBrowser.Platform.Notifications;

/// <summary>The notification service that answered, as it describes itself.</summary>
public sealed record NotificationServer(string Name, string Vendor, string Version, IReadOnlyList<string> Capabilities)
{
    /// <summary>The service renders a subset of HTML in the body, so outside text must be escaped.</summary>
    public bool RendersBodyMarkup => Capabilities.Contains("body-markup");

    /// <summary>The service shows buttons for the actions beyond the default one.</summary>
    public bool ShowsActions => Capabilities.Contains("actions");
}

namespace SkinBrowser.Platform.Push;

/// <summary>A tap on an in-app message. The desktop service sends no in-app messages, so none is ever raised there.</summary>
public sealed record InAppMessageAction(string ClickName, string ClickUrl, bool FirstClick, bool ClosesMessage);

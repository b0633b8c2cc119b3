namespace SkinBrowser.Platform.Ads;

/// <summary>Why a load or a show failed: the SDK's (or the ad server's) code and description.</summary>
public readonly record struct AdError(int Code, string Description);

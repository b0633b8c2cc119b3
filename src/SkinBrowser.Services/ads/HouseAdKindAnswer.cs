namespace SkinBrowser.Platform.Ads;

/// <summary>The server's answer for one ad kind: its ads, or the failure the server reports for it.</summary>
public sealed record HouseAdKindAnswer(IReadOnlyList<HouseAd> Ads, AdError? Error);

namespace SkinBrowser.Platform.Ads;

/// <summary>What a rewarded video pays, as the ad server configures it; the app only logs it.</summary>
public readonly record struct AdReward(string Name, int Amount);

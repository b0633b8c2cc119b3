namespace SkinBrowser.Platform.Ads;

/// <summary>One house ad as the ad server lists it: a promoted app, where a click goes, and its medium's address.</summary>
public sealed record HouseAd(string Id, string AppName, string StoreUrl, string MediumUrl, AdReward Reward);

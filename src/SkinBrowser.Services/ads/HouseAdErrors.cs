namespace SkinBrowser.Platform.Ads;

/// <summary>The house-ad SDK's own error codes, for failures that the ad server did not give a code for.</summary>
public static class HouseAdErrors
{
    public const int NotInitialised = 508;
    public const int NoFill = 509;
    public const int ServerUnreachable = 520;
    public const int InvalidAnswer = 521;
    public const int MediumFailed = 522;
    public const int NotReady = 524;
    public const int ShowFailed = 525;
    public const int NoServer = 526;

    public static AdError NoFillError() => new(NoFill, "No fill: the ad server has no ad of this kind.");

    public static AdError NotReadyError() => new(NotReady, "No ad is ready to show.");
}

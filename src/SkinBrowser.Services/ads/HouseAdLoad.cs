namespace SkinBrowser.Platform.Ads;

/// <summary>What one load of a house ad has come to so far: the ad chosen, its medium, or why it failed.</summary>
internal sealed class HouseAdLoad
{
    public HouseAd? Ad { get; set; }

    public PixelImage? Image { get; set; }

    public string VideoPath { get; set; } = "";

    public AdError? Error { get; private set; }

    public bool Failed => Error is not null;

    public void Fail(int code, string description) => Error = new AdError(code, description);

    public void Fail(AdError error) => Error = error;
}

using SkinBrowser.Scenes;

namespace SkinBrowser.About;

/// <summary>
/// The rating prompt: on every third start, and after every export, until the user has chosen to rate the
/// app. The count of starts and the choice are kept in the preferences store, read and written on each use.
/// </summary>
public sealed class RatingPrompt : ScreenComponent
{
    public const string TimePlayKey = "TimePlay";
    public const string RateGiveKey = "RateGive";

    /// <summary>Number of controller starts.</summary>
    public int TimePlay
    {
        get => Services.Prefs.GetInt(TimePlayKey, 0);
        set => Services.Prefs.SetInt(TimePlayKey, value);
    }

    /// <summary>Nonzero once the user has chosen to rate the app.</summary>
    public int RateGive
    {
        get => Services.Prefs.GetInt(RateGiveKey, 0);
        set => Services.Prefs.SetInt(RateGiveKey, value);
    }

    /// <summary>The store's page of the app: the store's address, "store/apps/details?id=" and the app's package id.</summary>
    public string RatePageUrl => Context.Controller.storeUrl + "store/apps/details?id=" + Uri.EscapeDataString(Context.Controller.appPackageId);

    /// <summary>At the entry into the browser: the prompt, when this start's count is a multiple of three and the app is not rated.</summary>
    public void HandleRatingSystem()
    {
        if (TimePlay % 3 == 0 && RateGive == 0)
        {
            Context.Panels.RatingPanel?.SetActive(true);
        }
    }

    /// <summary>After an export: the prompt, while the app is not rated.</summary>
    public void ShowUnlessRated()
    {
        if (RateGive == 0)
        {
            Context.Panels.RatingPanel?.SetActive(true);
        }
    }

    public void Rate()
    {
        RateGive = 1;
        Context.Links.OpenWebAddress(RatePageUrl);
        CloseRatingPanel();
    }

    public void CloseRatingPanel() => Context.Panels.RatingPanel?.SetActive(false);
}

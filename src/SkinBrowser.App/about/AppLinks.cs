using System.Collections;
using SkinBrowser.Net;
using SkinBrowser.Platform;
using SkinBrowser.Scenes;

namespace SkinBrowser.About;

/// <summary>The grid screen's share and privacy buttons, and the opening of a web address that both the privacy page and the rating use.</summary>
public sealed class AppLinks : ScreenComponent
{
    public const string NoBrowserMessage = "No program to open web addresses";
    public const string AddressNotOpenedMessage = "The web address could not be opened";
    public const string PrivacyAddressMessage = "The privacy policy address is not a web address";

    public void OnClickShareButton()
    {
        if (Context.Sdk is { IsDestroyed: false } sdk)
        {
            sdk.Share();
        }
    }

    /// <summary>The privacy policy page; only an http or https address is opened.</summary>
    public void ShowPrivacyPolicy()
    {
        var url = Context.Controller.privacyPolicyUrl;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address) || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
        {
            Log.Error($"The privacy policy address '{url}' is not an http or https address; it is not opened.");
            Toast(PrivacyAddressMessage);
            return;
        }
        OpenWebAddress(url);
    }

    /// <summary>Hands an address to the system browser; a machine that cannot open it says so in a toast.</summary>
    public void OpenWebAddress(string url) => StartTask(ReportOpening(Services.Urls.Open(url)));

    private IEnumerator ReportOpening(ProgramStart opening)
    {
        yield return new WaitUntil(() => opening.IsSettled);
        switch (opening.Status)
        {
            case ProgramStartStatus.NotFound:
                Log.Error($"No program opened the address ({opening.Command}): {opening.Detail}");
                Toast(NoBrowserMessage);
                break;
            case ProgramStartStatus.Failed or ProgramStartStatus.Refused:
                Log.Error($"The address was not opened ({opening.Command}): {opening.Detail}");
                Toast(AddressNotOpenedMessage);
                break;
            default:
                break;
        }
    }
}

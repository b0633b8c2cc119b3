/*
 * Answers the privacy route, mapped in Endpoints, with a page held in a constant, so it needs
 * nothing from the content folder.
 */
namespace SkinServer.Serving;

/// <summary>The privacy page of the demo, which the app's PRIVACY button opens when it serves itself.</summary>
internal static class PrivacyPage
{
    public const string ContentType = "text/html; charset=utf-8";

    /// <summary>
    /// The raw literal strips the indentation of its closing quotes, so the page sent begins
    /// directly with the doctype.
    /// </summary>
    public const string Html = """
        <!DOCTYPE html>
        <html lang="en">
        <head><meta charset="utf-8"><title>Skin Browser demo: privacy</title></head>
        <body>
        <h1>Privacy</h1>
        <p>This is the demo of the skin browser, served by the app itself on this machine.</p>
        <p>The app keeps your favourites, how often you played, whether you rated it, the skins you unlocked and
        your permission answers in its data folder on this machine. Skins you export go into the game launcher's
        data folder and your Pictures folder.</p>
        <p>The demo's skins, promotions, ads and notifications come from the server you are reading this from;
        nothing is sent to anyone else.</p>
        </body>
        </html>
        """;

    /// <summary>
    /// Takes no request data, so each visitor gets the same text.
    /// </summary>
    public static IResult Serve() => Results.Content(Html, ContentType);
}

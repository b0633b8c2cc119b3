using SkinBrowser.Platform;

namespace KestrelSdk;

/// <summary>The promotion server's catalogue text turned into its document, in one step that may run off the main thread.</summary>
public static class CrossPromoCatalogue
{
    /// <summary>The message of a server that has no catalogue for this app.</summary>
    public const string NotFoundMessage = "Data Not Found!";

    /// <summary>Reads a finished catalogue request; a failed one gives only its body.</summary>
    public static CrossPromoParse Read(WebRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        return request.Failed ? new CrossPromoParse(request.Text, false, "", null, "") : Parse(request.Text);
    }

    /// <summary>
    /// Unescapes <paramref name="body"/> with the server-text rules and parses what it gives. The three cache
    /// flags of every entry start false whatever the text says: only the cache sets them. An entry given as
    /// null reads as an empty one, and a document without a "data" list has an empty one.
    /// </summary>
    public static CrossPromoParse Parse(string body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (!ServerText.TryUnescape(body, out var text))
        {
            return new CrossPromoParse(body, false, "", null, "The text does not unescape.");
        }
        if (text.Length == 0)
        {
            return new CrossPromoParse(body, true, text, null, "The text is empty.");
        }
        if (!Json.TryRead<KrCrossPromoAssetRoot>(text, out var root, out var error))
        {
            return new CrossPromoParse(body, true, text, null, error);
        }
        root!.data ??= [];
        foreach (var entry in root.data)
        {
            entry.isVideoDownloaded = false;
            entry.isBannerDownloaded = false;
            entry.isIconDownloaded = false;
        }
        return new CrossPromoParse(body, true, text, root, "");
    }
}

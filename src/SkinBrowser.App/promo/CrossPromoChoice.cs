using SkinBrowser.Platform;
using SkinBrowser.Platform.UI;

namespace KestrelSdk;

/// <summary>What the two random promotion widgets share: their choice among the catalogue's entries, and their taps.</summary>
public static class CrossPromoChoice
{
    /// <summary>
    /// A uniformly chosen position of an entry that <paramref name="isCandidate"/> accepts, other than
    /// <paramref name="shownLast"/> while there is another; <paramref name="shownLast"/> itself when it is the
    /// only candidate; -1 when there is none or no catalogue.
    /// </summary>
    public static int Choose(RandomSource random, int shownLast, Func<KrCrossPromoAsset, bool> isCandidate)
    {
        ArgumentNullException.ThrowIfNull(random);
        ArgumentNullException.ThrowIfNull(isCandidate);
        var entries = SingleInstance.IsLive(KestrelSdkManager.Instance) ? KestrelSdkManager.Instance!.crossPromoAssetsRoot?.data : null;
        if (entries is null)
        {
            return -1;
        }
        var candidates = new List<int>();
        var hasShownLast = false;
        for (var i = 0; i < entries.Count; i++)
        {
            if (!isCandidate(entries[i]))
            {
                continue;
            }
            if (i == shownLast)
            {
                hasShownLast = true;
            }
            else
            {
                candidates.Add(i);
            }
        }
        if (candidates.Count == 0)
        {
            return hasShownLast ? shownLast : -1;
        }
        return candidates[random.Range(0, candidates.Count)];
    }

    /// <summary>Adds <paramref name="handler"/> to the button unless it is there already, so one tap runs it once.</summary>
    public static void ListenOnce(ButtonElement? button, Action handler)
    {
        if (button is null)
        {
            return;
        }
        button.RemoveHandler(handler);
        button.AddHandler(handler);
    }
}

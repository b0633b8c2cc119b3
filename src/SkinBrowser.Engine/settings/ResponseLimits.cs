namespace SkinBrowser.Platform;

/// <summary>
/// The largest answer body, in bytes, that the app reads for each kind of download. A larger answer fails as a
/// failed request does, so a hostile or broken server (an endless chunked body, a catalogue of gigabytes) can
/// neither fill the memory nor keep a download running; the limits sit far above what a real answer needs.
/// </summary>
public sealed class ResponseLimits
{
    /// <summary>The skin catalogue: a catalogue of 100,000 entries with every quote escaped is about 8 MB.</summary>
    [Setting(Min = 1)]
    public long Catalogue = 32L * 1024 * 1024;

    /// <summary>The cross-promotion catalogue and other small documents of the promotion, ad and push servers.</summary>
    [Setting(Min = 1)]
    public long PromotionDocument = 4L * 1024 * 1024;

    /// <summary>A skin, an icon, a banner.</summary>
    [Setting(Min = 1)]
    public long Image = 8L * 1024 * 1024;

    /// <summary>A promotion or ad video.</summary>
    [Setting(Min = 1)]
    public long Video = 128L * 1024 * 1024;
}

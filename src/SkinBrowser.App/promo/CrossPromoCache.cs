using System.Security.Cryptography;
using System.Text;
using SkinBrowser.Platform;

namespace KestrelSdk;

/// <summary>
/// The promotion media cache: plain files directly in the data folder, named by the entry's app name, the
/// medium's name part and its fixed extension. Those names come from the server, so a name that cannot be
/// one plain file name is replaced by one derived from it, and every path is checked to lie inside the folder.
/// </summary>
public static class CrossPromoCache
{
    /// <summary>The longest file name that Linux file systems take, in bytes.</summary>
    public const int MaxNameBytes = 255;

    /// <summary>Starts every derived name, so that it can never be mistaken for one that the server gave.</summary>
    public const string DerivedNamePrefix = "promo-";

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// The cache file name of <paramref name="entry"/>'s medium: the app name, the name part and the extension,
    /// exactly so when that is a plain file name (so the files of earlier runs still count); otherwise
    /// <see cref="DerivedNamePrefix"/>, the SHA-256 of the two texts in hexadecimal, and the extension. Both
    /// forms depend only on the texts, so entries whose names coincide share one file.
    /// </summary>
    public static string FileName(KrCrossPromoAsset entry, CrossPromoMedium medium)
    {
        ArgumentNullException.ThrowIfNull(entry);
        ArgumentNullException.ThrowIfNull(medium);
        var stem = (entry.appname ?? "") + (medium.NamePart(entry) ?? "");
        var name = stem + medium.Extension;
        if (IsPlainName(stem, name))
        {
            return name;
        }
        return DerivedNamePrefix + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(stem))) + medium.Extension;
    }

    /// <summary>
    /// The full path of the medium's cache file, the data folder, "/" and <see cref="FileName"/>; false when it
    /// would lie outside the folder (a link of that name pointing elsewhere).
    /// </summary>
    public static bool TryGetPath(DataFiles files, KrCrossPromoAsset entry, CrossPromoMedium medium, out string path)
    {
        ArgumentNullException.ThrowIfNull(files);
        return files.TryResolveInside(FileName(entry, medium), out path);
    }

    /// <summary>
    /// Reads a cached picture into a new image with repeat wrapping and bilinear filtering; PNG or JPEG are
    /// recognised by content, whatever the extension. False, with the reason, for a file that cannot be read or
    /// does not decode within <see cref="CrossPromoMedium.MaxImagePixels"/>.
    /// </summary>
    public static bool TryReadImage(DataFiles files, string path, out PixelImage? image, out string error)
    {
        ArgumentNullException.ThrowIfNull(files);
        image = null;
        byte[] bytes;
        try
        {
            bytes = files.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e.Message;
            return false;
        }
        if (!ImageCodec.TryDecode(bytes, out image, out error, CrossPromoMedium.MaxImagePixels))
        {
            return false;
        }
        image!.Wrap = ImageWrap.Repeat;
        image.Filter = ImageFilter.Bilinear;
        return true;
    }

    private static bool IsPlainName(string stem, string name)
    {
        if (stem.Length == 0 || name.Contains("..", StringComparison.Ordinal))
        {
            return false;
        }
        foreach (var c in name)
        {
            if (c is '/' or '\\' || char.IsControl(c))
            {
                return false;
            }
        }
        try
        {
            return StrictUtf8.GetByteCount(name) <= MaxNameBytes;
        }
        catch (EncoderFallbackException)
        {
            // A lone surrogate has no UTF-8 form: the system would store some other name.
            return false;
        }
    }
}

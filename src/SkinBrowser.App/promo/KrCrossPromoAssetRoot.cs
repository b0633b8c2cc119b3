/*
 * Holds the catalogue entries that downloads flag and widgets pick by position.
 */
namespace KestrelSdk;

/// <summary>The cross-promotion catalogue document.</summary>
public sealed class KrCrossPromoAssetRoot
{
    public bool status;
    public string message = "";
    public List<KrCrossPromoAsset> data = [];
}

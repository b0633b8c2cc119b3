using System.Collections;

namespace KestrelSdk;

public sealed partial class KestrelSdkManager
{
    /// <summary>The cross-promotion catalogue fetch and the caching of its media.</summary>
    public IEnumerator IEGetCrossPromoData()
    {
        Log.Info("IEGetCrossPromoData");
        yield break;
    }
}

namespace KestrelSdk;

/// <summary>The promotion server's catalogue address, given with the scene.</summary>
public sealed class APIDataClass
{
    public string CrossPromoDataURL = "";
}

namespace SkinBrowser.Catalogue;

/// <summary>One catalogue entry; its key is its position in the list, not <see cref="skinid"/>.</summary>
public sealed class SkinPackdata
{
    public const string LockedType = "1";

    public string skinid = "";

    /// <summary>Exactly "1" marks a locked skin; any other value a free one.</summary>
    public string skintype = "";

    public bool IsLocked => skintype == LockedType;
}

namespace SkinBrowser.Platform;

/// <summary>What a start found when it claimed its data folder.</summary>
public enum DataFolderClaim
{
    /// <summary>No other run holds the folder: this one does now.</summary>
    Held,

    /// <summary>Another run holds it and has brought its window to the front.</summary>
    HandedOver,

    /// <summary>Another run holds it, without a window to bring forward (a headless run).</summary>
    HeldWithoutWindow,

    /// <summary>Another run holds it and was not asked, or gave no answer.</summary>
    HeldElsewhere,
}

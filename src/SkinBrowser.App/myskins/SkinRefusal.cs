namespace SkinBrowser.MySkins;

/// <summary>Why a file was not kept as one of the user's skins.</summary>
public enum SkinRefusal
{
    None,

    /// <summary>No file at the path, or one that cannot be read.</summary>
    Unreadable,

    /// <summary>More bytes than any skin file needs.</summary>
    FileTooLarge,

    /// <summary>Not a PNG by its content, whatever its name says.</summary>
    NotPng,

    /// <summary>A PNG that does not decode: a bad header or broken data.</summary>
    Damaged,

    /// <summary>A PNG whose header announces more picture than the file holds.</summary>
    LyingHeader,

    /// <summary>A picture larger than the largest skin.</summary>
    ImageTooLarge,

    /// <summary>A picture of a size no skin layout has.</summary>
    WrongSize,

    /// <summary>Every pixel of the body's inner layer is fully transparent: nothing of a figure to draw.</summary>
    Transparent,

    /// <summary>The same picture is already kept.</summary>
    Duplicate,

    /// <summary>The data folder would not take the file.</summary>
    NotStored,
}

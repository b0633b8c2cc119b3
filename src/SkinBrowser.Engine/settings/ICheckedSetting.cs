namespace SkinBrowser.Platform;

/// <summary>
/// A record setting whose members must agree with each other (a safe area inside its screen), which no range
/// of one member can say. The record is checked once all the settings are in.
/// </summary>
public interface ICheckedSetting
{
    /// <summary>Why the record's values cannot be used together, or none when they can.</summary>
    string? Problem();
}

namespace SkinBrowser.MySkins;

/// <summary>What an import came to: the kept skin (new, or the one already kept for a duplicate), and a message for the user.</summary>
public sealed record ImportOutcome(SkinRefusal Refusal, string Message, MySkin? Skin = null)
{
    public bool Kept => Refusal == SkinRefusal.None;

    public const string AddedMessage = "Skin added to MY SKINS.";
    public const string DuplicateMessage = "This skin is already in MY SKINS.";
}

using SkinBrowser.Platform;
using SkinBrowser.Skin;

namespace SkinBrowser.MySkins;

/// <summary>The verdict on a file offered as a skin: the decoded picture and the model it calls for, or why not.</summary>
public sealed record SkinCheck(SkinRefusal Refusal, string Message, PixelImage? Image = null, PlayerModelKind Model = PlayerModelKind.Classic64x64)
{
    public bool Accepted => Refusal == SkinRefusal.None;

    public static SkinCheck Refused(SkinRefusal refusal, string message) => new(refusal, message);
}

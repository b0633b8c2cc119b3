namespace SkinBrowser.Skin;

/// <summary>The six parts of a player, in the order the models hold them as children.</summary>
public enum SkinPart
{
    Head,
    Body,
    RightArm,
    LeftArm,
    RightLeg,
    LeftLeg,
}

namespace SkinBrowser.Skin;

/// <summary>The faces of a box, in the order a <see cref="BodyPart"/> lists its surfaces.</summary>
public enum BoxFace
{
    Front,
    Back,
    Left,
    Right,
    Top,
    Bottom,
}

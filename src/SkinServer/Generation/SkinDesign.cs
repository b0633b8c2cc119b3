/*
 * Defines the choices that describe one skin and the immutable record that carries them from
 * SkinDesigner to SkinPainter. Every property is required, so an initialiser that leaves one out
 * does not compile, while a with expression copies the rest and replaces a few.
 */
namespace SkinServer.Generation;

internal enum Theme { Casual, Sporty, Formal, Knight, Astronaut, Robot, Ninja, Wizard }

internal enum HairStyle { Bald, Buzz, Short, SideSwept, Spiky, Bangs, Bob, Long, Ponytail, Mohawk }

internal enum EyeStyle { WhiteAndIris, Dot, Wide, Glow }

internal enum MouthStyle { Neutral, Smile, Open, Grille }

internal enum BeardStyle { None, Stubble, Moustache, Full }

internal enum TopStyle { TShirt, VNeck, LongSleeve, Hoodie, Tank, Jersey, Suit, Dress, Armour, SpaceSuit, Plated, Wrap, Robe }

internal enum Print { None, Stripes, Emblem, TwoTone, Sash }

internal enum LegStyle { Trousers, Jeans, Tracksuit, Shorts, Skirt, Armour }

internal enum HatStyle { None, Cap, Beanie, Headband, Glasses, Headphones, Helmet, SpaceHelmet, HairVolume, PointedHat, Mask }

internal enum JacketStyle { None, OpenJacket, Vest, Scarf, Backpack, Cape, Beard }

/// <summary>Every choice that makes one skin; the painter turns it into pixels.</summary>
internal sealed record SkinDesign
{
    public required SkinModel Model { get; init; }
    public required Theme Theme { get; init; }
    public required Rgba Skin { get; init; }
    public required Rgba Hair { get; init; }
    public required HairStyle HairStyle { get; init; }
    public required Rgba Eyes { get; init; }
    public required EyeStyle EyeStyle { get; init; }
    public required MouthStyle Mouth { get; init; }
    public required BeardStyle Beard { get; init; }
    public required bool Blush { get; init; }
    public required TopStyle Top { get; init; }
    public required Rgba Shirt { get; init; }
    public required Rgba Accent { get; init; }
    public required Print Print { get; init; }
    /// <summary>
    /// Drawn from 1 to 99. Besides the jersey number it selects the emblem by remainder, and an
    /// even value tints the glasses.
    /// </summary>
    public required int Number { get; init; }
    public required LegStyle Legs { get; init; }
    public required Rgba Trousers { get; init; }
    public required bool Belt { get; init; }
    public required Rgba Shoes { get; init; }
    /// <summary>
    /// Counted up from the sole of a 12-row leg, so 2 covers rows 10 and 11.
    /// </summary>
    public required int ShoeRows { get; init; }
    /// <summary>
    /// Null leaves the hands to the sleeve and skin rules; a colour covers arm rows 10 and 11.
    /// </summary>
    public required Rgba? Gloves { get; init; }
    public required HatStyle Hat { get; init; }
    public required Rgba HatColour { get; init; }
    /// <summary>
    /// Painted only on the 64x64 layouts, as Legacy has no outer body layer.
    /// </summary>
    public required JacketStyle Jacket { get; init; }
    public required Rgba JacketColour { get; init; }
    public required bool KneePads { get; init; }
}

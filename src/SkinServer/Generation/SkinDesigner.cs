/*
 * Chooses one SkinDesign from a random stream and a layout. Create picks a theme by weight, fills
 * in a complete everyday design, then lets the theme overwrite the fields it cares about; Knight
 * holds the branch that shares one metal among several fields. All choices come from the single
 * Rng passed in, so the order and number of draws decide the outcome: adding, removing or moving
 * one changes later choices for the same seed. Layout limits are applied along the way, so Legacy
 * ends up without a jacket.
 */
namespace SkinServer.Generation;

/// <summary>Makes the random but coherent choices of one skin: a theme first, then what fits it.</summary>
internal static class SkinDesigner
{
    /// <summary>
    /// Pick takes a draw modulo the list length, so adding or reordering entries in a palette
    /// changes the skins that existing seeds give.
    /// </summary>
    private static readonly Rgba[] SkinTones =
    [
        Rgba.Of(255, 226, 200), Rgba.Of(244, 204, 170), Rgba.Of(232, 184, 146), Rgba.Of(214, 160, 120),
        Rgba.Of(190, 134, 96), Rgba.Of(160, 108, 74), Rgba.Of(128, 84, 56), Rgba.Of(98, 64, 44),
    ];

    /// <summary>
    /// Replaces the ordinary tones when a 0.06 chance succeeds.
    /// </summary>
    private static readonly Rgba[] FantasyTones = [Rgba.Of(134, 190, 112), Rgba.Of(142, 168, 214), Rgba.Of(196, 150, 210)];

    private static readonly Rgba[] NaturalHair =
    [
        Rgba.Of(32, 26, 22), Rgba.Of(66, 42, 26), Rgba.Of(110, 72, 40), Rgba.Of(150, 104, 58), Rgba.Of(214, 180, 104),
        Rgba.Of(236, 210, 140), Rgba.Of(168, 72, 34), Rgba.Of(196, 196, 196),
    ];

    private static readonly Rgba[] DyedHair = [Rgba.Of(232, 96, 164), Rgba.Of(70, 118, 226), Rgba.Of(136, 70, 204), Rgba.Of(64, 186, 132), Rgba.Of(240, 240, 236)];

    private static readonly Rgba[] EyeColours = [Rgba.Of(58, 96, 180), Rgba.Of(92, 62, 36), Rgba.Of(60, 130, 72), Rgba.Of(40, 40, 48), Rgba.Of(110, 150, 160)];

    /// <summary>
    /// Shared by shirts, accents, hats and jackets, which is why accents and jackets go through
    /// PickOther to stand out from the shirt.
    /// </summary>
    private static readonly Rgba[] Clothes =
    [
        Rgba.Of(196, 44, 48), Rgba.Of(36, 52, 110), Rgba.Of(48, 98, 200), Rgba.Of(110, 180, 226), Rgba.Of(30, 140, 140),
        Rgba.Of(52, 148, 70), Rgba.Of(104, 112, 52), Rgba.Of(238, 196, 52), Rgba.Of(232, 120, 40), Rgba.Of(112, 60, 160),
        Rgba.Of(226, 110, 160), Rgba.Of(36, 36, 40), Rgba.Of(84, 86, 94), Rgba.Of(236, 236, 232), Rgba.Of(214, 196, 160),
        Rgba.Of(120, 78, 48), Rgba.Of(120, 30, 44),
    ];

    private static readonly Rgba[] TrouserColours =
    [
        Rgba.Of(52, 82, 140), Rgba.Of(36, 50, 90), Rgba.Of(34, 34, 38), Rgba.Of(170, 150, 104), Rgba.Of(96, 98, 104),
        Rgba.Of(96, 66, 44), Rgba.Of(88, 96, 56), Rgba.Of(220, 220, 214),
    ];

    private static readonly Rgba[] ShoeColours = [Rgba.Of(240, 240, 240), Rgba.Of(30, 30, 32), Rgba.Of(110, 70, 40), Rgba.Of(200, 50, 50), Rgba.Of(120, 120, 126)];

    /// <summary>
    /// Serves both the robot's skin and legs and the knight's whole suit.
    /// </summary>
    private static readonly Rgba[] Metals = [Rgba.Of(170, 174, 182), Rgba.Of(140, 146, 160), Rgba.Of(200, 170, 90), Rgba.Of(120, 130, 150)];

    /// <summary>
    /// Weights are relative and sum to 23, so Casual comes up 12 times in 23 and Wizard once in 23.
    /// </summary>
    private static readonly (Theme Theme, int Weight)[] Themes =
    [
        (Theme.Casual, 12), (Theme.Sporty, 3), (Theme.Formal, 2), (Theme.Knight, 2), (Theme.Astronaut, 1),
        (Theme.Robot, 1), (Theme.Ninja, 1), (Theme.Wizard, 1),
    ];

    public static SkinDesign Create(Rng rng, SkinModel model)
    {
        var total = Themes.Sum(t => t.Weight);
        var roll = rng.Next(total);
        // Takes each weight from the roll in turn until it drops below zero. A roll of 13 becomes
        // 1 after Casual and -2 after Sporty, so Sporty wins; the largest roll, 22, reaches -1 on
        // Wizard. The roll is below the total, so First always finds a match.
        var theme = Themes.First(t => (roll -= t.Weight) < 0).Theme;
        // Repeated entries raise the odds: Long is 2 of 8 for Slim, and Short is 2 of 10 for the
        // other layouts.
        var hairStyles = model == SkinModel.Slim
            ? new[] { HairStyle.Long, HairStyle.Long, HairStyle.Ponytail, HairStyle.Bob, HairStyle.Bangs, HairStyle.SideSwept, HairStyle.Short, HairStyle.Buzz }
            : [HairStyle.Short, HairStyle.Short, HairStyle.SideSwept, HairStyle.Spiky, HairStyle.Buzz, HairStyle.Bald, HairStyle.Mohawk, HairStyle.Bob, HairStyle.Long, HairStyle.Ponytail];
        // Drawn ahead of the initialiser because Accent and JacketColour are both compared with
        // it.
        var shirt = rng.Pick(Clothes);
        // Initialisers run from top to bottom, so the order of these properties is the order of
        // the draws. Some draws are conditional: Slim skips the beard roll altogether, and Legacy
        // takes no draw for the jacket style, so one seed can lead to different later choices on
        // different layouts.
        var design = new SkinDesign
        {
            Model = model,
            Theme = theme,
            Skin = rng.Chance(0.06) ? rng.Pick(FantasyTones) : rng.Pick(SkinTones),
            Hair = rng.Chance(0.15) ? rng.Pick(DyedHair) : rng.Pick(NaturalHair),
            HairStyle = rng.Pick(hairStyles),
            Eyes = rng.Pick(EyeColours),
            EyeStyle = rng.Pick([EyeStyle.WhiteAndIris, EyeStyle.WhiteAndIris, EyeStyle.Dot, EyeStyle.Wide]),
            Mouth = rng.Pick([MouthStyle.Neutral, MouthStyle.Smile, MouthStyle.Smile, MouthStyle.Open]),
            Beard = model == SkinModel.Slim || !rng.Chance(0.25) ? BeardStyle.None : rng.Pick([BeardStyle.Stubble, BeardStyle.Moustache, BeardStyle.Full]),
            Blush = rng.Chance(model == SkinModel.Slim ? 0.5 : 0.1),
            Top = rng.Pick([TopStyle.TShirt, TopStyle.TShirt, TopStyle.VNeck, TopStyle.LongSleeve, TopStyle.Hoodie, TopStyle.Tank]),
            Shirt = shirt,
            Accent = PickOther(rng, Clothes, shirt),
            Print = rng.Pick([Print.None, Print.None, Print.Stripes, Print.Emblem, Print.TwoTone, Print.Sash]),
            Number = rng.Between(1, 99),
            Legs = rng.Pick([LegStyle.Trousers, LegStyle.Jeans, LegStyle.Jeans, LegStyle.Shorts, model == SkinModel.Slim ? LegStyle.Skirt : LegStyle.Trousers]),
            Trousers = rng.Pick(TrouserColours),
            Belt = rng.Chance(0.4),
            Shoes = rng.Pick(ShoeColours),
            ShoeRows = rng.Between(1, 3),
            Gloves = null,
            Hat = model == SkinModel.Legacy
                ? rng.Pick([HatStyle.None, HatStyle.None, HatStyle.Cap, HatStyle.Beanie, HatStyle.Glasses, HatStyle.Headband])
                : rng.Pick([HatStyle.None, HatStyle.None, HatStyle.Cap, HatStyle.Beanie, HatStyle.Glasses, HatStyle.Headband, HatStyle.Headphones, HatStyle.HairVolume, HatStyle.HairVolume]),
            HatColour = rng.Pick(Clothes),
            Jacket = model == SkinModel.Legacy
                ? JacketStyle.None
                : rng.Pick([JacketStyle.None, JacketStyle.None, JacketStyle.None, JacketStyle.OpenJacket, JacketStyle.OpenJacket, JacketStyle.Vest, JacketStyle.Scarf, JacketStyle.Backpack]),
            JacketColour = PickOther(rng, Clothes, shirt),
            KneePads = false,
        };
        // The three styles are joined inside the pattern, so the hat test applies to all of them.
        // Bald, cropped and strip hair get no raised outer layer, and the hat falls back to None.
        if (design.Hat == HatStyle.HairVolume && design.HairStyle is HairStyle.Bald or HairStyle.Buzz or HairStyle.Mohawk)
        {
            design = design with { Hat = HatStyle.None };
        }

        // Each arm copies the everyday design and replaces only the fields it names, so a robot
        // keeps its drawn shirt colour and shoe rows, and a casual skin passes through unchanged.
        // Only the chosen arm runs and takes draws. The arms check for Legacy before handing out
        // jackets, knee pads and the larger headgear.
        var themed = theme switch
        {
            Theme.Sporty => design with
            {
                Top = TopStyle.Jersey,
                Legs = rng.Chance(0.5) ? LegStyle.Shorts : LegStyle.Tracksuit,
                Trousers = rng.Chance(0.5) ? design.Accent : rng.Pick(TrouserColours),
                Shoes = rng.Pick([Rgba.Of(240, 240, 240), design.Accent]),
                ShoeRows = 2,
                Hat = design.Model == SkinModel.Legacy ? HatStyle.Headband : rng.Pick([HatStyle.Cap, HatStyle.Headband, HatStyle.None]),
                HatColour = design.Accent,
                Jacket = JacketStyle.None,
                KneePads = design.Model != SkinModel.Legacy && rng.Chance(0.3),
                Belt = false,
            },
            Theme.Formal => design with
            {
                Top = design.Model == SkinModel.Slim && rng.Chance(0.5) ? TopStyle.Dress : TopStyle.Suit,
                Shirt = rng.Pick([Rgba.Of(30, 30, 36), Rgba.Of(40, 50, 84), Rgba.Of(90, 92, 100), Rgba.Of(120, 30, 44)]),
                Legs = LegStyle.Trousers,
                Trousers = Rgba.Of(30, 30, 36),
                Shoes = Rgba.Of(24, 22, 22),
                ShoeRows = 1,
                Hat = rng.Pick([HatStyle.None, HatStyle.Glasses]),
                Jacket = JacketStyle.None,
                Print = Print.None,
                Belt = false,
            },
            Theme.Knight => Knight(rng, design),
            Theme.Astronaut => design with
            {
                Top = TopStyle.SpaceSuit,
                Shirt = Rgba.Of(236, 238, 240),
                Legs = LegStyle.Trousers,
                Trousers = Rgba.Of(228, 230, 232),
                Shoes = Rgba.Of(110, 112, 120),
                ShoeRows = 3,
                Gloves = Rgba.Of(150, 152, 160),
                Hat = design.Model == SkinModel.Legacy ? HatStyle.None : HatStyle.SpaceHelmet,
                Jacket = design.Model == SkinModel.Legacy ? JacketStyle.None : JacketStyle.Backpack,
                JacketColour = Rgba.Of(200, 202, 208),
                Print = Print.None,
                Belt = false,
            },
            Theme.Robot => design with
            {
                Skin = rng.Pick(Metals),
                HairStyle = HairStyle.Bald,
                EyeStyle = EyeStyle.Glow,
                Eyes = rng.Pick([Rgba.Of(80, 230, 255), Rgba.Of(255, 70, 60), Rgba.Of(120, 255, 120)]),
                Mouth = MouthStyle.Grille,
                Beard = BeardStyle.None,
                Blush = false,
                Top = TopStyle.Plated,
                Legs = LegStyle.Armour,
                Trousers = rng.Pick(Metals),
                Shoes = Rgba.Of(60, 62, 70),
                Hat = HatStyle.None,
                Jacket = JacketStyle.None,
                Belt = false,
            },
            Theme.Ninja => design with
            {
                Top = TopStyle.Wrap,
                Shirt = rng.Pick([Rgba.Of(28, 28, 34), Rgba.Of(30, 36, 70), Rgba.Of(90, 24, 30)]),
                Legs = LegStyle.Trousers,
                Trousers = Rgba.Of(28, 28, 34),
                Shoes = Rgba.Of(40, 40, 44),
                ShoeRows = 2,
                Belt = true,
                Hat = HatStyle.Mask,
                HatColour = Rgba.Of(28, 28, 34),
                Beard = BeardStyle.None,
                Jacket = JacketStyle.None,
            },
            Theme.Wizard => design with
            {
                Top = TopStyle.Robe,
                Shirt = rng.Pick([Rgba.Of(50, 40, 130), Rgba.Of(110, 30, 60), Rgba.Of(30, 90, 70), Rgba.Of(70, 70, 76)]),
                Accent = rng.Pick([Rgba.Of(240, 210, 80), Rgba.Of(220, 220, 240)]),
                Hair = rng.Pick([Rgba.Of(230, 230, 226), Rgba.Of(196, 196, 196), design.Hair]),
                Beard = design.Model == SkinModel.Slim ? BeardStyle.None : BeardStyle.Full,
                Legs = LegStyle.Trousers,
                Shoes = Rgba.Of(70, 46, 30),
                ShoeRows = 1,
                Hat = design.Model == SkinModel.Legacy ? HatStyle.Headband : HatStyle.PointedHat,
                Jacket = design.Model == SkinModel.Legacy || design.Model == SkinModel.Slim ? JacketStyle.None : JacketStyle.Beard,
                Belt = true,
                Print = Print.None,
            },
            _ => design,
        };
        // A with expression reads design, not the copy it is building, so the robe colour drawn
        // above can be given to the hat only once the switch has finished.
        return themed.Theme == Theme.Wizard ? themed with { HatColour = themed.Shirt } : themed;
    }

    /// <summary>
    /// One metal is drawn and shaded for each plate, 0.92 for the legs, 0.85 for the gloves and 0.7
    /// for the shoes, so the suit matches. On Legacy both chances are short-circuited, which leaves
    /// out helmet and cape and takes two fewer draws.
    /// </summary>
    private static SkinDesign Knight(Rng rng, SkinDesign design)
    {
        var metal = rng.Pick(Metals);
        return design with
        {
            Top = TopStyle.Armour,
            Shirt = metal,
            Legs = LegStyle.Armour,
            Trousers = metal.Shade(0.92),
            Shoes = metal.Shade(0.7),
            ShoeRows = 2,
            Gloves = metal.Shade(0.85),
            Hat = design.Model != SkinModel.Legacy && rng.Chance(0.6) ? HatStyle.Helmet : HatStyle.None,
            HatColour = metal,
            Jacket = design.Model == SkinModel.Legacy || rng.Chance(0.5) ? JacketStyle.None : JacketStyle.Cape,
            Belt = true,
            Print = Print.Emblem,
        };
    }

    /// <summary>
    /// Redraws once when the first pick equals the colour to avoid. The second pick stands whatever
    /// it is, so a match is rare rather than ruled out: 1 in 289 with the 17 clothes colours.
    /// </summary>
    private static Rgba PickOther(Rng rng, IReadOnlyList<Rgba> palette, Rgba not)
    {
        var pick = rng.Pick(palette);
        return pick == not ? rng.Pick(palette) : pick;
    }
}

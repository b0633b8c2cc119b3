/*
 * Paints a design onto a skin canvas and returns it as PNG bytes. Paint creates a painter for one
 * skin, and PaintAll passes each body box to Fill with a method such as Head, Arm or Jacket. That
 * method maps a face pixel to an Ink, or to null to leave it transparent, and Fill adds face
 * lighting and noise before storing it. The pixel rules depend only on the design and position;
 * randomness enters only in Fill, through one shared stream, so the order of boxes, faces and
 * pixels affects the noise. HairShape tells both the head and the hat where hair lies.
 */
namespace SkinServer.Generation;

/// <summary>
/// Turns a <see cref="SkinDesign"/> into pixels. Every face of every inner box is painted opaque, so a figure
/// looks whole from any side; outer-layer pixels are either opaque or fully transparent.
/// </summary>
internal sealed class SkinPainter
{
    private static readonly Rgba White = Rgba.Of(238, 238, 234);
    private static readonly Rgba Dark = Rgba.Of(26, 24, 28);
    private static readonly Rgba Leather = Rgba.Of(66, 44, 28);
    private static readonly Rgba Gold = Rgba.Of(222, 184, 70);

    /// <summary>
    /// The index is the digit itself. Fifteen characters make 3 columns by 5 rows, top row first,
    /// and Glyph reads a '1' as ink.
    /// </summary>
    private static readonly string[] Digits =
    [
        "111101101101111", "010110010010111", "111001111100111", "111001111001111", "101101111001001",
        "111100111001111", "111100111101111", "111001010010010", "111101111101111", "111101111001111",
    ];

    /// <summary>
    /// Twenty-five characters make a 5 by 5 shape; Number modulo the list length chooses one.
    /// </summary>
    private static readonly string[] Emblems = ["0101011111011100010000000", "0010001110111110111001010", "0010001110111110111000100"];

    private readonly SkinDesign _design;
    private readonly Rng _noise;
    private readonly SkinCanvas _canvas;
    private readonly HairShape _hair;

    private SkinPainter(SkinDesign design, Rng noise)
    {
        _design = design;
        _noise = noise;
        _canvas = new SkinCanvas(design.Model);
        _hair = HairShape.For(design.HairStyle);
    }

    /// <summary>
    /// Noise is the largest brightness step Fill may add or take away. Zero keeps the colour
    /// steady, as small details such as eyes need.
    /// </summary>
    private readonly record struct Ink(Rgba Colour, int Noise = 4);

    public static byte[] Paint(SkinDesign design, Rng noise)
    {
        var painter = new SkinPainter(design, noise);
        painter.PaintAll();
        return painter._canvas.ToPng();
    }

    private bool Slim => _design.Model == SkinModel.Slim;

    private bool Modern => _design.Model != SkinModel.Legacy;

    private void PaintAll()
    {
        Fill(Box.Head(false), Head);
        Fill(Box.Head(true), Hat);
        Fill(Box.Body(false), Body);
        // The inner face is the one turned towards the body: the left face of a right limb and the
        // right face of a left one. Arm and Leg darken it.
        Fill(Box.RightArm(false, Slim), p => Arm(p, inner: Face.Left));
        Fill(Box.RightLeg(false), p => Leg(p, inner: Face.Left));
        // The boxes below start at row 32 or 48, outside the 32-row Legacy canvas, so painting
        // them there would index past the pixel array.
        if (!Modern)
        {
            return;
        }

        Fill(Box.LeftArm(false, Slim), p => Arm(p, inner: Face.Right));
        Fill(Box.LeftLeg(false), p => Leg(p, inner: Face.Right));
        Fill(Box.Body(true), Jacket);
        Fill(Box.RightArm(true, Slim), Sleeve);
        Fill(Box.LeftArm(true, Slim), Sleeve);
        Fill(Box.RightLeg(true), LegOuter);
        Fill(Box.LeftLeg(true), LegOuter);
    }

    /// <summary>
    /// Visits each pixel of a box in face-local coordinates and moves it to the canvas by the
    /// face's corner. A null from paint leaves the canvas at its initial value, which is fully
    /// transparent, so on an outer box the inner layer shows through.
    /// </summary>
    private void Fill(Box box, Func<FacePixel, Ink?> paint)
    {
        foreach (var face in Box.Faces)
        {
            var (left, top, width, height) = box.Rect(face);
            // Light from above: a little brighter on top, darker underneath and behind.
            var light = face switch { Face.Top => 1.04, Face.Bottom => 0.86, Face.Back => 0.94, Face.Front => 1.0, _ => 0.97 };
            for (var y = 0; y < height; y++)
            {
                for (var x = 0; x < width; x++)
                {
                    if (paint(new FacePixel(face, x, y, width, height)) is { } ink)
                    {
                        // Flat inks take no draw, so making an ink flat or noisy shifts the noise
                        // of the pixels painted after it.
                        var noise = ink.Noise == 0 ? 0 : _noise.Between(-ink.Noise, ink.Noise);
                        // Light scales first and noise is added after, the same amount on all
                        // three channels. A channel of 200 on a bottom face becomes 172, and noise
                        // 4 then gives 168 to 176.
                        _canvas[left + x, top + y] = ink.Colour.Shade(light).Jitter(noise);
                    }
                }
            }
        }
    }

    private Ink SkinInk(double shade = 1.0) => new(_design.Skin.Shade(shade), 3);

    /// <summary>
    /// The remainder minus 1 is -1, 0 or 1, so the shade is 0.92, 1 or 1.08; x = 1, y = 0 gives 2 -
    /// 1 = 1 and the light strand. Buzz mixes 55% hair colour into the skin so the scalp shows
    /// through.
    /// </summary>
    private Ink HairInk(int x, int y)
    {
        var colour = _design.HairStyle == HairStyle.Buzz ? _design.Skin.Mix(_design.Hair, 0.55) : _design.Hair;
        // Strands: a repeating light and dark pattern reads as hair rather than as a flat cap.
        return new Ink(colour.Shade(1 + (0.08 * ((((x * 2) + y) % 3) - 1))), 7);
    }

    private Ink Cloth(Rgba colour, double shade = 1.0) => new(colour.Shade(shade), 5);

    private static Ink Flat(Rgba colour) => new(colour, 0);

    /// <summary>
    /// The side faces use FromFront instead of X, which makes left and right mirror images: the
    /// front edge is column 7 on the right face and column 0 on the left. Where hair leaves it
    /// bare, a darker patch sits at rows 4 and 5, three and four columns back.
    /// </summary>
    private Ink? Head(FacePixel p) => p.Face switch
    {
        Face.Top => _hair.Top(p.X) ? HairInk(p.X, p.Y) : SkinInk(),
        Face.Bottom => _design.Beard == BeardStyle.Full ? HairInk(p.X, p.Y) : SkinInk(0.85),
        Face.Front => HeadFront(p.X, p.Y),
        Face.Back => _hair.Back(p.X, p.Y) ? HairInk(p.X, p.Y) : SkinInk(0.92),
        _ => _hair.Side(p.FromFront, p.Y) ? HairInk(p.X, p.Y)
            : p.Y is 4 or 5 && p.FromFront is 3 or 4 ? SkinInk(0.84) : SkinInk(0.97),
    };

    /// <summary>
    /// The checks run in order of priority and the first match wins: hair, eyes, brows, beard,
    /// mouth, nose shadow, blush, stubble, then bare skin. Moving one changes what hides what; with
    /// Bangs the fringe fills rows 0 to 2, so the brows of wide eyes on row 2 are covered.
    /// </summary>
    private Ink HeadFront(int x, int y)
    {
        if (_hair.Front(x, y))
        {
            // The lowest fringe row is darkened to 0.86 as a shadow edge. Long strands framing the
            // face lie below that row and keep their colour.
            return y == _hair.Fringe[x] - 1 ? HairInk(x, y) with { Colour = HairInk(x, y).Colour.Shade(0.86) } : HairInk(x, y);
        }

        var lip = _design.Skin.Mix(Rgba.Of(150, 60, 60), 0.45).Shade(0.85);
        var beard = _design.Beard;
        var eyeRow = 4;
        // Wide eyes also fill row 3, so their brows move up to row 2.
        var browRow = _design.EyeStyle == EyeStyle.Wide ? 2 : 3;
        var eye = EyeAt(x, y, eyeRow);
        if (eye is not null)
        {
            return eye.Value;
        }

        if (y == browRow && x is 1 or 2 or 5 or 6 && _design.EyeStyle != EyeStyle.Glow)
        {
            return Flat(_design.Hair.Shade(0.75));
        }

        // On row 5 this comes before the mouth, so a moustache hides the raised corners of a
        // smile.
        if (beard is BeardStyle.Moustache or BeardStyle.Full && y == 5 && x is >= 2 and <= 5)
        {
            return HairInk(x, y);
        }

        // Fills rows 6 and 7 and the edge columns from row 4 down, but leaves columns 3 and 4 of
        // row 6 free so the mouth still shows.
        if (beard == BeardStyle.Full && (y >= 6 || (x is 0 or 7 && y >= 4)) && !(y == 6 && x is 3 or 4))
        {
            return HairInk(x, y);
        }

        // Null means no mouth at this pixel, and the later skin checks go on. Neutral takes two
        // pixels on row 6, and Smile adds corners one row higher at columns 2 and 5.
        var mouth = _design.Mouth switch
        {
            MouthStyle.Neutral when y == 6 && x is 3 or 4 => Flat(lip),
            MouthStyle.Smile when (y == 6 && x is 3 or 4) || (y == 5 && x is 2 or 5) => Flat(lip),
            MouthStyle.Open when y == 6 && x is 2 or 5 => Flat(lip),
            MouthStyle.Open when y == 6 && x is 3 or 4 => Flat(Rgba.Of(70, 24, 26)),
            MouthStyle.Grille when y == 6 && x is >= 1 and <= 6 => Flat(x % 2 == 0 ? Dark : _design.Skin.Shade(0.7)),
            _ => (Ink?)null,
        };
        if (mouth is not null)
        {
            return mouth.Value;
        }

        if (y == 5 && x is 3 or 4 && _design.EyeStyle != EyeStyle.Glow)
        {
            return SkinInk(0.9);
        }

        if (_design.Blush && y == 5 && x is 1 or 6)
        {
            return new Ink(_design.Skin.Mix(Rgba.Of(240, 120, 140), 0.35), 2);
        }

        if (beard == BeardStyle.Stubble && y >= 6)
        {
            return new Ink(_design.Skin.Mix(_design.Hair, 0.3), 4);
        }

        if (_design.EyeStyle == EyeStyle.Glow)
        {
            // Panel seams on a metal face.
            return y is 1 or 7 || x is 0 or 7 ? SkinInk(0.82) : SkinInk();
        }

        return SkinInk(y == 7 ? 0.94 : 1.0);
    }

    /// <summary>
    /// Returns null where there is no eye, so HeadFront can go on to the next feature. Wide puts
    /// white on the row above the iris. The faint halo of Glow is fixed at rows 3 and 5, so it fits
    /// only when row is 4.
    /// </summary>
    private Ink? EyeAt(int x, int y, int row)
    {
        var iris = _design.Eyes;
        return _design.EyeStyle switch
        {
            EyeStyle.WhiteAndIris when y == row && x is 1 or 6 => Flat(White),
            EyeStyle.WhiteAndIris when y == row && x is 2 or 5 => Flat(iris),
            EyeStyle.Dot when y == row && x is 2 or 5 => Flat(iris.Shade(0.6)),
            EyeStyle.Wide when y == row - 1 && x is 1 or 2 or 5 or 6 => Flat(White),
            EyeStyle.Wide when y == row && x is 1 or 6 => Flat(iris),
            EyeStyle.Wide when y == row && x is 2 or 5 => Flat(iris.Shade(0.55)),
            EyeStyle.Glow when y == row && x is 1 or 2 or 5 or 6 => Flat(iris),
            EyeStyle.Glow when y is 3 or 5 && x is 1 or 2 or 5 or 6 => Flat(_design.Skin.Mix(iris, 0.3)),
            _ => null,
        };
    }

    /// <summary>
    /// Paints the outer head layer for one hat style. Each null is a deliberate opening through
    /// which the head beneath stays visible.
    /// </summary>
    private Ink? Hat(FacePixel p)
    {
        var colour = _design.HatColour;
        var y = p.Y;
        var x = p.X;
        switch (_design.Hat)
        {
            case HatStyle.Cap:
                if (p.Face == Face.Top)
                {
                    return Cloth(colour);
                }

                if (p.Face == Face.Front)
                {
                    // Rows 0 and 1 are the crown, with an accent badge at columns 3 and 4 of row
                    // 1; row 2 is a darker peak.
                    return y < 2 ? (y == 1 && x is 3 or 4 ? Flat(_design.Accent) : Cloth(colour)) : y == 2 ? Cloth(colour, 0.72) : null;
                }

                return p.Face != Face.Bottom && y < 2 ? Cloth(colour) : null;
            case HatStyle.Beanie:
                if (p.Face == Face.Top)
                {
                    return Cloth(colour);
                }

                // The last row is a dark rim, and above it alternate columns are lighter and
                // darker to suggest ribs.
                return p.Face != Face.Bottom && y < 3 ? Cloth(colour, y == 2 ? 0.82 : x % 2 == 0 ? 1.05 : 0.95) : null;
            case HatStyle.Headband:
                return p.Face is not (Face.Top or Face.Bottom) && y == 2 ? Cloth(colour) : null;
            case HatStyle.Glasses:
                var frame = Flat(Dark.Mix(colour, 0.25));
                // An even Number fills the lenses; an odd one leaves them empty so the eyes show.
                var sunglasses = _design.Number % 2 == 0;
                if (p.Face == Face.Front)
                {
                    return y == 3 ? frame
                        : y == 4 && x is 0 or 3 or 4 or 7 ? frame
                        : y == 4 && sunglasses ? Flat(Rgba.Of(30, 36, 60))
                        : null;
                }

                return p.IsSide && y == 3 && p.FromFront <= 4 ? frame : null;
            case HatStyle.Headphones:
                if (p.Face == Face.Top)
                {
                    // The band crosses the top at rows 3 and 4 and carries on down the sides at
                    // the columns three and four back from the front, where it meets the cushion.
                    return y is 3 or 4 ? Cloth(colour) : null;
                }

                if (p.IsSide)
                {
                    var cushion = p.FromFront is >= 2 and <= 5 && y is >= 2 and <= 5;
                    var band = p.FromFront is 3 or 4 && y < 2;
                    return cushion ? Cloth(y is 3 or 4 && p.FromFront is 3 or 4 ? colour.Shade(1.2) : colour.Shade(0.7)) : band ? Cloth(colour) : null;
                }

                return null;
            case HatStyle.Helmet:
                if (p.Face == Face.Bottom)
                {
                    return null;
                }

                if (p.Face == Face.Front)
                {
                    // Leaves dark slits at columns 1, 2, 5 and 6, in line with the eyes; the bar
                    // at columns 3 and 4 is made lighter below.
                    if (y == 4 && x is >= 1 and <= 6 && x is not (3 or 4))
                    {
                        return Flat(Dark);
                    }

                    return new Ink(colour.Shade(y == 1 && x is 1 or 2 ? 1.25 : x is 3 or 4 ? 1.08 : 1.0), 4);
                }

                return new Ink(colour.Shade(y == 7 ? 0.82 : 1.0), 4);
            case HatStyle.SpaceHelmet:
                if (p.Face == Face.Front)
                {
                    // Only the rim is solid. The middle stays transparent to show the face, apart
                    // from three pale pixels in the upper left that read as a reflection.
                    var rim = x is 0 or 7 || y is 0 or 7;
                    return rim ? Cloth(White) : (x, y) is (1, 1) or (2, 1) or (1, 2) ? Flat(Rgba.Of(214, 236, 255)) : null;
                }

                if (p.IsSide && p.FromFront <= 1 && y is >= 2 and <= 5)
                {
                    return null;
                }

                return p.Face == Face.Bottom ? null : Cloth(White, p.IsSide && y == 4 && p.FromFront is 4 or 5 ? 0.7 : 1.0);
            case HatStyle.HairVolume:
                // Follows the hair beneath but stops a row higher at the fringe: a fringe of 3
                // gives rows 0 and 1 here. Back and sides stop before row 7.
                var volume = p.Face switch
                {
                    Face.Top => _hair.Top(x),
                    Face.Front => y < _hair.Fringe[x] - 1,
                    Face.Back => _hair.Back(x, y) && y < 7,
                    Face.Bottom => false,
                    _ => _hair.Side(p.FromFront, y) && y < 7,
                };
                // Sampling one row lower shifts the strand pattern against the inner layer, and
                // the 1.06 shade makes the raised hair a little lighter.
                return volume ? HairInk(x, y + 1) with { Colour = HairInk(x, y + 1).Colour.Shade(1.06) } : null;
            case HatStyle.PointedHat:
                if (p.Face == Face.Top)
                {
                    return Cloth(colour);
                }

                if (p.Face == Face.Bottom)
                {
                    return null;
                }

                if (p.Face == Face.Front && y == 1 && x == 3)
                {
                    return Flat(_design.Accent);
                }

                return y < 3 ? Cloth(colour, y == 2 ? 0.7 : 1.0) : null;
            case HatStyle.Mask:
                // The red tie is tested before the cloth: a band on row 2 round the head, and two
                // hanging columns at the back on rows 3 to 6.
                var tie = Cloth(Rgba.Of(190, 40, 44));
                if (p.Face == Face.Bottom)
                {
                    return null;
                }

                if (p.Face is not Face.Top && y == 2)
                {
                    return tie;
                }

                if (p.Face == Face.Back && x is 5 or 6 && y is >= 3 and <= 6)
                {
                    return tie;
                }

                // The opening spans the front on rows 3 and 4 and continues two columns onto each
                // side, so it does not end abruptly at the corner.
                var eyeSlit = y is 3 or 4 && (p.Face == Face.Front || (p.IsSide && p.FromFront <= 1));
                return eyeSlit ? null : Cloth(colour);
            default:
                return null;
        }
    }

    /// <summary>
    /// Counts sleeve rows down from the shoulder of a 12-row arm. The default of 11 leaves only row
    /// 11 as hand, and 0 leaves the whole arm bare.
    /// </summary>
    private int SleeveRows => _design.Top switch
    {
        TopStyle.Tank => 0,
        TopStyle.Dress => 1,
        TopStyle.TShirt or TopStyle.VNeck or TopStyle.Jersey => 4,
        _ => 11,
    };

    /// <summary>
    /// Order matters here. Dress and Robe come first and keep all 12 rows even with a belt; for
    /// other tops a belt ends the shirt at row 10, which frees that row for it.
    /// </summary>
    private int ShirtRows => _design.Top switch
    {
        TopStyle.Dress or TopStyle.Robe => 12,
        _ when _design.Belt => 10,
        TopStyle.TShirt or TopStyle.VNeck or TopStyle.Hoodie or TopStyle.Jersey or TopStyle.Tank => 11,
        _ => 10,
    };

    /// <summary>
    /// Gives the plain cloth of a row before any front detail. Stripes fall on rows 2, 5, 8 and 11,
    /// and TwoTone changes colour from row 5 down. Tops that read Shirt directly ignore the print,
    /// and a jersey shows its print only on the front. The darker last row is a hem, left out when
    /// a belt covers the edge.
    /// </summary>
    private Ink ShirtBase(int y, bool front)
    {
        var d = _design;
        var colour = d.Print switch
        {
            Print.Stripes when y % 3 == 2 => d.Accent,
            Print.TwoTone when y >= 5 => d.Accent,
            _ => d.Shirt,
        };
        return d.Top switch
        {
            TopStyle.Armour => new Ink(d.Shirt.Shade(y == 8 ? 0.78 : 1.0), 6),
            TopStyle.Plated => new Ink(d.Shirt.Shade(y is 4 or 8 ? 0.8 : 1.0), 5),
            TopStyle.Jersey when !front => Cloth(d.Shirt),
            TopStyle.Suit or TopStyle.SpaceSuit or TopStyle.Wrap or TopStyle.Robe => Cloth(d.Shirt),
            TopStyle.Dress => Cloth(d.Shirt, y == 4 ? 0.75 : y > 4 && y % 2 == 0 ? 0.93 : 1.0),
            _ => Cloth(colour, y == ShirtRows - 1 && !d.Belt ? 0.86 : 1.0),
        };
    }

    private Ink? Body(FacePixel p)
    {
        var d = _design;
        var (x, y) = (p.X, p.Y);
        if (p.Face == Face.Top)
        {
            return d.Top is TopStyle.Tank or TopStyle.Dress && x is >= 2 and <= 5 ? SkinInk() : ShirtBase(0, false);
        }

        if (p.Face == Face.Bottom)
        {
            return d.Top is TopStyle.Dress or TopStyle.Robe ? ShirtBase(11, false) : Cloth(d.Trousers);
        }

        // Dress and Robe do not reach this branch, since their ShirtRows is 12. With a belt, row
        // 10 is the belt and row 11 trousers; without one, the trousers start where the shirt
        // stops.
        if (y >= ShirtRows)
        {
            var beltRow = d.Belt && y == 10;
            if (beltRow)
            {
                var beltColour = d.Top == TopStyle.Wrap ? d.Accent : Leather;
                // Wrap ties with a band in the accent colour and has no buckle; other tops get
                // leather with gold at the two middle columns.
                return p.Face == Face.Front && x is 3 or 4 && d.Top != TopStyle.Wrap ? Flat(Gold) : Cloth(beltColour);
            }

            return d.Top == TopStyle.Armour ? new Ink(d.Trousers.Shade(x % 2 == 0 ? 0.9 : 1.0), 5) : Cloth(d.Trousers);
        }

        return p.Face switch
        {
            Face.Front => BodyFront(x, y),
            Face.Back => BodyBack(x, y),
            _ => d.Top == TopStyle.Jersey ? Cloth(d.Accent) : ShirtBase(y, false),
        };
    }

    /// <summary>
    /// Details are matched from the most specific case down, so a guarded case must stay above a
    /// broader one for the same top. Pixels that no case claims fall through to the prints and then
    /// to ShirtBase.
    /// </summary>
    private Ink BodyFront(int x, int y)
    {
        var d = _design;
        switch (d.Top)
        {
            case TopStyle.TShirt when y == 0 && x is 3 or 4:
            case TopStyle.VNeck when (y == 0 && x is >= 2 and <= 5) || (y == 1 && x is 3 or 4):
            case TopStyle.Tank when y <= 1 && x is >= 2 and <= 5:
            case TopStyle.Dress when y == 0 && x is >= 2 and <= 5:
                return SkinInk();
            case TopStyle.LongSleeve when y == 0 && x is 2 or 5:
                return Cloth(d.Shirt, 1.2);
            case TopStyle.LongSleeve when x == 4 && y is 2 or 4 or 6 or 8:
                return Cloth(d.Shirt, 0.7);
            case TopStyle.Hoodie when y == 0 && x is >= 2 and <= 5:
                return Cloth(d.Shirt, 0.78);
            case TopStyle.Hoodie when x is 3 or 4 && y is >= 1 and <= 3:
                return Flat(White);
            case TopStyle.Hoodie when x is >= 1 and <= 6 && y is >= 6 and <= 8:
                return Cloth(d.Shirt, y == 6 ? 0.78 : 0.9);
            case TopStyle.Jersey when y == 0 && x is >= 2 and <= 5:
                return Cloth(d.Accent);
            // The front shows only the last digit, at columns 3 to 5 and rows 3 to 7; the back
            // shows both.
            case TopStyle.Jersey when Glyph(Digits[d.Number % 10], 3, x - 3, y - 3):
                return Flat(Contrast(d.Shirt));
            case TopStyle.Suit:
                // White shirt fills columns 2 to 5 on rows 0 to 2, except the two middle columns
                // from row 1, which are left for the tie.
                if (y <= 2 && x is >= 2 and <= 5 && !(y >= 1 && x is 3 or 4))
                {
                    return Flat(White);
                }

                if (x is 3 or 4 && y is >= 1 and <= 6)
                {
                    return Cloth(y == 1 ? d.Accent.Shade(0.8) : d.Accent);
                }

                return Cloth(d.Shirt, x is 2 or 5 ? 0.82 : 1.0);
            case TopStyle.Armour when d.Print == Print.Emblem && Glyph(Emblems[d.Number % Emblems.Length], 5, x - 2, y - 2):
                return Cloth(d.Accent);
            case TopStyle.Armour:
                return new Ink(d.Shirt.Shade(y is >= 1 and <= 4 && x is 2 or 3 ? 1.18 : y == 8 ? 0.78 : 1.0), 6);
            case TopStyle.SpaceSuit when y == 1:
                return Cloth(d.Accent);
            case TopStyle.SpaceSuit when y is >= 3 and <= 6 && x is >= 2 and <= 5:
                // Three coloured buttons sit on row 4 of the grey panel, at columns 2, 3 and 4.
                return y == 4 && x is >= 2 and <= 4 ? Flat(x switch { 2 => Rgba.Of(220, 60, 50), 3 => Rgba.Of(240, 200, 60), _ => d.Accent }) : Cloth(Rgba.Of(120, 124, 132));
            case TopStyle.Plated when (y is 2 or 8 && x is >= 1 and <= 6) || (x is 1 or 6 && y is >= 2 and <= 8):
                return new Ink(d.Shirt.Shade(0.78), 3);
            case TopStyle.Plated when y == 5 && x is 3 or 4:
                return Flat(d.Eyes);
            // The two lines cross as y grows, because integer division moves each one column every
            // two rows: columns 2 and 5 at row 0, 3 and 4 at row 2, 4 and 3 at row 4.
            case TopStyle.Wrap when x == (y / 2) + 2 || x == 5 - (y / 2):
                return Cloth(d.Shirt, 1.35);
            case TopStyle.Robe when x is 3 or 4:
                return Cloth(d.Accent);
            case TopStyle.Robe when (x, y) is (1, 4) or (6, 8) or (1, 10):
                return Flat(d.Accent);
            case TopStyle.Robe when y == 7:
                return Cloth(d.Accent, 0.7);
        }

        if (d.Top is TopStyle.TShirt or TopStyle.VNeck or TopStyle.LongSleeve or TopStyle.Tank)
        {
            if (d.Print == Print.Emblem && Glyph(Emblems[d.Number % Emblems.Length], 5, x - 2, y - 2))
            {
                return Cloth(d.Accent);
            }

            // Two pixels wide and one column further right on each row: at row 4 it covers columns
            // 2 and 3.
            if (d.Print == Print.Sash && (x == y - 1 || x == y - 2))
            {
                return Cloth(d.Accent);
            }
        }

        return ShirtBase(y, true);
    }

    private Ink BodyBack(int x, int y)
    {
        var d = _design;
        // The tens digit starts at column 1 and the units at column 5, both from row 2. A number
        // below 10 gets a leading zero, so 7 reads 07.
        if (d.Top == TopStyle.Jersey && (Glyph(Digits[d.Number / 10 % 10], 3, x - 1, y - 2) || Glyph(Digits[d.Number % 10], 3, x - 5, y - 2)))
        {
            return Flat(Contrast(d.Shirt));
        }

        if (d.Top == TopStyle.Hoodie && y <= 2 && x is >= 1 and <= 6)
        {
            return Cloth(d.Shirt, 0.84);
        }

        if (d.Top == TopStyle.Dress && y == 0 && x is >= 2 and <= 5)
        {
            return SkinInk();
        }

        // Mirrors the front sash, since column x there is 7 - x here: y - 1 becomes 8 - y and y -
        // 2 becomes 9 - y. The band therefore lines up as it passes round the body.
        if (d.Print == Print.Sash && d.Top is TopStyle.TShirt or TopStyle.VNeck or TopStyle.LongSleeve or TopStyle.Tank && (x == 8 - y || x == 9 - y))
        {
            return Cloth(d.Accent);
        }

        return ShirtBase(y, false);
    }

    private Ink? Arm(FacePixel p, Face inner)
    {
        var d = _design;
        var sleeves = SleeveRows;
        var shade = p.Face == inner ? 0.92 : 1.0;
        // The end caps have their own small grids, so they borrow the nearest side row: the
        // shoulder cap is coloured as row 0 and the hand end as row 11.
        var y = p.Face switch { Face.Top => 0, Face.Bottom => 11, _ => p.Y };
        // Gloves are tested before sleeves so that they cover the cuff on row 10 as well as the
        // hand.
        if (d.Gloves is { } gloves && y >= 10)
        {
            return Cloth(gloves, shade);
        }

        if (y >= sleeves)
        {
            return SkinInk(shade * (y == 11 ? 0.95 : 1.0));
        }

        // Specific cuffs and bands come first, and the rest use ShirtBase. Row 10 is the last row
        // of a long sleeve, so the suit's white cuff and the darker hem of a hoodie sit there.
        var sleeve = d.Top switch
        {
            TopStyle.Suit when y == 10 => Flat(White),
            TopStyle.Armour => new Ink(d.Shirt.Shade(y is 0 or 1 ? 1.15 : y == 5 ? 0.78 : 1.0), 6),
            TopStyle.Plated => new Ink(d.Shirt.Shade(y is 4 or 8 ? 0.75 : 1.0), 5),
            TopStyle.Jersey when y == 3 => Cloth(d.Accent),
            TopStyle.Robe when y >= 9 => Cloth(d.Accent),
            TopStyle.SpaceSuit when y == 1 => Cloth(d.Accent),
            TopStyle.Hoodie or TopStyle.LongSleeve when y == sleeves - 1 => Cloth(d.Shirt, 0.82),
            _ => ShirtBase(y, false),
        };
        return sleeve with { Colour = sleeve.Colour.Shade(shade) };
    }

    private Ink? Leg(FacePixel p, Face inner)
    {
        var d = _design;
        var shade = p.Face == inner ? 0.92 : 1.0;
        // The first shoe row: 3 shoe rows give 9, so rows 9 to 11 are shoe.
        var shoeTop = 12 - d.ShoeRows;
        if (p.Face == Face.Bottom)
        {
            return Cloth(d.Shoes, 0.6);
        }

        var y = p.Face == Face.Top ? 0 : p.Y;
        if (y >= shoeTop)
        {
            var sole = y == 11;
            // Laces need a second shoe row, because with a single row the shoe's top is also its
            // sole, and the sole colour wins.
            var laces = p.Face == Face.Front && y == shoeTop && d.ShoeRows >= 2 && p.X is 1 or 2;
            var colour = sole ? (d.Theme == Theme.Sporty ? White : d.Shoes.Shade(0.7)) : laces ? d.Shoes.Mix(White, 0.6) : d.Shoes;
            return Cloth(colour, shade);
        }

        // Side seams and stripes belong only on the face turned away from the other leg.
        var outerSide = p.IsSide && p.Face != inner;
        // The first match wins, so the long tops come before the leg styles and each bare-skin arm
        // follows the cloth above it. A robe covers rows 0 to 9 and then lets the leg style show.
        // Sporty shorts get white socks on the two rows above the shoe, rows 8 and 9 when the shoe
        // starts at 10.
        Ink ink = (d.Top, d.Legs) switch
        {
            (TopStyle.Robe, _) when y <= 9 => Cloth(d.Shirt),
            (TopStyle.Dress, _) when y <= 3 => Cloth(d.Shirt, p.X % 2 == 0 ? 0.93 : 1.0),
            (TopStyle.Dress, _) => SkinInk(),
            (_, LegStyle.Shorts) when y <= 4 => Cloth(d.Trousers, y == 4 ? 0.84 : 1.0),
            (_, LegStyle.Shorts) when d.Theme == Theme.Sporty && y >= shoeTop - 2 => Cloth(White),
            (_, LegStyle.Shorts) => SkinInk(),
            (_, LegStyle.Skirt) when y <= 3 => Cloth(d.Trousers, p.X % 2 == 0 ? 0.92 : 1.0),
            (_, LegStyle.Skirt) => SkinInk(),
            (_, LegStyle.Jeans) when outerSide && p.X is 1 or 2 => Cloth(d.Trousers, 1.14),
            (_, LegStyle.Jeans) when y == shoeTop - 1 => Cloth(d.Trousers, 0.84),
            (_, LegStyle.Tracksuit) when outerSide && p.X is 1 or 2 => Cloth(White),
            (_, LegStyle.Armour) => new Ink(d.Trousers.Shade(y is 5 or 6 ? 1.15 : y == 0 ? 0.85 : 1.0), 6),
            _ => Cloth(d.Trousers),
        };
        return ink with { Colour = ink.Colour.Shade(shade) };
    }

    /// <summary>
    /// Paints the outer body layer, where null lets the shirt show. An open jacket and a vest cover
    /// only columns 0, 1, 6 and 7 in front, leaving the middle open. Beard continues the hair of
    /// the chin onto the chest, four columns wide on rows 0 to 3 and two on row 4.
    /// </summary>
    private Ink? Jacket(FacePixel p)
    {
        var d = _design;
        var colour = d.JacketColour;
        var (x, y) = (p.X, p.Y);
        return d.Jacket switch
        {
            JacketStyle.OpenJacket => p.Face switch
            {
                Face.Bottom => null,
                Face.Top => Cloth(colour),
                Face.Front => y <= 10 && x is <= 1 or >= 6 ? Cloth(colour, x is 1 or 6 ? 0.86 : 1.0) : null,
                _ => y <= 10 ? Cloth(colour) : null,
            },
            JacketStyle.Vest => p.Face switch
            {
                Face.Bottom or Face.Top => null,
                Face.Front => y <= 9 && x is <= 1 or >= 6 ? Cloth(colour, y % 3 == 0 ? 0.84 : 1.0) : null,
                _ => y <= 9 ? Cloth(colour, y % 3 == 0 ? 0.84 : 1.0) : null,
            },
            JacketStyle.Scarf => p.Face switch
            {
                Face.Bottom => null,
                Face.Top => Cloth(colour),
                Face.Front when y <= 1 || (x is 5 or 6 && y <= 6) => Cloth(y % 2 == 0 ? colour : d.Accent),
                Face.Front => null,
                _ => y <= 1 ? Cloth(y % 2 == 0 ? colour : d.Accent) : null,
            },
            JacketStyle.Backpack => p.Face switch
            {
                Face.Back when x is >= 1 and <= 6 && y is >= 1 and <= 9 => Cloth(colour, y is >= 6 and <= 8 && x is >= 2 and <= 5 ? 0.84 : 1.0),
                Face.Front when x is 1 or 6 && y <= 7 => Cloth(colour, 0.8),
                Face.Top when x is 1 or 6 => Cloth(colour, 0.8),
                _ => null,
            },
            JacketStyle.Cape => p.Face switch
            {
                Face.Back => Cloth(Rgba.Of(150, 30, 36), y == 11 ? 0.8 : 1.0),
                Face.Front when y == 0 && x is 0 or 7 => Flat(Gold),
                _ => null,
            },
            JacketStyle.Beard => p.Face == Face.Front && (y <= 3 ? x is >= 2 and <= 5 : y == 4 && x is 3 or 4) ? HairInk(x, y) : null,
            _ => null,
        };
    }

    private Ink? Sleeve(FacePixel p)
    {
        // Only an open jacket has sleeves; the end face stays clear so the hand shows.
        if (_design.Jacket != JacketStyle.OpenJacket || p.Face == Face.Bottom)
        {
            return null;
        }

        return p.Face == Face.Top || p.Y <= 10 ? Cloth(_design.JacketColour, p.Y == 10 && p.Face != Face.Top ? 0.78 : 1.0) : null;
    }

    private Ink? LegOuter(FacePixel p)
    {
        var d = _design;
        // Takes rows 5 and 6 of the front and the one column on each side that touches it, so the
        // pad bends round the knee.
        var kneeRows = p.Y is 5 or 6 && (p.Face == Face.Front || (p.IsSide && p.FromFront == 0));
        if (d.KneePads && kneeRows)
        {
            return Cloth(Rgba.Of(44, 44, 50));
        }

        if (d.Theme == Theme.Knight && kneeRows)
        {
            return new Ink(d.Trousers.Shade(1.22), 4);
        }

        // Draws a single ring just above the boots: with 3 shoe rows it lies on row 12 - 3 - 1 =
        // 8.
        return d.Theme == Theme.Astronaut && p.Face is not (Face.Top or Face.Bottom) && p.Y == 12 - d.ShoeRows - 1 ? Cloth(d.Shoes, 1.1) : null;
    }

    /// <summary>
    /// Returns false outside the glyph, so callers can subtract the glyph's position and pass the
    /// result unchecked. In a 3-wide digit, x = 1 and y = 4 reads character 13.
    /// </summary>
    private static bool Glyph(string bits, int width, int x, int y)
    {
        var height = bits.Length / width;
        return x >= 0 && y >= 0 && x < width && y < height && bits[(y * width) + x] == '1';
    }

    /// <summary>
    /// The weights add up to 1000, so the limit equals a brightness of 140 out of 255. A shirt of
    /// (238, 196, 52) scores 192142 and gets dark digits; (36, 52, 110) scores 53828 and gets
    /// white.
    /// </summary>
    private static Rgba Contrast(Rgba colour) => (colour.R * 299) + (colour.G * 587) + (colour.B * 114) > 140_000 ? Dark : White;

    /// <summary>Where a hair style puts hair on each face of the head, in face-local pixels.</summary>
    private sealed record HairShape(int[] Fringe, int SideRows, int BackRows, int FrameRows, bool Mohawk, bool Ponytail)
    {
        /// <summary>
        /// The array gives the fringe depth in rows for each of the 8 front columns, followed by
        /// the rows of hair on the sides, at the back, and down the front edges. The last arm
        /// catches any style not named, which among the declared ones is Mohawk.
        /// </summary>
        public static HairShape For(HairStyle style) => style switch
        {
            HairStyle.Bald => new([0, 0, 0, 0, 0, 0, 0, 0], 0, 0, 0, false, false),
            HairStyle.Buzz => new([1, 1, 1, 1, 1, 1, 1, 1], 2, 3, 0, false, false),
            HairStyle.Short => new([2, 1, 1, 1, 1, 1, 1, 2], 3, 5, 0, false, false),
            HairStyle.SideSwept => new([3, 3, 3, 2, 2, 1, 1, 2], 3, 5, 0, false, false),
            HairStyle.Spiky => new([2, 1, 2, 1, 2, 1, 2, 2], 3, 5, 0, false, false),
            HairStyle.Bangs => new([3, 3, 3, 3, 3, 3, 3, 3], 4, 6, 0, false, false),
            HairStyle.Bob => new([2, 2, 1, 1, 1, 1, 2, 2], 6, 7, 5, false, false),
            HairStyle.Long => new([2, 1, 1, 1, 1, 1, 1, 2], 8, 8, 7, false, false),
            HairStyle.Ponytail => new([2, 1, 1, 1, 1, 1, 1, 2], 3, 5, 0, false, true),
            _ => new([0, 0, 0, 2, 2, 0, 0, 0], 0, 0, 0, true, false),
        };

        /// <summary>
        /// Hair covers the whole top or none of it, decided by whether the sides have hair; a
        /// mohawk keeps only the two middle columns.
        /// </summary>
        public bool Top(int x) => Mohawk ? x is 3 or 4 : SideRows > 0;

        /// <summary>
        /// FrameRows is an inclusive last row, unlike the other counts: 5 for Bob fills the edge
        /// columns on rows 0 to 5.
        /// </summary>
        public bool Front(int x, int y) => y < Fringe[x] || (FrameRows > 0 && x is 0 or 7 && y <= FrameRows);

        /// <summary>
        /// The rear half of the side may hang lower than the front: Short has rows 0 to 2 near the
        /// face and 0 to 4 from the fourth column back.
        /// </summary>
        public bool Side(int fromFront, int y) => y < SideRows || (fromFront >= 4 && y < BackRows);

        /// <summary>
        /// Below the regular hair, a ponytail runs down the middle columns to the bottom row, while
        /// a mohawk stops after row 5.
        /// </summary>
        public bool Back(int x, int y) => y < BackRows || ((Ponytail || Mohawk) && x is 3 or 4 && (Ponytail || y < 6));
    }
}

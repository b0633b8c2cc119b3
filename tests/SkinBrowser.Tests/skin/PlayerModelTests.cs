/*
 * Builds figures in a headless host and compares the finished meshes with values worked out from
 * box sizes and the skin layout table. For each face of each part, Plane picks out the triangles
 * from WorldTriangles that lie on it, and their winding, area and texture coordinates are held
 * against ExpectedBox and ExpectedUv. ExpectedUv takes its rectangles from the app's own table
 * through TopLeftRect, so a wrong number in that table would not show here; SkinLayoutTests checks
 * those numbers. A second test covers pivots, child order and depth bias.
 */
using System.Numerics;
using SkinBrowser.Platform;
using SkinBrowser.Platform.Graphics3D;
using SkinBrowser.Platform.Headless;
using SkinBrowser.Skin;
using static SkinBrowser.Tests.Skin.FaceColours;
using Face = SkinBrowser.Skin.BoxFace;
using Part = SkinBrowser.Skin.SkinPart;

namespace SkinBrowser.Tests.Skin;

/// <summary>
/// The models' meshes against the way the game draws a figure: where each box stands (one unit per skin pixel,
/// feet on y = 0, facing +z, its right side toward −x) and which skin pixel every corner of every face shows.
/// </summary>
public sealed class PlayerModelTests
{
    /// <summary>
    /// Distance in skin pixels that a corner may lie off a face's plane and still count as on it.
    /// It has to stay below 0.25, the smaller growth of an outer box, or an outer mesh left at the
    /// inner size would pass.
    /// </summary>
    private const float Tolerance = 0.06f;

    public static TheoryData<PlayerModelKind, bool> Layers => new()
    {
        { PlayerModelKind.Classic64x64, false },
        { PlayerModelKind.Classic64x64, true },
        { PlayerModelKind.Slim, false },
        { PlayerModelKind.Slim, true },
        { PlayerModelKind.Legacy64x32, false },
        { PlayerModelKind.Legacy64x32, true },
    };

    /// <summary>
    /// The way a face is cut into triangles is left open: what counts is their plane, winding,
    /// covered area and the skin pixel at each corner.
    /// </summary>
    [Theory]
    [MemberData(nameof(Layers))]
    public void EveryFaceStandsInPlaceAndShowsItsRectangleTheRightWayRound(PlayerModelKind kind, bool outer)
    {
        using var host = DesktopHost.New(_ => { });
        var model = PlayerModelBuilder.Build(host.Scene, host.Scene.CreateObject("figure"), kind);
        var slim = kind == PlayerModelKind.Slim;
        var legacy = kind == PlayerModelKind.Legacy64x32;
        var imageHeight = legacy ? 32 : 64;

        foreach (var part in Enum.GetValues<Part>())
        {
            // The part's enum number doubles as its child index, so reordering the model's
            // children breaks this lookup.
            var partObject = model.GetChild((int)part)!;
            // The old layout has pixels for one outer box, the hat; the other parts must have no
            // outer child at all, not merely a hidden one.
            if (outer && legacy && part != Part.Head)
            {
                Assert.Empty(partObject.Children);
                continue;
            }
            // The inner mesh sits on the part object itself and the outer one on its single child,
            // so both turn together about the part's pivot.
            var renderer = outer ? Assert.Single(partObject.Children).GetComponent<MeshRenderer>()! : partObject.GetComponent<MeshRenderer>()!;
            Assert.Equal(outer, renderer.Material.AlphaTest);
            Assert.Equal(outer, renderer.Material.DoubleSided);
            // Held as a list because it is read once per face and again for the total; the
            // iterator would transform the vertices anew each time.
            var triangles = WorldTriangles(renderer).ToList();
            var (min, max) = ExpectedBox(part, slim, outer);

            var area = 0f;
            foreach (var face in Enum.GetValues<Face>())
            {
                var (normal, plane) = Plane(face, min, max);
                // A triangle belongs to a face when all three corners lie on its plane. If none
                // do, the loop below checks nothing, and the area comparison after it fails
                // instead.
                var onFace = triangles.Where(t => t.Points.All(p => MathF.Abs(Vector3.Dot(p, normal) - plane) < Tolerance)).ToList();
                var faceArea = 0f;
                foreach (var (points, uvs) in onFace)
                {
                    // The winding gives this vector its direction, which must agree with the
                    // outward normal; half its length is the triangle's area.
                    var cross = Vector3.Cross(points[1] - points[0], points[2] - points[0]);
                    Assert.True(Vector3.Dot(cross, normal) > 0, $"{kind} {part} {face}: a triangle faces inward");
                    faceArea += cross.Length() / 2;
                    for (var i = 0; i < 3; i++)
                    {
                        var expected = ExpectedUv(part, outer, face, points[i], min, max, slim, legacy, imageHeight);
                        // The limit is 0.03 of a pixel across a 64-pixel image, tight enough to
                        // catch a neighbouring pixel or a swapped corner.
                        Assert.True(Vector2.Distance(expected, uvs[i]) < 0.03f / 64,
                            $"{kind} {part}{(outer ? " outer" : "")} {face}: the corner at {points[i]} shows {uvs[i] * new Vector2(64, imageHeight)}, expected {expected * new Vector2(64, imageHeight)}");
                    }
                }
                var size = max - min;
                // The normal's one non-zero component selects the product of the other two sizes.
                // The hat's front, grown to 9 by 9 by 9, must cover 81.
                var wanted = Vector3.Dot(Abs(normal), new Vector3(size.Y * size.Z, size.X * size.Z, size.X * size.Y));
                Assert.True(MathF.Abs(faceArea - wanted) < 0.2f, $"{kind} {part}{(outer ? " outer" : "")} {face}: covers {faceArea}, expected {wanted}");
                area += faceArea;
            }
            // Triangles off the six planes add to this total but not to the faces' sum, so stray
            // or slanted geometry shows as a difference.
            var total = triangles.Sum(t => Vector3.Cross(t.Points[1] - t.Points[0], t.Points[2] - t.Points[0]).Length() / 2);
            Assert.True(MathF.Abs(total - area) < 0.2f, $"{kind} {part}: geometry off the box's faces");
        }
    }

    [Fact]
    public void PartsTurnAboutNeckShouldersAndHipsAndOverlappingLayersArePulledApartInDepth()
    {
        using var host = DesktopHost.New(_ => { });
        var model = PlayerModelBuilder.Build(host.Scene, host.Scene.CreateObject("figure"), PlayerModelKind.Classic64x64);
        string[] names = ["head", "body", "rightArm", "leftArm", "rightLeg", "leftLeg"];
        Assert.Equal(names, model.Children.Take(6).Select(c => c.Name));

        var head = model.GetChild(0)!.Transform.LocalPosition;
        Assert.Equal(new Vector3(0, 24, 0), head);
        // Multiplying x by the side folds both limbs into one positive range: a right shoulder at
        // -5 is tested as 5, and one on the wrong side turns negative and fails.
        foreach (var (index, side) in new[] { (2, -1), (3, 1) })
        {
            var shoulder = model.GetChild(index)!.Transform.LocalPosition;
            Assert.InRange(shoulder.Y, 20, 24);
            Assert.InRange(shoulder.X * side, 4, 8);
        }
        foreach (var (index, side) in new[] { (4, -1), (5, 1) })
        {
            var hip = model.GetChild(index)!.Transform.LocalPosition;
            Assert.Equal(12, hip.Y);
            Assert.InRange(hip.X * side, 1, 3);
        }

        // Depth bias of a part's outer layer, by child index: 1 is the jacket, 2 and 3 the
        // sleeves, 4 and 5 the trousers.
        float Bias(int part) => model.GetChild(part)!.Children[0].GetComponent<MeshRenderer>()!.Material.DepthBias;
        var jacket = Bias(1);
        var trousers = new[] { Bias(4), Bias(5) };
        // Grown by 0.25, neighbouring outer boxes overlap with their fronts on the same plane, z =
        // 2.25, where equal depths would flicker. The jacket reaches down to 11.75 and the
        // trousers up to 12.25, so their biases must differ.
        Assert.All(trousers, b => Assert.True(b > jacket));
        // The two trouser legs overlap each other between x = -0.25 and 0.25. The sleeves are too
        // far apart to meet, so they are not compared with one another.
        Assert.NotEqual(trousers[0], trousers[1]);
        Assert.True(Bias(2) > trousers.Max() && Bias(3) > trousers.Max());
    }

    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    /// <summary>Boxes of the game's figure: head 8x8x8 on an 8x12x4 body, 4x12x4 arms (3 wide when slim, still
    /// against the body) and legs, outer boxes grown by 0.5 (hat) or 0.25.</summary>
    private static (Vector3 Min, Vector3 Max) ExpectedBox(Part part, bool slim, bool outer)
    {
        // A slim arm loses its outermost column: the right one spans -7 to -4 instead of -8 to -4.
        var arm = slim ? 3 : 4;
        (Vector3, Vector3) box = part switch
        {
            Part.Head => (new(-4, 24, -4), new(4, 32, 4)),
            Part.Body => (new(-4, 12, -2), new(4, 24, 2)),
            Part.RightArm => (new(-4 - arm, 12, -2), new(-4, 24, 2)),
            Part.LeftArm => (new(4, 12, -2), new(4 + arm, 24, 2)),
            Part.RightLeg => (new(-4, 0, -2), new(0, 12, 2)),
            _ => (new(0, 0, -2), new(4, 12, 2)),
        };
        if (!outer)
        {
            return box;
        }
        var grow = new Vector3(part == Part.Head ? 0.5f : 0.25f);
        return (box.Item1 - grow, box.Item2 + grow);
    }

    /// <summary>
    /// Outward normal and offset of a face, such that a point on it has a dot product with the
    /// normal equal to the offset. The back of a head with min z = -4 gives normal -z and offset 4.
    /// </summary>
    private static (Vector3 Normal, float Offset) Plane(Face face, Vector3 min, Vector3 max) => face switch
    {
        Face.Front => (Vector3.UnitZ, max.Z),
        Face.Back => (-Vector3.UnitZ, -min.Z),
        Face.Left => (Vector3.UnitX, max.X),
        Face.Right => (-Vector3.UnitX, -min.X),
        Face.Top => (Vector3.UnitY, max.Y),
        _ => (-Vector3.UnitY, -min.Y),
    };

    /// <summary>
    /// The texture coordinate a point of a face must show. The side strip reads left to right as seen from
    /// outside, rows downward on the figure; the top face has the front at its image's bottom edge, the bottom
    /// face the front at its top edge. In the old layout the left limbs are the mirror image of the right ones.
    /// </summary>
    private static Vector2 ExpectedUv(Part part, bool outer, Face face, Vector3 p, Vector3 min, Vector3 max, bool slim, bool legacy, int imageHeight)
    {
        if (legacy && part is Part.LeftArm or Part.LeftLeg)
        {
            // Mirroring in x = 0 swaps the left and right faces and turns the box's max x into its
            // min x: a left leg from 0 to 4 becomes -4 to 0, exactly the right leg's place. The
            // point must be mirrored with them. The source is a right limb, so the call goes one
            // level deep.
            var mirroredFace = face switch { Face.Left => Face.Right, Face.Right => Face.Left, _ => face };
            var source = part == Part.LeftArm ? Part.RightArm : Part.RightLeg;
            var mirroredMin = new Vector3(-max.X, min.Y, min.Z);
            var mirroredMax = new Vector3(-min.X, max.Y, max.Z);
            return ExpectedUv(source, outer, mirroredFace, new Vector3(-p.X, p.Y, p.Z), mirroredMin, mirroredMax, slim, legacy: false, imageHeight);
        }
        var size = max - min;
        var down = (max.Y - p.Y) / size.Y;
        // s runs from 0 at the image's left edge to 1 at its right, t from 0 at the top to 1 at
        // the bottom. Opposite sides run in opposite directions because each is seen from its own
        // outside.
        var (s, t) = face switch
        {
            Face.Front => ((p.X - min.X) / size.X, down),
            Face.Back => ((max.X - p.X) / size.X, down),
            Face.Right => ((p.Z - min.Z) / size.Z, down),
            Face.Left => ((max.Z - p.Z) / size.Z, down),
            Face.Top => ((p.X - min.X) / size.X, (p.Z - min.Z) / size.Z),
            _ => ((p.X - min.X) / size.X, (max.Z - p.Z) / size.Z),
        };
        var (x, y, w, h) = TopLeftRect(part, outer, face, slim);
        // Rows are counted from the top but v from the bottom. The head's front starts at (8, 8),
        // so its upper left corner is (0.125, 0.875) in a 64-row image and (0.125, 0.75) in a
        // 32-row one.
        return new Vector2((x + s * w) / 64, (imageHeight - (y + t * h)) / imageHeight);
    }

    /// <summary>
    /// Vertices are stored relative to their part's pivot; the world matrix brings them into the
    /// figure's space, where ExpectedBox is given. Indices come in threes, and one index serves
    /// both vertex and texture coordinate.
    /// </summary>
    private static IEnumerable<(Vector3[] Points, Vector2[] Uvs)> WorldTriangles(MeshRenderer renderer)
    {
        var mesh = renderer.Mesh!;
        var world = renderer.Owner.Transform.WorldMatrix;
        for (var i = 0; i < mesh.Triangles.Length; i += 3)
        {
            int a = mesh.Triangles[i], b = mesh.Triangles[i + 1], c = mesh.Triangles[i + 2];
            yield return (
                [Vector3.Transform(mesh.Vertices[a], world), Vector3.Transform(mesh.Vertices[b], world), Vector3.Transform(mesh.Vertices[c], world)],
                [mesh.Uvs[a], mesh.Uvs[b], mesh.Uvs[c]]);
        }
    }
}

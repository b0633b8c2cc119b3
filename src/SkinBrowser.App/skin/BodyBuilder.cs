/*
 * Assembles a figure as a three-level tree: a root, twelve part objects directly under it, and six
 * one-quad face objects under each part. Indices 0 to 5 are the inner boxes and 6 to 11 the
 * enlarged outer layer, whose parts are siblings of the inner ones. Components are wired upwards,
 * from surfaces to parts to the body.
 */
using System.Numerics;
using SkinBrowser.Platform;
using SkinBrowser.Platform.Graphics3D;

namespace SkinBrowser.Skin;

/// <summary>
/// Builds a face-by-face <see cref="Body"/> figure: the same shape as the 64x64 player model, but with every
/// face a quad of its own that shows its <see cref="Surface.dest"/> image. Call it while the scene is being
/// built, so that the parts' references are in place before the components are created.
/// </summary>
public static class BodyBuilder
{
    /// <summary>
    /// Indexed by i % 6 like SkinLayout.BodyPartOrder, so both must keep the same part order.
    /// </summary>
    private static readonly string[] OuterNames = ["head2", "body2", "leftArm2", "rightArm2", "leftLeg2", "rightLeg2"];

    public static Body Build(Scene scene, SceneObject? parent, string name, PixelImage? emptySkinTemplate)
    {
        var root = scene.CreateObject(name, parent);
        var parts = new BodyPart[12];
        var rects = SkinLayout.BodyFaceRects;
        for (var i = 0; i < 12; i++)
        {
            var outer = i >= 6;
            var part = SkinLayout.BodyPartOrder[i % 6];
            var partName = outer ? OuterNames[i % 6] : PlayerModelBuilder.PartName(part);
            var partObject = scene.CreateObject(partName, root);
            partObject.Transform.LocalPosition = PlayerModelBuilder.Pivot(part);
            var (min, max) = PlayerModelBuilder.InnerBox(part, slim: false);
            if (outer)
            {
                // Growth applies on both sides, so each dimension gains twice this amount while
                // the pivot stays that of the inner part.
                var grow = new Vector3(part == SkinPart.Head ? PlayerModelBuilder.HatGrowth : PlayerModelBuilder.LayerGrowth);
                (min, max) = (min - grow, max + grow);
            }
            var surfaces = new Surface[6];
            foreach (var face in Enum.GetValues<BoxFace>())
            {
                // Six rectangles per part, in BoxFace order: part 7 with Left (2) reads index 7 *
                // 6 + 2 = 44.
                var rect = rects[i * 6 + (int)face];
                var faceObject = scene.CreateObject(face.ToString().ToLowerInvariant(), partObject);
                var renderer = faceObject.AddComponent<MeshRenderer>();
                // The quad maps its whole image, starting at (0, 0); the rectangle's place in the
                // skin is kept only on the Surface.
                renderer.Mesh = new SkinBoxMesh()
                    .AddQuad(SkinBoxMesh.FaceCorners(face, min, max), new PixelRect(0, 0, rect.Width, rect.Height), rect.Width, rect.Height)
                    .Build();
                renderer.Material.AlphaTest = outer;
                renderer.Material.DoubleSided = outer;
                var surface = faceObject.AddComponent<Surface>();
                (surface.x, surface.y, surface.width, surface.height) = (rect.X, rect.Y, rect.Width, rect.Height);
                surfaces[(int)face] = surface;
            }
            // BodyPart.OnCreate copies these fields into the array Load walks, so later
            // assignments would not reach it.
            var bodyPart = partObject.AddComponent<BodyPart>();
            (bodyPart.front, bodyPart.back, bodyPart.left, bodyPart.right, bodyPart.top, bodyPart.bottom) =
                (surfaces[0], surfaces[1], surfaces[2], surfaces[3], surfaces[4], surfaces[5]);
            parts[i] = bodyPart;
        }
        var body = root.AddComponent<Body>();
        body.emptySkinTemplate = emptySkinTemplate;
        (body.head, body.body, body.leftArm, body.rightArm, body.leftLeg, body.rightLeg) = (parts[0], parts[1], parts[2], parts[3], parts[4], parts[5]);
        (body.head2, body.body2, body.leftArm2, body.rightArm2, body.leftLeg2, body.rightLeg2) = (parts[6], parts[7], parts[8], parts[9], parts[10], parts[11]);
        return body;
    }
}

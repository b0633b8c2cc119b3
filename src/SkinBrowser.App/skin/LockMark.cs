using System.Collections;
using System.Numerics;
using SkinBrowser.Platform;
using SkinBrowser.Platform.Graphics3D;

namespace SkinBrowser.Skin;

/// <summary>
/// A padlock beside a figure's shoulder. It is a child of the figure, so it moves and scales with it, but it
/// does not turn with it: it keeps facing the viewer at the same place in front of the figure.
/// </summary>
public sealed class LockMark : Component
{
    /// <summary>Where the padlock sits in the figure's unturned space: in front of the left arm, below the
    /// shoulder, so that it never covers the face, and far enough out that the turning arms never pass through it.</summary>
    public Vector3 offset = new(8, 17, 9);

    private static readonly Lazy<Mesh> SharedMesh = new(MakeMesh);
    private static readonly Lazy<PixelImage> SharedPalette = new(MakePalette);

    /// <summary>Adds the padlock, hidden, under <paramref name="figure"/>.</summary>
    public static SceneObject Build(Scene scene, SceneObject figure, string name = "LockedObject")
    {
        var mark = scene.CreateObject(name, figure);
        var renderer = mark.AddComponent<MeshRenderer>();
        renderer.Mesh = SharedMesh.Value;
        renderer.Material.MainImage = SharedPalette.Value;
        mark.AddComponent<LockMark>();
        mark.SetActive(false);
        return mark;
    }

    protected override void OnActivate()
    {
        // A task resumes after every component's per-frame step, so whatever turned the figure this frame has
        // already done so when the mark undoes that turn, just before drawing.
        StartTask(HoldPlace());
    }

    private IEnumerator HoldPlace()
    {
        while (true)
        {
            var figure = Owner.Parent;
            var undo = figure is null ? Quaternion.Identity : Quaternion.Inverse(figure.Transform.LocalRotation);
            Owner.Transform.LocalRotation = undo;
            Owner.Transform.LocalPosition = Vector3.Transform(offset, undo);
            yield return null;
        }
    }

    private static PixelImage MakePalette()
    {
        var image = new PixelImage(4, 1) { Filter = ImageFilter.Point };
        image.SetPixel(0, 0, new Rgba32(246, 196, 48));
        image.SetPixel(1, 0, new Rgba32(190, 136, 22));
        image.SetPixel(2, 0, new Rgba32(200, 204, 214));
        image.SetPixel(3, 0, new Rgba32(40, 30, 20));
        image.Apply();
        return image;
    }

    private static Mesh MakeMesh()
    {
        var mesh = new SkinBoxMesh();
        // Body, shackle (two posts and a bar) and a keyhole on the front, each a box of one palette colour.
        AddBox(mesh, new(-2.5f, -2, -0.75f), new(2.5f, 2, 0.75f), 0);
        AddBox(mesh, new(-2, 2, -0.4f), new(-1.2f, 3.6f, 0.4f), 2);
        AddBox(mesh, new(1.2f, 2, -0.4f), new(2, 3.6f, 0.4f), 2);
        AddBox(mesh, new(-2, 3.6f, -0.4f), new(2, 4.4f, 0.4f), 2);
        AddBox(mesh, new(-0.4f, -1.2f, 0.75f), new(0.4f, 0.6f, 0.85f), 3);
        return mesh.Build();
    }

    private static void AddBox(SkinBoxMesh mesh, Vector3 min, Vector3 max, int colour)
    {
        // Every corner samples the middle of one palette texel, so the whole box is that colour.
        var uv = new Vector2((colour + 0.5f) / 4, 0.5f);
        foreach (var face in Enum.GetValues<BoxFace>())
        {
            mesh.AddQuad(SkinBoxMesh.FaceCorners(face, min, max), uv, uv, uv, uv);
        }
    }
}

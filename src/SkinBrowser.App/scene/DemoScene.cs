using System.Numerics;
using SkinBrowser.Platform;
using SkinBrowser.Platform.Graphics3D;
using SkinBrowser.Platform.UI;
using SkinBrowser.Skin;

namespace SkinBrowser.Scenes;

/// <summary>
/// A small scene that exercises every layer of the engine: a panel with a label, a button that changes the
/// label, a progress bar that fills over two seconds, three turning player figures (one per skin layout), and a
/// 3D viewport with a turning textured box.
/// </summary>
public static class DemoScene
{
    public static readonly Rgba PanelColour = Rgba.FromHex(0x2B2D42);
    public static readonly Rgba BackgroundColour = Rgba.FromHex(0x14151C);

    public static void Build(Scene scene)
    {
        var root = scene.CreateObject("canvas", null, RectNode.Fill());
        root.AddComponent<Canvas>();
        var background = scene.CreateObject("background", root, RectNode.Fill());
        UiKit.Panel(background, BackgroundColour, 0);

        var panel = scene.CreateObject("demoPanel", root, RectNode.At(new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(460, 300)));
        UiKit.Panel(panel, PanelColour, 18);

        var label = scene.CreateObject("demoLabel", panel, RectNode.At(new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(420, 60)));
        var text = label.AddComponent<TextElement>();
        text.Text = "Hello from the engine";
        text.FontSize = 30;
        text.Shadow = true;

        var button = scene.CreateObject("ChangeLabel", panel, RectNode.At(new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(260, 64)));
        UiKit.Panel(button, Rgba.FromHex(0x4CAF50), 10);
        var buttonLabel = scene.CreateObject("ChangeLabelText", button, RectNode.Fill());
        var buttonText = buttonLabel.AddComponent<TextElement>();
        buttonText.Text = "Change label";
        buttonText.FontSize = 26;
        var demo = panel.AddComponent<DemoPanel>();
        demo.label = text;
        button.AddComponent<ButtonElement>().AddHandler(demo.ChangeLabel);

        var bar = scene.CreateObject("demoProgress", panel, RectNode.At(new Vector2(0.5f, 0), new Vector2(0, 220), new Vector2(400, 28)));
        var fill = bar.AddComponent<ProgressFill>();
        demo.progress = fill;

        // One figure per skin layout, wearing the bundled demo skins, in the band between the panel and the box.
        FigureShowcase.Build(scene, root, RectNode.At(new Vector2(0.5f, 0), new Vector2(0, 345), new Vector2(540, 90)));

        var viewportObject = scene.CreateObject("demoViewport", root, RectNode.At(new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(460, 460)));
        var viewport = viewportObject.AddComponent<Viewport3D>();
        viewport.CameraPosition = new Vector3(0, 0, 40);
        viewport.CameraTarget = Vector3.Zero;
        viewport.Background = Rgba.FromHex(0x1F2030);

        var box = scene.CreateObject("demoBox", viewportObject);
        var renderer = box.AddComponent<MeshRenderer>();
        renderer.Mesh = Cube(12);
        renderer.Material.MainImage = Checkerboard();
        box.AddComponent<BoxCollider>().Size = new Vector3(12);
        box.AddComponent<DemoSpin>();
        box.Transform.LocalEulerAngles = new Vector3(25, 0, 0);
    }

    /// <summary>A 64x64 image of 8x8 squares in four colours, point filtered so its pixels stay sharp.</summary>
    public static PixelImage Checkerboard()
    {
        var image = new PixelImage(64, 64) { Filter = ImageFilter.Point };
        Rgba32[] colours = [new(230, 57, 70), new(241, 250, 238), new(69, 123, 157), new(255, 183, 3)];
        for (var y = 0; y < 64; y++)
        {
            for (var x = 0; x < 64; x++)
            {
                image.SetPixel(x, y, colours[(x / 8 + y / 8 * 2) % 4]);
            }
        }
        image.Apply();
        return image;
    }

    /// <summary>A cube of the given edge, each face showing the whole image upright.</summary>
    public static Mesh Cube(float edge)
    {
        var h = edge / 2;
        Vector3[][] faces =
        [
            [new(-h, -h, h), new(h, -h, h), new(h, h, h), new(-h, h, h)],
            [new(h, -h, -h), new(-h, -h, -h), new(-h, h, -h), new(h, h, -h)],
            [new(h, -h, h), new(h, -h, -h), new(h, h, -h), new(h, h, h)],
            [new(-h, -h, -h), new(-h, -h, h), new(-h, h, h), new(-h, h, -h)],
            [new(-h, h, h), new(h, h, h), new(h, h, -h), new(-h, h, -h)],
            [new(-h, -h, -h), new(h, -h, -h), new(h, -h, h), new(-h, -h, h)],
        ];
        var vertices = new List<Vector3>();
        var uvs = new List<Vector2>();
        var triangles = new List<int>();
        foreach (var face in faces)
        {
            var start = vertices.Count;
            vertices.AddRange(face);
            uvs.AddRange([new(0, 0), new(1, 0), new(1, 1), new(0, 1)]);
            triangles.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
        }
        return new Mesh([.. vertices], [.. uvs], [.. triangles]);
    }
}

using System.Collections;
using System.Numerics;
using Helper;
using SkinBrowser.Platform;
using SkinBrowser.Platform.UI;

namespace SkinBrowser.Skin;

/// <summary>
/// Three figures side by side, one per model (64x64 with 4-pixel arms, slim, old 64x32), each in a viewport of
/// its own that looks straight at it. They wear the bundled demo skins, or the image files named by the settings,
/// and turn unless told not to.
/// </summary>
public sealed class FigureShowcase : Component
{
    /// <summary>The full path of an image file with the skin for the 4-pixel-arm figure; empty: the bundled demo skin.</summary>
    [Setting]
    public string classicSkin = "";

    [Setting]
    public string slimSkin = "";

    [Setting]
    public string legacySkin = "";

    [Setting]
    public bool turning = true;

    /// <summary>The yaw in degrees the figures start at (0: facing the viewer, 180: showing their backs).</summary>
    [Setting]
    public float yaw;

    /// <summary>Cover the whole window with the figures stacked, each a third of it, over whatever else is shown.</summary>
    [Setting]
    public bool fullScreen;

    /// <summary>The figures, in the order 4-pixel arms, slim, old layout.</summary>
    public Character?[] figures = [];

    private static readonly PlayerModelKind[] Kinds = [PlayerModelKind.Classic64x64, PlayerModelKind.Slim, PlayerModelKind.Legacy64x32];

    /// <summary>Builds the showcase inside <paramref name="rect"/> of <paramref name="parent"/>, its viewports
    /// in a row (or a column when <paramref name="stacked"/>).</summary>
    public static FigureShowcase Build(Scene scene, SceneObject parent, RectNode rect, bool stacked = false, string name = "figureShowcase")
    {
        var holder = scene.CreateObject(name, parent, rect);
        var figures = new Character?[Kinds.Length];
        for (var i = 0; i < Kinds.Length; i++)
        {
            var viewportObject = scene.CreateObject("showcaseViewport" + i, holder, Cell(i, stacked));
            var viewport = viewportObject.AddComponent<Viewport3D>();
            // Far enough back that the hat and the trousers' hems stay inside the picture.
            viewport.CameraPosition = new Vector3(0, 16, 68);
            viewport.CameraTarget = new Vector3(0, 16, 0);
            viewport.Background = Rgba.FromHex(0x23263A);
            figures[i] = FigureFactory.Create(scene, viewportObject, "showcase" + PlayerModelBuilder.ObjectName(Kinds[i]));
        }
        var showcase = holder.AddComponent<FigureShowcase>();
        showcase.figures = figures;
        return showcase;
    }

    /// <summary>A whole scene of its own: a canvas with the three figures stacked, each a third of the window.</summary>
    public static void BuildScene(Scene scene)
    {
        var root = scene.CreateObject("canvas", null, RectNode.Fill());
        root.AddComponent<Canvas>();
        Build(scene, root, RectNode.Fill(), stacked: true);
    }

    protected override void OnCreate()
    {
        if (!fullScreen)
        {
            return;
        }
        Owner.Rect = RectNode.Fill();
        for (var i = 0; i < Owner.Children.Count && i < Kinds.Length; i++)
        {
            Owner.Children[i].Rect = Cell(i, stacked: true);
        }
        Owner.SetAsLastSibling();
    }

    protected override void OnStart()
    {
        string[] sources = [classicSkin, slimSkin, legacySkin];
        for (var i = 0; i < figures.Length && i < Kinds.Length; i++)
        {
            if (figures[i] is not { } figure)
            {
                continue;
            }
            figure.defaultRotation = yaw;
            figure.ResetDefaultRotation();
            if (turning)
            {
                figure.Owner.AddComponent<Rotate>();
            }
            var source = string.IsNullOrWhiteSpace(sources[i]) ? SkinAssets.DemoSkin(Kinds[i]) : sources[i];
            StartTask(Show(figure, source, PlayerModelBuilder.ObjectName(Kinds[i])));
        }
    }

    private static RectNode Cell(int index, bool stacked)
    {
        float from = index / (float)Kinds.Length, to = (index + 1) / (float)Kinds.Length;
        return new RectNode
        {
            AnchorMin = stacked ? new Vector2(0, from) : new Vector2(from, 0),
            AnchorMax = stacked ? new Vector2(1, to) : new Vector2(to, 1),
            Size = Vector2.Zero,
        };
    }

    private IEnumerator Show(Character figure, string source, string modelName)
    {
        // The showcase shows skins from disk (its settings name files), never an address.
        var request = WebRequest.ReadFile(source);
        yield return request.Send();
        if (!request.TryGetImage(out var image, out var error) || image is null)
        {
            Log.Error($"Showcase skin {source}: {error}");
            yield break;
        }
        image.Filter = ImageFilter.Point;
        figure.LoadSkinDirect(image);
        Log.Info($"Showcase skin {source} shown on {modelName}");
    }
}

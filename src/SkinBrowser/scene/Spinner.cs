using System.Numerics;
using SkinBrowser.Platform;
using SkinBrowser.Platform.UI;

namespace SkinBrowser.Scenes;

/// <summary>
/// A ring of blocks whose bright one goes round, with a fading trail: the sign that something is under way. It
/// runs on real time, so it keeps turning while game time is slowed or stopped.
/// </summary>
public sealed class Spinner : Component
{
    /// <summary>Steps of the bright block per second.</summary>
    public const float StepsPerSecond = 12;

    public PanelElement[] Blocks = [];
    public Rgba Color = Palette.Grass;

    protected override void OnFrame()
    {
        var count = Blocks.Length;
        if (count == 0)
        {
            return;
        }
        var lead = (int)(Clock.RealTime * StepsPerSecond % count);
        for (var i = 0; i < count; i++)
        {
            var behind = (lead - i + count) % count;
            Blocks[i].Color = Color.WithAlpha(MathF.Max(0.15f, 1 - behind * 0.2f));
        }
    }

    /// <summary>Builds a ring of <paramref name="count"/> blocks filling <paramref name="parent"/>.</summary>
    public static Spinner Build(Scene scene, SceneObject parent, int count = 8, float block = 10)
    {
        var blocks = new PanelElement[count];
        for (var i = 0; i < count; i++)
        {
            // Clockwise from the top, on a circle inside the parent's rectangle.
            var angle = i * MathF.Tau / count;
            var anchor = new Vector2(0.5f + 0.4f * MathF.Sin(angle), 0.5f - 0.4f * MathF.Cos(angle));
            var node = scene.CreateObject(parent.Name + "Block" + i, parent, RectNode.At(anchor, Vector2.Zero, new Vector2(block, block), new Vector2(0.5f, 0.5f)));
            blocks[i] = UiKit.Panel(node, Palette.Grass, 2);
        }
        var spinner = parent.AddComponent<Spinner>();
        spinner.Blocks = blocks;
        return spinner;
    }
}

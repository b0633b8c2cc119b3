using System.Numerics;
using SkinBrowser.Platform;
using SkinBrowser.Platform.UI;

namespace SkinBrowser.Scenes;

/// <summary>
/// A ring of dim blocks over which an arc of bright ones goes round: the sign that something is under way. It
/// runs on real time, so it keeps turning while game time is slowed or stopped. Only which bright blocks show
/// changes, never a colour, so a theme's colours stay as they are.
/// </summary>
public sealed class Spinner : Component
{
    /// <summary>Steps of the bright block per second.</summary>
    public const float StepsPerSecond = 12;

    /// <summary>Bright blocks shown at once, the arc's length.</summary>
    public const int Arc = 3;

    /// <summary>The ring's bright blocks, clockwise from the top.</summary>
    public SceneObject[] Blocks = [];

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
            var lit = (lead - i + count) % count < Arc;
            if (Blocks[i].ActiveSelf != lit)
            {
                Blocks[i].SetActive(lit);
            }
        }
    }

    /// <summary>Builds a ring of <paramref name="count"/> blocks filling <paramref name="parent"/>.</summary>
    public static Spinner Build(Scene scene, SceneObject parent, int count = 8, float block = 10)
    {
        var blocks = new SceneObject[count];
        for (var i = 0; i < count; i++)
        {
            // Clockwise from the top, on a circle inside the parent's rectangle: a dim block with a bright one over it.
            var angle = i * MathF.Tau / count;
            var anchor = new Vector2(0.5f + 0.4f * MathF.Sin(angle), 0.5f - 0.4f * MathF.Cos(angle));
            var node = scene.CreateObject(parent.Name + "Block" + i, parent, RectNode.At(anchor, Vector2.Zero, new Vector2(block, block), new Vector2(0.5f, 0.5f)));
            UiKit.Panel(node, Palette.GrassEdge, 2);
            blocks[i] = scene.CreateObject(parent.Name + "Lit" + i, node, RectNode.Fill());
            UiKit.Panel(blocks[i], Palette.Grass, 2);
        }
        var spinner = parent.AddComponent<Spinner>();
        spinner.Blocks = blocks;
        return spinner;
    }
}

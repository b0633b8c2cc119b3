using System.Numerics;
using SkinBrowser.Platform;

namespace SkinBrowser.Grid;

/// <summary>
/// What MY SKINS adds to the grid screen: the bar with IMPORT above the cells (the cells' containers move down
/// to make room for it while it shows), the note that says how to add a skin while there is none, and the mark
/// on the top control while the mode is on.
/// </summary>
public sealed class MySkinsParts(SceneObject bar, SceneObject emptyNote, SceneObject? activeMark, IReadOnlyList<SceneObject> containers, float barHeight)
{
    private readonly RectNode[] _normal = [.. containers.Select(c => c.Rect!.Clone())];

    public SceneObject Bar { get; } = bar;

    public SceneObject EmptyNote { get; } = emptyNote;

    public void Show(bool on)
    {
        Bar.SetActive(on);
        activeMark?.SetActive(on);
        if (!on)
        {
            EmptyNote.SetActive(false);
        }
        for (var i = 0; i < containers.Count; i++)
        {
            containers[i].Rect = on ? Lowered(_normal[i], barHeight) : _normal[i].Clone();
        }
    }

    public void ShowEmptyNote(bool on) => EmptyNote.SetActive(on);

    /// <summary>The rectangle with its top edge <paramref name="by"/> lower and its bottom edge where it was.</summary>
    private static RectNode Lowered(RectNode rect, float by)
    {
        var lowered = rect.Clone();
        lowered.Position += new Vector2(0, by * (1 - rect.Pivot.Y));
        lowered.Size -= new Vector2(0, by);
        return lowered;
    }
}

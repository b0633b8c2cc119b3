/*
 * Turns the current state of a scene into text. VisibleLines walks the tree from each root and
 * collects one line for an active object whose components Describe recognises, so its order is
 * parent before children. VisibleTexts skips the tree and filters the scene's flat component list
 * instead, yielding raw, unescaped text lazily. ScriptRunner prints the first for its dump command
 * and searches the second while waiting for a text.
 */
using System.Globalization;
using System.Text;
using SkinBrowser.Platform.Graphics3D;
using SkinBrowser.Platform.UI;

namespace SkinBrowser.Platform;

/// <summary>Text views of what a scene shows, for scripted runs and tests.</summary>
public static class SceneDump
{
    /// <summary>One line per visible object that shows something: its name, kind, text and colours.</summary>
    public static IEnumerable<string> VisibleLines(Scene scene)
    {
        var lines = new List<string>();
        foreach (var root in scene.Roots)
        {
            Walk(root, lines);
        }
        return lines;
    }

    /// <summary>Every text shown right now.</summary>
    public static IEnumerable<string> VisibleTexts(Scene scene)
    {
        foreach (var c in scene.Components)
        {
            if (c is TextElement t && t.IsActive && t.Text.Length > 0)
            {
                yield return t.Text;
            }
        }
    }

    private static void Walk(SceneObject obj, List<string> lines)
    {
        // An object is active in the hierarchy only when its parent is, so the whole branch can be
        // dropped here.
        if (!obj.ActiveInHierarchy)
        {
            return;
        }
        var parts = new StringBuilder();
        foreach (var c in obj.Components)
        {
            var part = Describe(c, obj);
            if (part is not null)
            {
                parts.Append(' ').Append(part);
            }
        }
        // An object with nothing to describe gets no line of its own, but its children are still
        // visited. Each part brings its own leading space, which separates it from the name.
        if (parts.Length > 0)
        {
            lines.Add(obj.Name + parts);
        }
        foreach (var child in obj.Children)
        {
            Walk(child, lines);
        }
    }

    private static string? Describe(Component c, SceneObject obj) => c switch
    {
        TextElement t => $"text=\"{Escape(t.Text)}\" color={Hex(t.Color)}",
        PanelElement p => $"panel={Hex(p.Color)}",
        ImageElement i => i.Image is null ? $"image=none tint={Hex(i.Color)}" : $"image={i.Image.Width}x{i.Image.Height} tint={Hex(i.Color)}",
        ProgressFill f => $"fill={f.Fill.ToString("0.###", CultureInfo.InvariantCulture)}",
        ButtonElement b => b.Interactable ? "button" : "button(disabled)",
        TextInputElement input => $"input=\"{Escape(input.Text)}\"",
        Viewport3D => "viewport3d",
        MeshRenderer r => r.Material.MainImage is null ? "mesh" : $"mesh image={r.Material.MainImage.Width}x{r.Material.MainImage.Height}",
        _ => null,
    };

    /// <summary>
    /// Backslashes must be doubled first; done later, this would also double the ones added before
    /// quotes and newlines.
    /// </summary>
    private static string Escape(string s) => s.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal).Replace("\n", "\\n", StringComparison.Ordinal);

    private static string Hex(Rgba c) =>
        "#" + To8(c.R).ToString("X2", CultureInfo.InvariantCulture) + To8(c.G).ToString("X2", CultureInfo.InvariantCulture)
        + To8(c.B).ToString("X2", CultureInfo.InvariantCulture) + To8(c.A).ToString("X2", CultureInfo.InvariantCulture);

    /// <summary>
    /// Clamping keeps the result within 0 to 255, so each channel prints as exactly two hex digits:
    /// 0.5 gives 127.5, rounds to 128 and prints as 80.
    /// </summary>
    private static int To8(float v) => (int)MathF.Round(Math.Clamp(v, 0, 1) * 255);
}

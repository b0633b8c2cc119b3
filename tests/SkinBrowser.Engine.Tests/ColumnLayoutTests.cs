/*
 * Checks the rectangles that ColumnLayout gives its children, before and after the set of shown
 * children changes.
 */
using System.Numerics;
using SkinBrowser.Platform;
using SkinBrowser.Platform.Headless;
using SkinBrowser.Platform.UI;

namespace SkinBrowser.Tests.Platform;

[Collection("Scene")]
public sealed class ColumnLayoutTests
{
    [Fact]
    public void A_column_stacks_its_shown_children_from_the_top_and_closes_up_when_one_is_hidden_or_added()
    {
        SceneObject? column = null;
        using var host = new HeadlessHost(scene =>
        {
            var canvas = scene.CreateObject("canvas", null, RectNode.Fill());
            canvas.AddComponent<Canvas>();
            column = scene.CreateObject("column", canvas, RectNode.Fill());
            var layout = column.AddComponent<ColumnLayout>();
            layout.Top = 20;
            layout.Padding = 20;
            layout.Spacing = 10;
            foreach (var (name, height) in new[] { ("a", 100f), ("b", 50f), ("c", 80f) })
            {
                scene.CreateObject(name, column, RectNode.Band(0, height));
            }
        });
        host.Frame();
        // The width is 540 less 20 of padding on each side, so 500. The tops are 20, then 20 + 100
        // + 10 = 130, then 130 + 50 + 10 = 190.
        Assert.Equal([new RectF(20, 20, 500, 100), new RectF(20, 130, 500, 50), new RectF(20, 190, 500, 80)], column!.Children.Select(c => c.LayoutRect));

        column.Children[1].SetActive(false);
        host.Scene.CreateObject("d", column, RectNode.Band(0, 30));
        host.Frame();
        // With b hidden, c moves up to b's old top at 130, and the new d follows at 130 + 80 + 10
        // = 220. The hidden child takes neither height nor spacing, but keeps its index in
        // Children.
        Assert.Equal(new RectF(20, 130, 500, 80), column.Children[2].LayoutRect);
        Assert.Equal(new RectF(20, 220, 500, 30), column.Children[3].LayoutRect);
    }
}

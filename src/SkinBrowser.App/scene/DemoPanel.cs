/*
 * Counts button presses into a label and fills a progress bar from the clock; DemoScene.Build
 * assigns both elements, and either may stay null.
 */
using SkinBrowser.Platform;
using SkinBrowser.Platform.Graphics3D;
using SkinBrowser.Platform.UI;
using SkinBrowser.Skin;

namespace SkinBrowser.Scenes;

/// <summary>The demo panel's behaviour: the button swaps the label, the bar fills over two seconds.</summary>
public sealed class DemoPanel : Component
{
    public TextElement? label;
    public ProgressFill? progress;
    [Setting]
    public float fillSeconds = 2;
    private int _presses;

    public void ChangeLabel()
    {
        _presses++;
        if (label is not null)
        {
            label.Text = $"Button pressed {_presses} time{(_presses == 1 ? "" : "s")}";
        }
    }

    protected override void OnFrame()
    {
        if (progress is not null)
        {
            // Zero or negative seconds gives a full bar without dividing; with 2, a time of 1
            // gives 0.5.
            progress.Fill = fillSeconds <= 0 ? 1 : Clock.Time / fillSeconds;
        }
    }
}

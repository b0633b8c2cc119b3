/*
 * Forwards caption text to an assigned text element, and drops it while none is set.
 */
using SkinBrowser.Platform;
using SkinBrowser.Platform.UI;

namespace SkinBrowser.Skin;

/// <summary>The caption under a grid cell.</summary>
public sealed class Label : Component
{
    public TextElement? name;

    public void ChangeName(string s)
    {
        if (name is not null)
        {
            // A null caption clears the text.
            name.Text = s ?? "";
        }
    }
}

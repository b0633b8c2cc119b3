/*
 * Holds a progress bar's level and look; levels outside the range are clamped, so setting 1.4
 * reads back as 1.
 */
namespace SkinBrowser.Platform.UI;

/// <summary>A horizontal progress fill from 0 to 1.</summary>
public sealed class ProgressFill : UiElement
{
    private float _fill;

    public Rgba Color = new(0.35f, 0.75f, 0.3f);
    public Rgba BackColor = new(0, 0, 0, 0.5f);
    public float CornerRadius = 6;

    public float Fill
    {
        get => _fill;
        set => _fill = Math.Clamp(value, 0f, 1f);
    }
}

using System.Numerics;

namespace SkinBrowser.Platform.UI;

/// <summary>
/// Keeps its object's rectangle on the screen's safe area, the part that no notch or bar covers, following it
/// as the window changes: for what the platform draws over the app (ads, sheets), whose controls must stay
/// where a finger can reach them.
/// </summary>
public sealed class SafeAreaFit : Component
{
    protected override void OnActivate() => Fit();

    protected override void OnFrame() => Fit();

    private void Fit()
    {
        var rect = Owner.Rect;
        var size = Services.Screen.PixelSize;
        if (rect is null || !(size.X > 0 && size.Y > 0))
        {
            return;
        }
        var area = Services.Screen.SafeArea;
        rect.AnchorMin = new Vector2(area.X / size.X, area.Y / size.Y);
        rect.AnchorMax = new Vector2((area.X + area.Width) / size.X, (area.Y + area.Height) / size.Y);
    }
}

using System.Numerics;

namespace SkinBrowser.Platform;

/// <summary>The screen as the window (or a headless run) reports it.</summary>
public sealed class ScreenInfo
{
    /// <summary>Window size in pixels.</summary>
    public Vector2 PixelSize { get; set; } = new(540, 960);

    /// <summary>The part of the screen free of notches and bars, in pixels, y from the top.</summary>
    public RectF? SafeAreaOverride { get; set; }

    public RectF SafeArea => SafeAreaOverride ?? new RectF(0, 0, PixelSize.X, PixelSize.Y);
}

using System.Numerics;

namespace SkinBrowser.Platform;

/// <summary>
/// The screen as the window (or a headless run) reports it. A desktop window has no notch or system bars, so
/// its safe area is the whole window unless a phone screen is previewed: its safe area is then laid over the
/// window in the same proportions, and the window draws the covered bands as the phone would.
/// </summary>
public sealed class ScreenInfo
{
    /// <summary>Window size in pixels.</summary>
    public Vector2 PixelSize { get; set; } = new(540, 960);

    /// <summary>The phone screen previewed, or none (an empty preview counts as none). Only a preview without a <see cref="SafeAreaPreview.Problem"/> is taken.</summary>
    public SafeAreaPreview? Preview
    {
        get => _preview;
        set
        {
            if (value?.Problem() is { } problem)
            {
                throw new ArgumentException("The safe area preview cannot be shown: " + problem + ".", nameof(value));
            }
            _preview = value is { IsSet: true } ? value.Copy() : null;
        }
    }

    /// <summary>The part of the screen free of notches and bars, in pixels, y from the top.</summary>
    public RectF SafeArea
    {
        get
        {
            var size = PixelSize;
            if (_preview is not { } p)
            {
                return new RectF(0, 0, size.X, size.Y);
            }
            // The phone counts from its bottom-left corner, the window from its top-left.
            var sx = size.X / p.ScreenWidth;
            var sy = size.Y / p.ScreenHeight;
            var top = p.ScreenHeight - (p.Y + p.Height);
            return new RectF(p.X * sx, top * sy, p.Width * sx, p.Height * sy);
        }
    }

    private SafeAreaPreview? _preview;
}

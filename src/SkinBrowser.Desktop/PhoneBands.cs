using Raylib_cs;

namespace SkinBrowser.Platform.Desktop;

/// <summary>
/// The parts of a previewed phone screen outside its safe area, drawn over everything as the phone shows them:
/// black bars, a camera cut-out and the status icons in the top one, the home indicator in the bottom one.
/// </summary>
internal static class PhoneBands
{
    private static readonly Color Bar = new(0, 0, 0, 255);
    private static readonly Color Camera = new(26, 27, 32, 255);
    private static readonly Color Lens = new(48, 54, 70, 255);
    private static readonly Color Icon = new(225, 228, 232, 255);

    public static void Draw(ScreenInfo screen)
    {
        if (screen.Preview is null)
        {
            return;
        }
        var w = screen.PixelSize.X;
        var h = screen.PixelSize.Y;
        var safe = screen.SafeArea;
        var top = safe.Y;
        var bottom = h - safe.Bottom;
        Raylib.DrawRectangleRec(new Rectangle(0, 0, w, top), Bar);
        Raylib.DrawRectangleRec(new Rectangle(0, safe.Bottom, w, bottom), Bar);
        Raylib.DrawRectangleRec(new Rectangle(0, top, safe.X, safe.Height), Bar);
        Raylib.DrawRectangleRec(new Rectangle(safe.Right, top, w - safe.Right, safe.Height), Bar);
        if (top >= 8)
        {
            DrawStatusBar(w, top);
        }
        if (bottom >= 6)
        {
            var pill = new Rectangle(w * 0.33f, safe.Bottom + bottom * 0.5f - MathF.Max(2, bottom * 0.08f), w * 0.34f, MathF.Max(4, bottom * 0.16f));
            Raylib.DrawRectangleRounded(pill, 1, 8, Icon);
        }
    }

    private static void DrawStatusBar(float w, float height)
    {
        var middle = height / 2;
        var radius = MathF.Min(height * 0.3f, w * 0.03f);
        Raylib.DrawCircleV(new System.Numerics.Vector2(w / 2, middle), radius, Camera);
        Raylib.DrawCircleV(new System.Numerics.Vector2(w / 2, middle), radius * 0.45f, Lens);

        // Signal bars on the left, a battery on the right, both the height of a line of status text.
        var unit = MathF.Min(height * 0.34f, 16);
        var left = w * 0.06f;
        for (var i = 0; i < 4; i++)
        {
            var barHeight = unit * (i + 1) / 4;
            Raylib.DrawRectangleRec(new Rectangle(left + i * unit * 0.42f, middle + unit / 2 - barHeight, unit * 0.28f, barHeight), Icon);
        }
        var battery = new Rectangle(w * 0.94f - unit * 1.9f, middle - unit * 0.4f, unit * 1.7f, unit * 0.8f);
        Raylib.DrawRectangleLinesEx(battery, MathF.Max(1, unit * 0.09f), Icon);
        var inset = MathF.Max(2, unit * 0.18f);
        Raylib.DrawRectangleRec(new Rectangle(battery.X + inset, battery.Y + inset, (battery.Width - 2 * inset) * 0.7f, battery.Height - 2 * inset), Icon);
        Raylib.DrawRectangleRec(new Rectangle(battery.X + battery.Width, middle - unit * 0.18f, MathF.Max(1, unit * 0.12f), unit * 0.36f), Icon);
    }
}

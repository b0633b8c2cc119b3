namespace SkinBrowser.Platform;

/// <summary>
/// A phone screen to preview in the window: the phone's size in pixels and its safe area, the part that no
/// notch, rounded corner or system bar covers, counted from the phone's bottom-left corner as phones report
/// it. The window shows the same proportions at whatever size it has. All zero (the default) previews nothing:
/// the safe area is then the whole window.
/// </summary>
public sealed class SafeAreaPreview : ICheckedSetting
{
    [Setting(Min = 0)]
    public float ScreenWidth;

    [Setting(Min = 0)]
    public float ScreenHeight;

    [Setting(Min = 0)]
    public float X;

    [Setting(Min = 0)]
    public float Y;

    [Setting(Min = 0)]
    public float Width;

    [Setting(Min = 0)]
    public float Height;

    /// <summary>Any value given: a preview is asked for.</summary>
    public bool IsSet => ScreenWidth != 0 || ScreenHeight != 0 || X != 0 || Y != 0 || Width != 0 || Height != 0;

    /// <summary>Why this preview cannot be shown, or none when it can (or when none is asked for).</summary>
    public string? Problem()
    {
        if (!IsSet)
        {
            return null;
        }
        if (!(ScreenWidth > 0 && ScreenHeight > 0))
        {
            return "the phone's ScreenWidth and ScreenHeight must both be above 0";
        }
        if (!(Width > 0 && Height > 0))
        {
            return "the safe area's Width and Height must both be above 0";
        }
        if (X + Width > ScreenWidth || Y + Height > ScreenHeight)
        {
            return $"the safe area ({X}, {Y}, {Width}, {Height}) reaches outside the {ScreenWidth} x {ScreenHeight} screen";
        }
        return null;
    }

    public SafeAreaPreview Copy() => (SafeAreaPreview)MemberwiseClone();

    public override string ToString() => $"{ScreenWidth} x {ScreenHeight} with ({X}, {Y}, {Width}, {Height})";
}

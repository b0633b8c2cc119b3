namespace SkinBrowser.Platform.Desktop;

/// <summary>What a <see cref="DrawItem"/> draws.</summary>
internal enum DrawKind
{
    Fill,
    RoundedFill,
    Texture,
    Text,
    Viewport,
}

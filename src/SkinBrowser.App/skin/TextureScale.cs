namespace SkinBrowser.Skin;

/// <summary>A plain type with no state and no operations; nothing uses it.</summary>
public sealed class TextureScale;

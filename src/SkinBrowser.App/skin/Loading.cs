using SkinBrowser.Platform;

namespace SkinBrowser.Skin;

/// <summary>Marks a loading indicator in the scene; it has no behaviour.</summary>
public sealed class Loading : Component;

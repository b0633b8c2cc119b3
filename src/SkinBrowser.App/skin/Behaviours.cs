using SkinBrowser.Platform;

namespace SkinBrowser.Skin;

/// <summary>A component without behaviour.</summary>
public sealed class Behaviours : Component;

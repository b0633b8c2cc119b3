using SkinBrowser.Platform;
using SkinBrowser.Platform.Graphics3D;

namespace SkinBrowser.Skin;

/// <summary>The three player models, one per skin layout.</summary>
public enum PlayerModelKind
{
    /// <summary>The old 64x32 layout: left limbs mirror the right ones, only the head has an outer layer.</summary>
    Legacy64x32,

    /// <summary>The 64x64 layout with arms 4 pixels wide.</summary>
    Classic64x64,

    /// <summary>The 64x64 layout with arms 3 pixels wide.</summary>
    Slim,
}

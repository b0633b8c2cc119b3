using SkinBrowser.Platform;

namespace KestrelSdk;

/// <summary>Brings its object in front of its siblings each time it is shown, since siblings are drawn in order.</summary>
public sealed class KrBringtoFront : Component
{
    protected override void OnActivate() => Owner.SetAsLastSibling();
}

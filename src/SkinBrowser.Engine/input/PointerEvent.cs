using System.Numerics;

namespace SkinBrowser.Platform;

/// <summary>One press or release of the primary button, at a canvas point.</summary>
public readonly record struct PointerEvent(PointerAction Action, Vector2 Position);

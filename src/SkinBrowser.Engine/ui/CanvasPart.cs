namespace SkinBrowser.Platform.UI;

/// <summary>Which part of a window a canvas's UI lies in, when the window is wider than its column allows.</summary>
public enum CanvasPart
{
    /// <summary>The whole window.</summary>
    Whole,

    /// <summary>A column at the window's left edge, no wider than <see cref="Canvas.ColumnAspect"/> allows.</summary>
    Column,

    /// <summary>What lies beside the column; nothing while the window is no wider than the column.</summary>
    Beside,
}

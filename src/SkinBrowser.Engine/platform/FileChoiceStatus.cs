namespace SkinBrowser.Platform;

public enum FileChoiceStatus
{
    Pending,

    /// <summary>The user picked a file: <see cref="FileChoice.Path"/>.</summary>
    Chosen,

    /// <summary>The user closed the dialog without a file.</summary>
    Cancelled,

    /// <summary>The machine has no dialog to offer; <see cref="FileChoice.Detail"/> says what was tried.</summary>
    Unavailable,
}

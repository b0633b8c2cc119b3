namespace SkinBrowser.Platform;

/// <summary>
/// The desktop's own dialog for picking a file to open. The dialog runs outside the frame: <see cref="Open"/>
/// returns at once and the choice settles later, so a task waits for <see cref="FileChoice.IsSettled"/>.
/// </summary>
public interface IFileChooser
{
    FileChoice Open(string title, FileTypeFilter filter);
}

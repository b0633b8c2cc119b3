namespace SkinBrowser.Platform;

/// <summary>Starts another app by its package id, as a phone's launch intent does.</summary>
public interface IGameLauncher
{
    /// <summary>
    /// Starts the app, without waiting for it. A package with no launch command settles at once as
    /// <see cref="ProgramStartStatus.NotFound"/>; a started one settles once it is seen to run or to fail.
    /// </summary>
    ProgramStart Launch(string package);
}

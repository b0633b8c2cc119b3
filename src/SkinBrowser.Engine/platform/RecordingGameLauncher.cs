namespace SkinBrowser.Platform;

/// <summary>The launcher of tests and headless hosts: records the packages asked for and settles each as told.</summary>
public sealed class RecordingGameLauncher : IGameLauncher
{
    public List<string> Launched { get; } = [];

    /// <summary>What a launch settles to; by default there is no launcher, as on a machine without the game.</summary>
    public ProgramStartStatus Outcome { get; set; } = ProgramStartStatus.NotFound;

    public ProgramStart Launch(string package)
    {
        Launched.Add(package);
        return ProgramStart.Settled(package, Outcome, Outcome == ProgramStartStatus.NotFound ? "no launcher" : "", Outcome == ProgramStartStatus.Failed ? 1 : null);
    }
}

namespace SkinBrowser.Platform;

/// <summary>The audio of a run without a sound device: remembers what would have played.</summary>
public sealed class SilentAudio : IAudioOutput
{
    public List<(string Clip, float Volume)> Played { get; } = [];

    public void PlayOneShot(string clipPath, float volumeScale) => Played.Add((clipPath, volumeScale));
}

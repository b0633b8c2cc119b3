namespace SkinBrowser.Platform;

/// <summary>One-shot sounds. Silent, never failing, where the machine has no sound device.</summary>
public interface IAudioOutput
{
    /// <summary>Plays the clip (a WAV file) once, at <paramref name="volumeScale"/> of full volume.</summary>
    void PlayOneShot(string clipPath, float volumeScale);
}

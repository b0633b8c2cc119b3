namespace SkinBrowser.Platform;

/// <summary>A place in the scene that plays clips through the platform's audio output.</summary>
public sealed class AudioSource : Component
{
    /// <summary>Scales every clip this source plays.</summary>
    public float volume = 1;

    /// <summary>Plays the clip once at <paramref name="volumeScale"/> of this source's volume; a relative path
    /// is resolved against the app's folder.</summary>
    public void PlayOneShot(string clipPath, float volumeScale)
    {
        if (string.IsNullOrEmpty(clipPath))
        {
            return;
        }
        var path = Path.IsPathFullyQualified(clipPath) ? clipPath : Path.Combine(AppContext.BaseDirectory, clipPath);
        Services.Audio.PlayOneShot(path, volumeScale * volume);
    }
}

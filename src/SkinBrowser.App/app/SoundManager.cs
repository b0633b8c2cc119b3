using SkinBrowser.Platform;

namespace Managers;

/// <summary>Plays the click of the app's buttons.</summary>
public sealed class SoundManager : Component
{
    public const float ClickVolume = 0.5f;

    public static SoundManager? instance;

    public AudioSource? audioSource;

    /// <summary>The click clip, a WAV file; a relative path is found beside the executable.</summary>
    [Setting]
    public string buttonSound = "assets/sounds/click.wav";

    protected override void OnCreate()
    {
        if (!SingleInstance.TryRegister(ref instance, this))
        {
            Destroy(Owner);
        }
    }

    /// <summary>One-shots overlap: a new click never cuts a running one.</summary>
    public void PlayButtonSound() => audioSource?.PlayOneShot(buttonSound, ClickVolume);
}

using Raylib_cs;

namespace SkinBrowser.Platform.Desktop;

/// <summary>
/// One-shot sounds through raylib's audio device. On a machine without a sound device every call is silent:
/// raylib's sound functions are not safe to call without one.
/// </summary>
public sealed class RaylibAudio : IAudioOutput, IDisposable
{
    private readonly DebugLog _log;
    private readonly Dictionary<string, Sound?> _sounds = [];
    private readonly bool _ready;

    public RaylibAudio(DebugLog log)
    {
        _log = log;
        try
        {
            // Probing a machine with no sound hardware makes the audio libraries print screens of errors.
            if (DeviceLikely())
            {
                Raylib.InitAudioDevice();
                _ready = Raylib.IsAudioDeviceReady();
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _ready = false;
        }
        if (!_ready)
        {
            _log.Info("No sound device: sounds are silent.");
        }
    }

    public bool IsReady => _ready;

    public void PlayOneShot(string clipPath, float volumeScale)
    {
        if (!_ready)
        {
            return;
        }
        if (!_sounds.TryGetValue(clipPath, out var sound))
        {
            sound = Load(clipPath);
            _sounds.Add(clipPath, sound);
        }
        if (sound is not { } playable)
        {
            return;
        }
        Raylib.SetSoundVolume(playable, Math.Clamp(volumeScale, 0f, 1f));
        Raylib.PlaySound(playable);
    }

    public void Dispose()
    {
        if (!_ready)
        {
            return;
        }
        foreach (var sound in _sounds.Values)
        {
            if (sound is { } loaded)
            {
                Raylib.UnloadSound(loaded);
            }
        }
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }

    /// <summary>A sound server's socket or a sound card; Linux only, elsewhere the device is simply tried.</summary>
    private static bool DeviceLikely()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER")))
        {
            return true;
        }
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
        {
            return true;
        }
        return Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any();
    }

    /// <summary>A clip that cannot be loaded is remembered as none, so it is reported once, not on every play.</summary>
    private Sound? Load(string clipPath)
    {
        if (!File.Exists(clipPath))
        {
            _log.Error($"Sound {clipPath} does not exist.");
            return null;
        }
        var sound = Raylib.LoadSound(clipPath);
        if (!Raylib.IsSoundValid(sound))
        {
            _log.Error($"Sound {clipPath} could not be loaded.");
            return null;
        }
        return sound;
    }
}

namespace SkinBrowser.Platform.Video;

/// <summary>
/// Plays a video file into one fixed <see cref="PixelImage"/> that an image view shows. Frames are decoded by
/// the <c>ffmpeg</c> program on a worker thread and handed over in this component's frame step, each at its
/// time on the clock's real time, so the video keeps its own rate when game time is slowed or frozen.
/// <para>
/// Notices (<see cref="PrepareCompleted"/>, <see cref="ErrorReceived"/>, <see cref="LoopPointReached"/>) are
/// raised on the main thread, in the player's frame step. Hiding or destroying the player stops it and ends
/// its program. Sound is not played on the desktop: <see cref="AudioEnabled"/> is kept for the scene's sake.
/// </para>
/// </summary>
public sealed class VideoPlayer : Component
{
    /// <summary>Start again from the first frame at the end, raising <see cref="LoopPointReached"/> each time.</summary>
    [Setting]
    public bool Looping;

    /// <summary>Whether the video's sound should be heard. The desktop player decodes no sound either way.</summary>
    [Setting]
    public bool AudioEnabled = true;

    /// <summary>The ffmpeg program: a name looked up on PATH, or a path.</summary>
    [Setting]
    public string FfmpegPath = "ffmpeg";

    private IVideoDecoder? _decoder;
    private string _source = "";
    private PixelImage? _target;
    private bool _ownsTarget;
    private bool _playWhenPrepared;
    private bool _prepareWhenShown;
    private string? _pendingError;
    private int _pass;
    private long _shownInPass;
    private double _nextDue;
    private double _pausedFor;

    /// <summary>
    /// The video file: a plain path, never an address. Anything but an existing file fails at
    /// <see cref="Prepare"/>. Another path stops what plays, so that the next prepare reads the new file.
    /// </summary>
    public string Source
    {
        get => _source;
        set
        {
            if (value == _source)
            {
                return;
            }
            _source = value;
            EndDecoder();
        }
    }

    /// <summary>
    /// Where the frames go. Given before <see cref="Prepare"/>, frames are scaled to its size; otherwise the
    /// player makes an image of the video's own size when it is prepared. The size stays fixed while it plays.
    /// </summary>
    public PixelImage? TargetImage
    {
        get => _target;
        set
        {
            _target = value;
            _ownsTarget = false;
        }
    }

    /// <summary>The first frame is decoded and the player can start at once.</summary>
    public bool IsPrepared { get; private set; }

    public bool IsPlaying { get; private set; }

    /// <summary>Size of the decoded frames, and their rate in frames a second; 0 until prepared.</summary>
    public int Width { get; private set; }

    public int Height { get; private set; }

    public double FrameRate { get; private set; }

    /// <summary>The file's length in seconds; 0 until prepared, or when the file does not say.</summary>
    public double Length { get; private set; }

    /// <summary>Seconds into the video of the frame shown last.</summary>
    public double Time => _shownInPass <= 1 || FrameRate <= 0 ? 0 : (_shownInPass - 1) / FrameRate;

    /// <summary>Raised once the player is prepared; it may be played at once from the handler.</summary>
    public event Action<VideoPlayer>? PrepareCompleted;

    /// <summary>Raised once per failed preparation or playback, with the reason; the player is then stopped.</summary>
    public event Action<VideoPlayer, string>? ErrorReceived;

    /// <summary>Raised when the last frame's time is over: at the end, or at each restart when looping.</summary>
    public event Action<VideoPlayer>? LoopPointReached;

    /// <summary>The decoder's process id while one runs, else -1.</summary>
    internal int DecoderProcessId => _decoder?.ProcessId ?? -1;

    /// <summary>
    /// Starts decoding <see cref="Source"/> up to its first frame. Already preparing or prepared: nothing
    /// changes. A player that is hidden starts preparing when it is shown.
    /// </summary>
    public void Prepare()
    {
        if (_decoder is null)
        {
            Begin(play: false);
        }
    }

    /// <summary>Plays from where it is; a player that is not prepared prepares first and then plays.</summary>
    public void Play()
    {
        if (IsPlaying)
        {
            return;
        }
        if (!IsPrepared)
        {
            _playWhenPrepared = true;
            if (_decoder is null)
            {
                Begin(play: true);
            }
            return;
        }
        IsPlaying = true;
        _nextDue = Clock.RealTime + _pausedFor;
        _pausedFor = 0;
    }

    /// <summary>Holds the frame shown; <see cref="Play"/> goes on from it. The decoder waits meanwhile.</summary>
    public void Pause()
    {
        _playWhenPrepared = false;
        if (!IsPlaying)
        {
            return;
        }
        IsPlaying = false;
        _pausedFor = Math.Max(0, _nextDue - Clock.RealTime);
    }

    /// <summary>Ends playback and the decoder; the image keeps the frame shown last. Playing again starts from the beginning.</summary>
    public void Stop()
    {
        _prepareWhenShown = false;
        _playWhenPrepared = false;
        _pendingError = null;
        EndDecoder();
    }

    protected override void OnActivate()
    {
        if (_prepareWhenShown)
        {
            _prepareWhenShown = false;
            Begin(_playWhenPrepared);
        }
    }

    protected override void OnDeactivate() => EndDecoder();

    protected override void OnDestroyed() => Stop();

    protected override void OnFrame()
    {
        if (_pendingError is { } problem)
        {
            _pendingError = null;
            Fail(problem);
            return;
        }
        var decoder = _decoder;
        if (decoder is null)
        {
            return;
        }
        decoder.Loop = Looping;
        if (!IsPrepared)
        {
            if (decoder.Error is { } error)
            {
                Fail(error);
                return;
            }
            if (!decoder.TryGetFormat(out var format))
            {
                return;
            }
            BecomePrepared(format);
            Scene.Guard(this, ComponentPhase.EventHandler, () => PrepareCompleted?.Invoke(this));
            if (_decoder != decoder)
            {
                return;
            }
            if (_playWhenPrepared)
            {
                _playWhenPrepared = false;
                Play();
            }
        }
        if (IsPlaying)
        {
            Present(decoder);
        }
    }

    private void Begin(bool play)
    {
        EndDecoder();
        _playWhenPrepared = play;
        if (!IsActive)
        {
            _prepareWhenShown = true;
            return;
        }
        if (!VideoSource.TryResolve(Source, out var path, out var problem))
        {
            // Delivered in the frame step like every other notice, never inside the caller's own call.
            _pendingError = problem;
            return;
        }
        var target = _target;
        var (width, height) = target is not null && !_ownsTarget ? (target.Width, target.Height) : (0, 0);
        _decoder = Services.Video.Open(FfmpegPath, path, width, height);
        _decoder.Loop = Looping;
        _decoder.Start();
    }

    private void BecomePrepared(VideoFormat format)
    {
        IsPrepared = true;
        Width = format.Width;
        Height = format.Height;
        FrameRate = format.FrameRate;
        Length = format.Duration;
        _pass = 0;
        _shownInPass = 0;
        _pausedFor = 0;
        if (_target is null || (_ownsTarget && (_target.Width != Width || _target.Height != Height)))
        {
            _target = new PixelImage(Width, Height);
            _ownsTarget = true;
        }
    }

    /// <summary>Shows the frame that is due on real time, skipping frames only when this thread fell behind.</summary>
    private void Present(IVideoDecoder decoder)
    {
        var now = Clock.RealTime;
        var step = 1.0 / FrameRate;
        while (decoder.TryPeek(0, out var frame))
        {
            if (frame.Pass != _pass)
            {
                if (_shownInPass > 0 && now < _nextDue)
                {
                    return;
                }
                _pass = frame.Pass;
                _shownInPass = 0;
                Scene.Guard(this, ComponentPhase.EventHandler, () => LoopPointReached?.Invoke(this));
                if (_decoder != decoder || !IsPlaying)
                {
                    return;
                }
            }
            if (now < _nextDue)
            {
                return;
            }
            var skip = now >= _nextDue + step && decoder.TryPeek(1, out var next) && next.Pass == _pass;
            if (!skip)
            {
                Show(frame);
            }
            decoder.Release();
            _shownInPass++;
            _nextDue += step;
        }
        if (decoder.IsDrained(out var error))
        {
            if (now < _nextDue)
            {
                return;
            }
            if (error is not null)
            {
                Fail(error);
            }
            else
            {
                Finish();
            }
            return;
        }
        if (now > _nextDue)
        {
            // The decoder is behind (starting, or between loops): its next frame shows when it comes, and the
            // ones after keep their spacing from there rather than being skipped to catch up.
            _nextDue = now;
        }
    }

    private void Show(DecodedFrame frame)
    {
        var target = _target;
        if (target is null || target.Width != Width || target.Height != Height)
        {
            return;
        }
        Buffer.BlockCopy(frame.Pixels, 0, target.Pixels, 0, frame.Pixels.Length);
        target.Apply();
    }

    private void Finish()
    {
        EndDecoder();
        Scene.Guard(this, ComponentPhase.EventHandler, () => LoopPointReached?.Invoke(this));
        if (Looping && _decoder is null && IsActive)
        {
            // Looping was switched on after the decoder had already ended its last pass.
            Begin(play: true);
        }
    }

    private void Fail(string message)
    {
        EndDecoder();
        _playWhenPrepared = false;
        Scene.Guard(this, ComponentPhase.EventHandler, () => ErrorReceived?.Invoke(this, message));
    }

    private void EndDecoder()
    {
        _decoder?.Stop();
        _decoder = null;
        IsPrepared = false;
        IsPlaying = false;
        _pausedFor = 0;
    }
}

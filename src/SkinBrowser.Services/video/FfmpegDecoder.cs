using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;

namespace SkinBrowser.Platform.Video;

/// <summary>
/// Decodes one video file through the <c>ffmpeg</c> program into a ring of <see cref="BufferedFrames"/> frame
/// buffers. A worker thread starts the program (with an argument list, never a shell), reads raw RGBA frames off
/// its standard output and waits while the ring is full, so the program sleeps on a full pipe rather than
/// running ahead. With <see cref="Loop"/> on, the worker runs the program again when a pass ends, before the
/// ring runs dry. The main thread only peeks at and releases frames; no call of it waits on the worker.
/// </summary>
internal sealed class FfmpegDecoder : IVideoDecoder
{
    public const int BufferedFrames = 3;

    // Containers of real videos only: a picture, a text file or a playlist naming other files or addresses is
    // refused before anything is decoded.
    private const string Containers = "mov,mp4,m4a,3gp,3g2,mj2,matroska,webm,avi,flv,mpegts,mpeg,ogg";

    private readonly object _lock = new();
    private readonly string _program;
    private readonly string _path;
    private readonly int _width;
    private readonly int _height;
    private readonly int[] _ring = new int[BufferedFrames];
    private readonly int[] _free = new int[BufferedFrames];
    private DecodedFrame[] _slots = [];
    private int _head;
    private int _count;
    private int _freeCount;
    private Process? _process;
    private bool _stopping;
    private bool _ready;
    private bool _ended;
    private string? _error;
    private VideoFormat _format;
    private volatile bool _loop;
    private volatile int _processId = -1;

    /// <param name="program">The ffmpeg program: a name looked up on PATH, or a path.</param>
    /// <param name="path">The full path of an existing file.</param>
    /// <param name="width">Scale frames to this size; 0 keeps the video's own size.</param>
    public FfmpegDecoder(string program, string path, int width, int height)
    {
        _program = program;
        _path = path;
        _width = width;
        _height = height;
    }

    /// <summary>Whether a pass that ends cleanly is followed by another; read by the worker at each end.</summary>
    public bool Loop
    {
        get => _loop;
        set => _loop = value;
    }

    /// <summary>The running program's process id, -1 between runs; for tests that follow the process.</summary>
    public int ProcessId => _processId;

    public void Start()
    {
        var worker = new Thread(Run) { IsBackground = true, Name = "video decoder" };
        worker.Start();
    }

    /// <summary>Ends the program and the worker. Returns at once; the worker reaps the process.</summary>
    public void Stop()
    {
        lock (_lock)
        {
            _stopping = true;
            if (_process is not null)
            {
                DecoderProcesses.End(_process);
            }
            Monitor.PulseAll(_lock);
        }
    }

    /// <summary>The frame format once the first frame has been decoded.</summary>
    public bool TryGetFormat(out VideoFormat format)
    {
        lock (_lock)
        {
            format = _format;
            return _ready;
        }
    }

    /// <summary>The reason of a failure that ended decoding; frames decoded before it are still in the ring.</summary>
    public string? Error
    {
        get
        {
            lock (_lock)
            {
                return _error;
            }
        }
    }

    /// <summary>The frame <paramref name="offset"/> places after the oldest one waiting.</summary>
    public bool TryPeek(int offset, out DecodedFrame frame)
    {
        lock (_lock)
        {
            if (offset < _count)
            {
                frame = _slots[_ring[(_head + offset) % BufferedFrames]];
                return true;
            }
            frame = null!;
            return false;
        }
    }

    /// <summary>Gives the oldest waiting frame's buffer back to the worker.</summary>
    public void Release()
    {
        lock (_lock)
        {
            if (_count == 0)
            {
                return;
            }
            _free[_freeCount++] = _ring[_head];
            _head = (_head + 1) % BufferedFrames;
            _count--;
            Monitor.PulseAll(_lock);
        }
    }

    /// <summary>
    /// True once every frame has been taken and decoding is over, cleanly (<paramref name="error"/> none) or not;
    /// checked together, so that a last frame queued just before the end is never missed.
    /// </summary>
    public bool IsDrained(out string? error)
    {
        lock (_lock)
        {
            error = _error;
            return _count == 0 && (_ended || _error is not null);
        }
    }

    private void Run()
    {
        try
        {
            for (var pass = 0; ; pass++)
            {
                var failure = RunPass(pass);
                lock (_lock)
                {
                    if (_stopping)
                    {
                        return;
                    }
                    if (failure is not null)
                    {
                        _error = failure;
                        return;
                    }
                    if (!_loop)
                    {
                        _ended = true;
                        return;
                    }
                }
            }
        }
        catch (Exception e)
        {
            // A worker that throws would take the app down; the player reports it as an error notice instead.
            lock (_lock)
            {
                _error ??= "The video could not be decoded: " + e.Message;
            }
        }
    }

    /// <summary>Runs the program through the file once; returns why it failed, or none.</summary>
    private string? RunPass(int pass)
    {
        var log = new FfmpegLogReader();
        var process = new Process { StartInfo = StartInfo() };
        process.ErrorDataReceived += (_, e) => log.OnLine(e.Data);
        try
        {
            process.Start();
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException or IOException)
        {
            process.Dispose();
            return $"The video decoder '{_program}' could not be started: {e.Message}";
        }
        using (process)
        {
            DecoderProcesses.Add(process);
            try
            {
                return ReadPass(process, log, pass);
            }
            finally
            {
                DecoderProcesses.End(process);
                process.WaitForExit();
                _processId = -1;
                lock (_lock)
                {
                    _process = null;
                }
                DecoderProcesses.Remove(process);
            }
        }
    }

    private string? ReadPass(Process process, FfmpegLogReader log, int pass)
    {
        lock (_lock)
        {
            _process = process;
            _processId = process.Id;
            if (_stopping)
            {
                return null;
            }
        }
        process.StandardInput.Close();
        process.BeginErrorReadLine();
        var format = log.WaitForHeader();
        if (format is null)
        {
            process.WaitForExit();
            return Failure(process, log);
        }
        var size = format.Value.Width * format.Value.Height * 4;
        if (pass == 0)
        {
            var slots = new DecodedFrame[BufferedFrames];
            for (var i = 0; i < slots.Length; i++)
            {
                slots[i] = new DecodedFrame(i, size);
            }
            lock (_lock)
            {
                _slots = slots;
                _format = format.Value;
                for (var i = 0; i < slots.Length; i++)
                {
                    _free[i] = i;
                }
                _freeCount = slots.Length;
            }
        }
        else if (format.Value.Width != _format.Width || format.Value.Height != _format.Height)
        {
            return "The video file changed size between two loops.";
        }
        var stdout = process.StandardOutput.BaseStream;
        var frames = 0;
        while (true)
        {
            var slot = TakeFreeSlot();
            if (slot is null)
            {
                return null;
            }
            int read;
            try
            {
                read = stdout.ReadAtLeast(slot.Pixels, size, throwOnEndOfStream: false);
            }
            catch (IOException)
            {
                read = 0;
            }
            if (read < size)
            {
                // The end, or a partial frame from a killed or failing program: neither is shown.
                GiveBack(slot);
                break;
            }
            slot.Pass = pass;
            lock (_lock)
            {
                _ring[(_head + _count) % BufferedFrames] = slot.Slot;
                _count++;
                _ready = true;
            }
            frames++;
        }
        process.WaitForExit();
        lock (_lock)
        {
            if (_stopping)
            {
                return null;
            }
        }
        if (process.ExitCode != 0)
        {
            return Failure(process, log);
        }
        return frames == 0 ? "The file holds no video frames." : null;
    }

    private DecodedFrame? TakeFreeSlot()
    {
        lock (_lock)
        {
            while (_freeCount == 0 && !_stopping)
            {
                Monitor.Wait(_lock);
            }
            return _stopping ? null : _slots[_free[--_freeCount]];
        }
    }

    private void GiveBack(DecodedFrame slot)
    {
        lock (_lock)
        {
            _free[_freeCount++] = slot.Slot;
        }
    }

    private static string Failure(Process process, FfmpegLogReader log)
    {
        var reason = log.LastLine;
        if (reason.Length == 0)
        {
            reason = "it ended with code " + process.ExitCode.ToString(CultureInfo.InvariantCulture);
        }
        return "The video could not be decoded: " + reason;
    }

    private ProcessStartInfo StartInfo()
    {
        var start = new ProcessStartInfo(_program)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        // Frames come out top row first; flipping them in the program leaves one plain copy per frame for the
        // main thread, into an image that stores its bottom row first.
        var filter = _width > 0 && _height > 0
            ? $"scale={_width.ToString(CultureInfo.InvariantCulture)}:{_height.ToString(CultureInfo.InvariantCulture)},vflip"
            : "vflip";
        string[] arguments =
        [
            "-hide_banner", "-nostdin", "-nostats", "-loglevel", "info",
            // A damaged file is an error, not a shorter video.
            "-xerror",
            "-protocol_whitelist", "file", "-format_whitelist", Containers,
            // "file:" makes the program read the path as a local file whatever it looks like ("-x", "http:...").
            "-i", "file:" + _path,
            "-an", "-sn", "-dn",
            "-vf", filter,
            "-pix_fmt", "rgba", "-f", "rawvideo", "pipe:1",
        ];
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        return start;
    }
}

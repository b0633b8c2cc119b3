using System.Globalization;
using System.Text.RegularExpressions;

namespace SkinBrowser.Platform.Video;

/// <summary>
/// Reads one ffmpeg run's error stream: the size and rate of the raw frames it is about to write (the output
/// stream's line, printed before the first frame), the input's duration, and the last lines, which say why a
/// run failed. Lines arrive on a thread of the process's reader; the decoder's worker waits on
/// <see cref="WaitForHeader"/>.
/// </summary>
internal sealed partial class FfmpegLogReader
{
    /// <summary>Frames larger than this on either side are refused: three of them are held in memory.</summary>
    public const int MaxSide = 4096;

    private const int KeptLines = 4;
    private const double FallbackFrameRate = 25;

    private readonly object _gate = new();
    private readonly Queue<string> _last = new();
    private bool _inOutput;
    private bool _settled;
    private double _duration;
    private VideoFormat? _format;

    /// <summary>Takes the next line; none means the stream has ended.</summary>
    public void OnLine(string? line)
    {
        lock (_gate)
        {
            if (line is null)
            {
                _settled = true;
                Monitor.PulseAll(_gate);
                return;
            }
            // ffmpeg closes a failure with this line; the one before it says what went wrong.
            if (line.Length > 0 && line != "Conversion failed!")
            {
                if (_last.Count == KeptLines)
                {
                    _last.Dequeue();
                }
                _last.Enqueue(line);
            }
            if (_format is not null)
            {
                return;
            }
            if (!_inOutput)
            {
                if (line.StartsWith("Output #0", StringComparison.Ordinal))
                {
                    _inOutput = true;
                }
                else if (_duration == 0 && TryParseDuration(line, out var seconds))
                {
                    _duration = seconds;
                }
                return;
            }
            if (TryParseStreamLine(line, out var width, out var height, out var rate))
            {
                _format = new VideoFormat(width, height, rate, _duration);
                _settled = true;
                Monitor.PulseAll(_gate);
            }
        }
    }

    /// <summary>Waits until the output format is known or the stream ended; returns the format, or none.</summary>
    public VideoFormat? WaitForHeader()
    {
        lock (_gate)
        {
            while (!_settled)
            {
                Monitor.Wait(_gate);
            }
            return _format;
        }
    }

    /// <summary>The last line ffmpeg wrote, which names the reason when it failed.</summary>
    public string LastLine
    {
        get
        {
            lock (_gate)
            {
                return _last.Count == 0 ? "" : _last.Last().Trim();
            }
        }
    }

    /// <summary>Reads "Stream #0:0: Video: rawvideo (...), rgba(...), 64x48 [SAR 1:1 DAR 4:3], ..., 10 fps, 10 tbn".</summary>
    internal static bool TryParseStreamLine(string line, out int width, out int height, out double frameRate)
    {
        width = height = 0;
        frameRate = 0;
        if (!line.Contains("Stream #", StringComparison.Ordinal) || !line.Contains("Video:", StringComparison.Ordinal))
        {
            return false;
        }
        var size = SizePattern().Match(line);
        if (!size.Success
            || !int.TryParse(size.Groups[1].ValueSpan, NumberStyles.None, CultureInfo.InvariantCulture, out width)
            || !int.TryParse(size.Groups[2].ValueSpan, NumberStyles.None, CultureInfo.InvariantCulture, out height)
            || width <= 0 || height <= 0 || width > MaxSide || height > MaxSide)
        {
            width = height = 0;
            return false;
        }
        frameRate = Rate(RatePattern().Match(line)) ?? Rate(TimeBasePattern().Match(line)) ?? FallbackFrameRate;
        return true;
    }

    /// <summary>Reads "  Duration: 00:01:02.50, start: ..."; "Duration: N/A" gives nothing.</summary>
    internal static bool TryParseDuration(string line, out double seconds)
    {
        seconds = 0;
        var m = DurationPattern().Match(line);
        if (!m.Success)
        {
            return false;
        }
        var h = int.Parse(m.Groups[1].ValueSpan, CultureInfo.InvariantCulture);
        var min = int.Parse(m.Groups[2].ValueSpan, CultureInfo.InvariantCulture);
        var s = double.Parse(m.Groups[3].ValueSpan, CultureInfo.InvariantCulture);
        seconds = h * 3600 + min * 60 + s;
        return seconds > 0;
    }

    private static double? Rate(Match m)
    {
        if (!m.Success || !double.TryParse(m.Groups[1].ValueSpan, NumberStyles.Float, CultureInfo.InvariantCulture, out var rate))
        {
            return null;
        }
        // ffmpeg shortens rates of a thousand and more: "1k fps".
        rate *= m.Groups[2].Length > 0 ? 1000 : 1;
        return rate is > 0 and <= 1000 ? rate : null;
    }

    // The size follows a comma; "(RGBA / 0x41424752)" before it must not count as one.
    [GeneratedRegex(@", (\d{1,6})x(\d{1,6})\b")]
    private static partial Regex SizePattern();

    [GeneratedRegex(@", (\d+(?:\.\d+)?)(k?) fps\b")]
    private static partial Regex RatePattern();

    [GeneratedRegex(@", (\d+(?:\.\d+)?)(k?) tbr\b")]
    private static partial Regex TimeBasePattern();

    [GeneratedRegex(@"^\s*Duration: (\d+):(\d{2}):(\d{2}(?:\.\d+)?)")]
    private static partial Regex DurationPattern();
}

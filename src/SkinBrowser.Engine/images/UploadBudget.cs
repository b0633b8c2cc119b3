namespace SkinBrowser.Platform;

/// <summary>
/// How many bytes of pixels a window backend sends to the GPU in one frame. Uploads that fit in the budget go
/// in the frame that first draws them, so a page of small skins appears at once; larger ones are spread over
/// frames, at most one past the budget a frame, in the order they were first refused, so that a page of big
/// pictures never stalls one frame with all of them and none of them waits for ever. One window thread.
/// </summary>
public sealed class UploadBudget
{
    /// <summary>A megabyte a frame: sixty-four 64x64 skins, or one 512x512 picture.</summary>
    public const long DefaultBytesPerFrame = 1024 * 1024;

    private readonly List<int> _waiting = [];
    private readonly HashSet<int> _askedThisFrame = [];
    private long _spent;
    private bool _servedWaiting;

    public UploadBudget(long bytesPerFrame = DefaultBytesPerFrame)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(bytesPerFrame);
        BytesPerFrame = bytesPerFrame;
    }

    public long BytesPerFrame { get; }

    /// <summary>Images refused so far that are still drawn, oldest first.</summary>
    public IReadOnlyList<int> Waiting => _waiting;

    /// <summary>
    /// True when the image <paramref name="id"/> may send its <paramref name="bytes"/> now, which are then
    /// counted against this frame; false when it should wait, drawn as it was before if it was drawn before.
    /// </summary>
    public bool TryTake(int id, long bytes)
    {
        _askedThisFrame.Add(id);
        var first = !_servedWaiting && _waiting.Count > 0 && _waiting[0] == id;
        // Once a frame the longest waiting goes whatever this frame has spent; otherwise what fits goes, and
        // one upload too large for any frame goes alone when nothing waits before it.
        var allowed = first || _spent + bytes <= BytesPerFrame || (_spent == 0 && _waiting.Count == 0);
        if (!allowed)
        {
            if (!_waiting.Contains(id))
            {
                _waiting.Add(id);
            }
            return false;
        }
        _servedWaiting |= first;
        _waiting.Remove(id);
        _spent += bytes;
        return true;
    }

    /// <summary>Ends the frame: the budget is whole again, and images no longer drawn stop waiting.</summary>
    public void EndFrame()
    {
        for (var i = _waiting.Count - 1; i >= 0; i--)
        {
            if (!_askedThisFrame.Contains(_waiting[i]))
            {
                _waiting.RemoveAt(i);
            }
        }
        _askedThisFrame.Clear();
        _spent = 0;
        _servedWaiting = false;
    }
}

using System.Globalization;
using System.Text.Json;

namespace SkinServer.Push;

/// <summary>
/// The push service's state in the content folder, always replaced whole (temporary file, then rename). Saves
/// that are asked for while one is being written share the next one, so a burst of posts costs a few writes.
/// </summary>
internal sealed class PushStateFile(string path, Action<string> log)
{
    private readonly SemaphoreSlim _writing = new(1, 1);
    private long _asked;
    private long _written;
    private bool _failing;

    public string Path { get; } = path;

    /// <summary>The stored state; null when there is none. A file that cannot be read is moved aside and logged.</summary>
    public JsonDocument? Read()
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(Path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"Push registrations could not be read from {Path} ({e.Message}); starting with none.");
            return null;
        }

        try
        {
            return JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 64 });
        }
        catch (JsonException e)
        {
            // Kept for the operator rather than overwritten by the first save.
            var aside = $"{Path}.unreadable-{DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture)}";
            try
            {
                File.Move(Path, aside, overwrite: true);
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                aside = Path;
            }

            log($"Push registrations in {Path} are not valid JSON ({e.Message}); kept as {aside}, starting with none.");
            return null;
        }
    }

    /// <summary>
    /// Returns once a state taken after this call is on disk. The caller changes the state first, then saves.
    /// A failed write is logged (once until one succeeds again) and not thrown: the service goes on in memory.
    /// </summary>
    public async Task SaveAsync(Func<byte[]> snapshot)
    {
        var mine = Interlocked.Increment(ref _asked);
        await _writing.WaitAsync().ConfigureAwait(false);
        try
        {
            if (Volatile.Read(ref _written) >= mine)
            {
                return;
            }

            // Every save asked for up to here changed the state before asking, so this snapshot holds its change.
            var covers = Volatile.Read(ref _asked);
            var bytes = snapshot();
            try
            {
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
                await AtomicFile.WriteAsync(Path, bytes).ConfigureAwait(false);
                _failing = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (!_failing)
                {
                    log($"Push registrations could not be stored in {Path} ({e.Message}); they last until the server stops.");
                }

                _failing = true;
            }

            Volatile.Write(ref _written, covers);
        }
        finally
        {
            _writing.Release();
        }
    }
}

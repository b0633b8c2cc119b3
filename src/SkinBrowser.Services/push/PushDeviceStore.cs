using System.Buffers;
using System.Text.Json;

namespace SkinBrowser.Platform.Push;

/// <summary>
/// Keeps the device's ids in the data folder, so that a restarted app is the same device to the service. The
/// push token opens the device's stream, so the file is readable by its owner only, like the rest of an app's
/// private data on a phone.
/// </summary>
internal static class PushDeviceStore
{
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>The stored device, or none when there is no file or it cannot be used (a new registration follows).</summary>
    public static PushDevice? Load(string path, out string? problem)
    {
        problem = null;
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"the device file cannot be read ({e.Message})";
            return null;
        }
        try
        {
            using var document = JsonDocument.Parse(bytes);
            var root = document.RootElement;
            string? Text(string name) =>
                root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;
            var appId = Text("app_id");
            var playerId = Text("player_id");
            var token = Text("push_token");
            if (root.ValueKind == JsonValueKind.Object && !string.IsNullOrEmpty(appId) && !string.IsNullOrEmpty(playerId) && !string.IsNullOrEmpty(token))
            {
                return new PushDevice(appId, playerId, token, Text("last_event_id"));
            }
        }
        catch (JsonException)
        {
        }
        problem = "the device file is damaged; the device registers anew";
        return null;
    }

    public static void Save(string path, PushDevice device)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("app_id", device.AppId);
            json.WriteString("player_id", device.PlayerId);
            json.WriteString("push_token", device.Token);
            if (device.LastEventId is not null)
            {
                json.WriteString("last_event_id", device.LastEventId);
            }
            json.WriteEndObject();
        }
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        AtomicFile.Write(path, buffer.WrittenSpan, OperatingSystem.IsWindows() ? null : OwnerOnly);
    }
}

using System.Buffers;
using System.Text;
using System.Text.Json;

namespace SkinServer.Push;

/// <summary>
/// One posted notification, held once however many devices it went to. Its stream event is written once too,
/// since every device sees the same id and the same data.
/// </summary>
internal sealed class PushNotification
{
    public PushNotification(EventPosition position, string id, string appId, string? title, string body, string? dataJson)
    {
        Position = position;
        Id = id;
        AppId = appId;
        Title = title;
        Body = body;
        DataJson = dataJson;
        EventBytes = WriteEvent();
    }

    public EventPosition Position { get; }

    public string Id { get; }

    public string AppId { get; }

    public string? Title { get; }

    public string Body { get; }

    /// <summary>The additional data as the JSON text of an object, checked when it was posted; null: none.</summary>
    public string? DataJson { get; }

    /// <summary>The whole server-sent event, blank line included.</summary>
    public byte[] EventBytes { get; }

    /// <summary>The devices whose backlog holds this notification; none left, and it is forgotten.</summary>
    public HashSet<PushDevice> Holders { get; } = [];

    /// <summary>Its place among the stored notifications, for removal without a search.</summary>
    public LinkedListNode<PushNotification>? Node { get; set; }

    public void WriteMembers(Utf8JsonWriter json)
    {
        json.WriteString("notification_id", Id);
        json.WriteString("app_id", AppId);
        if (Title is null)
        {
            json.WriteNull("title");
        }
        else
        {
            json.WriteString("title", Title);
        }

        json.WriteString("body", Body);
        json.WritePropertyName("additional_data");
        if (DataJson is null)
        {
            json.WriteNullValue();
        }
        else
        {
            json.WriteRawValue(DataJson, skipInputValidation: true);
        }
    }

    // The JSON writer escapes every line break inside texts, so the whole document fits one "data:" line.
    private byte[] WriteEvent()
    {
        var buffer = new ArrayBufferWriter<byte>(256 + Body.Length + (DataJson?.Length ?? 0));
        buffer.Write(Encoding.UTF8.GetBytes($"id: {Position}\nevent: notification\ndata: "));
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            WriteMembers(json);
            json.WriteEndObject();
        }

        buffer.Write("\n\n"u8);
        return buffer.WrittenSpan.ToArray();
    }
}

using System.Text.Json;

namespace SkinServer.Serving;

/// <summary>
/// The promotion catalogue. The content folder stores one JSON array of entries for every category; a media
/// address stored as a bare file name refers to the media folder and is sent as an absolute address.
/// </summary>
internal static class PromoDocument
{
    public const string FoundMessage = "Data Found!";

    /// <summary>The text members of an entry, in the order they are sent.</summary>
    public static readonly IReadOnlyList<string> Members =
    [
        "id", "cat_id", "appname", "appstoreid", "appiconname", "appiconurl", "appbannername", "appbannerurl",
        "appdownloads", "appbannervideourl", "appvideoname", "appvideourl", "appvideotype", "appdescription",
        "appstoreindex", "device_type", "created_at", "is_active", "cat_name",
    ];

    private static readonly HashSet<string> AddressMembers = ["appiconurl", "appbannerurl", "appbannervideourl", "appvideourl"];

    public static byte[] WriteStored(IEnumerable<IReadOnlyDictionary<string, string>> entries)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            json.WriteStartArray();
            foreach (var entry in entries)
            {
                json.WriteStartObject();
                foreach (var member in Members)
                {
                    json.WriteString(member, entry.GetValueOrDefault(member, ""));
                }

                json.WriteEndObject();
            }

            json.WriteEndArray();
        }

        return buffer.ToArray();
    }

    /// <summary>
    /// The answer for one category: every stored entry whose "cat_id" is <paramref name="categoryId"/>, with all
    /// members present, or the not-found message when there is none.
    /// </summary>
    public static byte[] Answer(byte[]? stored, string categoryId, Uri mediaBase)
    {
        var entries = new List<JsonElement>();
        using var document = stored is null ? null : JsonDocument.Parse(stored);
        if (document?.RootElement.ValueKind == JsonValueKind.Array)
        {
            foreach (var element in document.RootElement.EnumerateArray())
            {
                if (element.ValueKind == JsonValueKind.Object && Text(element, "cat_id") == categoryId)
                {
                    entries.Add(element);
                }
            }
        }

        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            json.WriteStartObject();
            json.WriteBoolean("status", entries.Count > 0);
            json.WriteString("message", entries.Count > 0 ? FoundMessage : CatalogueDocument.NotFoundMessage);
            json.WriteStartArray("data");
            foreach (var entry in entries)
            {
                json.WriteStartObject();
                foreach (var member in Members)
                {
                    var value = Text(entry, member);
                    json.WriteString(member, AddressMembers.Contains(member) ? Absolute(value, mediaBase) : value);
                }

                json.WriteEndObject();
            }

            json.WriteEndArray();
            json.WriteEndObject();
        }

        return buffer.ToArray();
    }

    private static string Text(JsonElement entry, string member) =>
        entry.TryGetProperty(member, out var value) ? value.ValueKind switch
        {
            JsonValueKind.String => value.GetString()!,
            JsonValueKind.Number => value.GetRawText(),
            _ => "",
        } : "";

    /// <summary>An http(s) address unchanged; anything else as a file name under <paramref name="mediaBase"/>.</summary>
    internal static string Absolute(string value, Uri mediaBase)
    {
        if (value.Length == 0
            || (Uri.TryCreate(value, UriKind.Absolute, out var absolute) && (absolute.Scheme == Uri.UriSchemeHttp || absolute.Scheme == Uri.UriSchemeHttps)))
        {
            return value;
        }

        return new Uri(mediaBase, Uri.EscapeDataString(value)).AbsoluteUri;
    }
}

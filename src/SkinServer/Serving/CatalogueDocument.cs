using System.Globalization;
using System.Text.Json;

namespace SkinServer.Serving;

/// <summary>The skin catalogue document as the server stores and sends it.</summary>
internal static class CatalogueDocument
{
    public const string NotFoundMessage = "Data Not Found!";
    public const string FoundMessage = "Success";

    // Only stated in the document for clients that show it; the browser's own page size is its setting.
    public const int SkinsPerPage = 12;

    public readonly record struct Entry(string SkinId, string SkinType);

    public static byte[] Write(string packName, string message, IReadOnlyList<Entry> entries)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            json.WriteStartObject();
            json.WriteString("maxskin", entries.Count.ToString(CultureInfo.InvariantCulture));
            json.WriteString("maxskinpage", ((entries.Count + SkinsPerPage - 1) / SkinsPerPage).ToString(CultureInfo.InvariantCulture));
            json.WriteString("skinpackname", packName);
            json.WriteString("message", message);
            json.WriteStartArray("skins");
            foreach (var entry in entries)
            {
                json.WriteStartObject();
                json.WriteString("skinid", entry.SkinId);
                json.WriteString("skintype", entry.SkinType);
                json.WriteEndObject();
            }

            json.WriteEndArray();
            json.WriteEndObject();
        }

        return buffer.ToArray();
    }

    /// <summary>Entries of an upload: a JSON array of objects, each with text "skinid" and "skintype".</summary>
    public static IReadOnlyList<Entry>? ParseUpload(string data)
    {
        try
        {
            using var document = JsonDocument.Parse(data, new JsonDocumentOptions { MaxDepth = 4 });
            if (document.RootElement.ValueKind != JsonValueKind.Array)
            {
                return null;
            }

            var entries = new List<Entry>(document.RootElement.GetArrayLength());
            foreach (var element in document.RootElement.EnumerateArray())
            {
                if (element.ValueKind != JsonValueKind.Object
                    || !element.TryGetProperty("skinid", out var id) || id.ValueKind != JsonValueKind.String
                    || !element.TryGetProperty("skintype", out var type) || type.ValueKind != JsonValueKind.String)
                {
                    return null;
                }

                entries.Add(new Entry(id.GetString()!, type.GetString()!));
            }

            return entries;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>The pack name of a stored catalogue, kept across uploads, which carry none.</summary>
    public static string? ReadPackName(byte[] stored)
    {
        try
        {
            using var document = JsonDocument.Parse(stored);
            return document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty("skinpackname", out var name)
                && name.ValueKind == JsonValueKind.String ? name.GetString() : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>How many entries a stored catalogue holds, or none when it is not a catalogue document (not JSON,
    /// no object, no "skins" array of entries with text "skinid" and "skintype").</summary>
    public static int? CountEntries(byte[] stored)
    {
        try
        {
            using var document = JsonDocument.Parse(stored);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("skins", out var skins) || skins.ValueKind != JsonValueKind.Array)
            {
                return null;
            }

            foreach (var entry in skins.EnumerateArray())
            {
                if (entry.ValueKind != JsonValueKind.Object
                    || !entry.TryGetProperty("skinid", out var id) || id.ValueKind != JsonValueKind.String
                    || !entry.TryGetProperty("skintype", out var type) || type.ValueKind != JsonValueKind.String)
                {
                    return null;
                }
            }

            return skins.GetArrayLength();
        }
        catch (JsonException)
        {
            return null;
        }
    }
}

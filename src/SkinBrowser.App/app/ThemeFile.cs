using System.Globalization;
using System.Text.Json;
using SkinBrowser.Platform;
using SkinBrowser.Platform.UI;

namespace Managers;

/// <summary>
/// Reads a theme file: {"themeDataOrvel": [record, ...]}, each record with the colours "MainPanelColor" and
/// "textColor" as {"r", "g", "b", "a"} floats from 0 to 1 ("a" may be left out for an opaque colour) and the
/// lists "allImages", "allProceduralImages" and "allText" as names of the scene's objects. A name stands for
/// every object of that name that carries an element of the list's kind. The file is taken whole or not at all:
/// anything it gets wrong (not JSON, an unknown key or element, a colour out of range) is named in the problem.
/// </summary>
public static class ThemeFile
{
    private static readonly string[] RecordKeys = ["MainPanelColor", "textColor", "allImages", "allProceduralImages", "allText"];

    /// <summary>Reads and checks the file at <paramref name="path"/> (relative to the working folder) against the scene's objects.</summary>
    public static bool TryLoad(Scene scene, string path, out List<ThemeDataOrvel> records, out string problem)
    {
        records = [];
        var limit = scene.Services.FileLimits.Theme;
        var read = UserFile.ReadAtMost(Path.Combine(Environment.CurrentDirectory, path), limit);
        switch (read.Status)
        {
            case UserFileReadStatus.Read:
                break;
            case UserFileReadStatus.TooLarge:
                problem = $"it is over the {limit} bytes of InputLimits.FileBytes.Theme ({read.Detail}).";
                return false;
            default:
                problem = "it cannot be read (" + read.Detail + ").";
                return false;
        }
        var text = read.Text();
        return TryParse(scene, text, out records, out problem);
    }

    /// <summary>Reads the text of a theme file against the scene's objects.</summary>
    public static bool TryParse(Scene scene, string text, out List<ThemeDataOrvel> records, out string problem)
    {
        records = [];
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("themeDataOrvel", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                throw new ThemeFileException("expected an object {\"themeDataOrvel\": [records]}.");
            }
            var names = new ElementsByName(scene);
            var index = 0;
            foreach (var item in list.EnumerateArray())
            {
                index++;
                records.Add(ReadRecord(item, "record " + index.ToString(CultureInfo.InvariantCulture), names));
            }
        }
        catch (JsonException e)
        {
            records = [];
            problem = "it is not JSON (" + e.Message + ").";
            return false;
        }
        catch (ThemeFileException e)
        {
            records = [];
            problem = e.Message;
            return false;
        }
        problem = "";
        return true;
    }

    private static ThemeDataOrvel ReadRecord(JsonElement item, string where, ElementsByName names)
    {
        if (item.ValueKind != JsonValueKind.Object)
        {
            throw new ThemeFileException($"{where}: expected an object with {string.Join(", ", RecordKeys)}.");
        }
        foreach (var member in item.EnumerateObject())
        {
            if (Array.IndexOf(RecordKeys, member.Name) < 0)
            {
                throw new ThemeFileException($"{where}: unknown key \"{member.Name}\" (a record has {string.Join(", ", RecordKeys)}).");
            }
        }
        var record = new ThemeDataOrvel
        {
            allImages = names.Resolve<ImageElement>(item, "allImages", where, "image view"),
            allProceduralImages = names.Resolve<PanelElement>(item, "allProceduralImages", where, "rounded-rectangle image"),
            allText = names.Resolve<TextElement>(item, "allText", where, "text label"),
        };
        var paints = record.allImages.Length + record.allProceduralImages.Length > 0;
        record.MainPanelColor = ReadColour(item, "MainPanelColor", where, required: paints);
        record.textColor = ReadColour(item, "textColor", where, required: record.allText.Length > 0);
        return record;
    }

    /// <summary>A colour of the record; one that no listed element takes may be left out.</summary>
    private static Rgba ReadColour(JsonElement record, string key, string where, bool required)
    {
        if (!record.TryGetProperty(key, out var colour))
        {
            return required ? throw new ThemeFileException($"{where}: {key} is missing, and the record lists elements that take it.") : Rgba.White;
        }
        if (colour.ValueKind != JsonValueKind.Object)
        {
            throw new ThemeFileException($"{where}: {key} must be an object {{\"r\", \"g\", \"b\", \"a\"}} of numbers from 0 to 1.");
        }
        foreach (var member in colour.EnumerateObject())
        {
            if (member.Name is not ("r" or "g" or "b" or "a"))
            {
                throw new ThemeFileException($"{where}: {key} has an unknown key \"{member.Name}\" (a colour has r, g, b and a).");
            }
        }
        return new Rgba(Channel(colour, "r", key, where, null), Channel(colour, "g", key, where, null), Channel(colour, "b", key, where, null),
            Channel(colour, "a", key, where, 1f));
    }

    private static float Channel(JsonElement colour, string channel, string key, string where, float? absent)
    {
        if (!colour.TryGetProperty(channel, out var value))
        {
            return absent ?? throw new ThemeFileException($"{where}: {key}.{channel} is missing.");
        }
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var number))
        {
            throw new ThemeFileException($"{where}: {key}.{channel} must be a number from 0 to 1.");
        }
        if (!(number >= 0 && number <= 1))
        {
            throw new ThemeFileException($"{where}: {key}.{channel} is {value.GetRawText()}, outside 0 to 1.");
        }
        return (float)number;
    }
}

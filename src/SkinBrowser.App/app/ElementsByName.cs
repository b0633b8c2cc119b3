/*
 * Indexes a scene's live UI elements once, in the constructor, so that Resolve can turn the object
 * names listed in a JSON record into typed elements; elements added to the scene later are not
 * found.
 */
using System.Text.Json;
using SkinBrowser.Platform;
using SkinBrowser.Platform.UI;

namespace Managers;

/// <summary>The scene's UI elements by their objects' names, hidden ones and templates too.</summary>
internal sealed class ElementsByName
{
    private readonly Dictionary<string, List<UiElement>> _elements = new(StringComparer.Ordinal);

    public ElementsByName(Scene scene)
    {
        foreach (var component in scene.Components)
        {
            if (component is UiElement { IsDestroyed: false } element)
            {
                var name = element.Owner.Name;
                // Names need not be unique: elements whose owners share a name gather in one list,
                // in scene order.
                if (!_elements.TryGetValue(name, out var same))
                {
                    _elements[name] = same = [];
                }
                same.Add(element);
            }
        }
    }

    public T[] Resolve<T>(JsonElement record, string key, string where, string kind) where T : UiElement
    {
        if (!record.TryGetProperty(key, out var list))
        {
            // Only a missing key means "none"; an explicit null goes on to the check below and
            // throws.
            return [];
        }
        if (list.ValueKind != JsonValueKind.Array)
        {
            throw new ThemeFileException($"{where}: {key} must be a list of object names.");
        }
        var found = new List<T>();
        foreach (var entry in list.EnumerateArray())
        {
            if (entry.ValueKind != JsonValueKind.String)
            {
                throw new ThemeFileException($"{where}: {key} must hold object names as strings, not {entry.GetRawText()}.");
            }
            var name = entry.GetString()!;
            // An unknown name and a name with elements only of other types both leave the count
            // unchanged, say at 2, so one check rejects both.
            var before = found.Count;
            if (_elements.TryGetValue(name, out var elements))
            {
                found.AddRange(elements.OfType<T>());
            }
            if (found.Count == before)
            {
                throw new ThemeFileException($"{where}: {key} names \"{name}\", which is no {kind} in the scene.");
            }
        }
        // Follows the record's order; a name listed twice yields its elements twice.
        return [.. found];
    }
}

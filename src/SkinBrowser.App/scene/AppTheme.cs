using Managers;
using SkinBrowser.Platform;
using SkinBrowser.Platform.UI;

namespace SkinBrowser.Scenes;

/// <summary>
/// The scene's theme records. The screens pick each element's colour from the palette as they build it; once
/// the scene is built, every image view, rounded-rectangle image and text label is listed in the record of its
/// palette colour, one record per colour in the order the colours first appear. The records, not the screens,
/// then give the colours when the theme manager starts, so that a theme file that replaces them recolours the
/// whole app.
/// </summary>
public static class AppTheme
{
    /// <summary>The theme manager, made before the other managers so that it starts before they change a colour.</summary>
    public static ThemeManager AddManager(AppSceneContext c) =>
        c.Scene.CreateObject(nameof(ThemeManager), c.Managers).AddComponent<ThemeManager>();

    /// <summary>Fills the theme manager's records from the elements under <paramref name="root"/>.</summary>
    public static void Collect(ThemeManager theme, params SceneObject[] roots) => theme.themeDataOrvel = Records(roots);

    public static List<ThemeDataOrvel> Records(params SceneObject[] roots)
    {
        var elements = new List<UiElement>();
        foreach (var root in roots)
        {
            root.GetComponentsInChildren(elements);
        }
        var records = new List<ThemeDataOrvel>();
        foreach (var group in elements.GroupBy(ColourOf).Where(g => g.Key is not null))
        {
            var colour = group.Key!.Value;
            records.Add(new ThemeDataOrvel
            {
                MainPanelColor = colour,
                textColor = colour,
                allImages = [.. group.OfType<ImageElement>()],
                allProceduralImages = [.. group.OfType<PanelElement>()],
                allText = [.. group.OfType<TextElement>()],
            });
        }
        return records;
    }

    private static Rgba? ColourOf(UiElement element) => element switch
    {
        ImageElement image => image.Color,
        PanelElement panel => panel.Color,
        TextElement text => text.Color,
        _ => null,
    };
}

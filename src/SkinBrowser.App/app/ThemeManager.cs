using SkinBrowser.Platform;

namespace Managers;

/// <summary>
/// Gives the panels and texts their colours once, when it starts, from the theme records the scene gives it;
/// there is no switching of themes while the app runs. A theme file, when one is set, replaces the records
/// first; one that cannot be used is reported and leaves the records as they were.
/// </summary>
public sealed class ThemeManager : Component
{
    /// <summary>The records applied at start, in order; an element listed in several ends with the last one's colour.</summary>
    public List<ThemeDataOrvel> themeDataOrvel = [];

    /// <summary>A JSON file {"themeDataOrvel": [...]} whose records replace the scene's, read once at start; none when empty.</summary>
    [Setting]
    public string themeFile = "";

    protected override void OnStart()
    {
        if (themeFile.Length > 0)
        {
            if (ThemeFile.TryLoad(Scene, themeFile, out var records, out var problem))
            {
                themeDataOrvel = records;
                Log.Info($"Theme file {themeFile} applied: {records.Count} records.");
            }
            else
            {
                Log.Error($"Theme file {themeFile} not applied: {problem}");
            }
        }
        foreach (var record in themeDataOrvel)
        {
            foreach (var image in record.allImages)
            {
                image.Color = record.MainPanelColor;
            }
            foreach (var panel in record.allProceduralImages)
            {
                panel.Color = record.MainPanelColor;
            }
            foreach (var text in record.allText)
            {
                text.Color = record.textColor;
            }
        }
    }
}

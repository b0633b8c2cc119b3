/*
 * Checks how theme records reach the elements of a scene, first in a small hand-built scene and
 * then in the whole app. Colours are applied on the first frame, so the tests set records or a
 * theme file before it, run a frame and compare. For the app, ElementColours takes a snapshot
 * before and after that frame, which shows at once whether anything changed. The theme files are
 * written to a temporary folder that lives as long as one test. The shared "Scene" collection
 * keeps these tests from running in parallel with the others in it, which matters because managers
 * are reached through static instances.
 */
using Managers;
using SkinBrowser.Platform;
using SkinBrowser.Platform.Headless;
using SkinBrowser.Platform.UI;
using SkinBrowser.Scenes;
using SkinBrowser.Tests.Platform;
using SkinBrowser.Tests.Scenes;

namespace SkinBrowser.Tests.App;

/// <summary>
/// Theme records colour their images, rounded-rectangle images and texts once, when the theme manager starts;
/// the app's scene lists every element in a record, and a theme file replaces the records whole or not at all.
/// </summary>
[Collection("Scene")]
public sealed class ThemeTests : IDisposable
{
    /// <summary>
    /// The starting colour of the small scene differs from the colours the records give, so an
    /// untouched element can be told from a coloured one.
    /// </summary>
    private static readonly Rgba Built = new(0.2f, 0.3f, 0.4f);
    private static readonly Rgba Half = new(1, 0, 0, 0.5f);
    private static readonly Rgba Green = new(0, 1, 0);
    private static readonly Rgba Blue = new(0, 0, 1);

    /// <summary>
    /// Leaves the catalogue request unanswered, so no arriving data changes the scene while colours
    /// are compared.
    /// </summary>
    private readonly LoopbackResponder _silent = new(_ => null);
    private readonly string _folder = Directory.CreateTempSubdirectory("skinbrowser-theme-").FullName;

    public void Dispose()
    {
        _silent.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// With two records on one label the later one wins, so the label ends blue; the image and the
    /// panel, listed by neither, keep their built colour.
    /// </summary>
    [Theory]
    [InlineData("no records")]
    [InlineData("a half-transparent record")]
    [InlineData("two records listing the same label")]
    public void The_records_colour_their_elements_when_the_manager_starts(string records)
    {
        using var host = SmallScene(out var theme, out var image, out var panel, out var label);
        theme.themeDataOrvel = records switch
        {
            "no records" => [],
            "a half-transparent record" => [new() { MainPanelColor = Half, textColor = Green, allImages = [image], allProceduralImages = [panel], allText = [label] }],
            _ => [new() { textColor = Green, allText = [label] }, new() { textColor = Blue, allText = [label] }],
        };
        // Assigning the records colours nothing yet; the frame below does.
        Assert.Equal(Built, label.Color);

        host.Frame();

        var (imageColour, panelColour, labelColour) = records switch
        {
            "no records" => (Built, Built, Built),
            // The colour replaces the element's whole, alpha included.
            "a half-transparent record" => (Half, Half, Green),
            _ => (Built, Built, Blue),
        };
        Assert.Equal(imageColour, image.Color);
        Assert.Equal(panelColour, panel.Color);
        Assert.Equal(labelColour, label.Color);
    }

    [Fact]
    public void The_colours_are_given_once_and_not_kept_up_afterwards()
    {
        using var host = SmallScene(out var theme, out _, out _, out var label);
        theme.themeDataOrvel = [new() { textColor = Green, allText = [label] }];
        host.Frame();
        Assert.Equal(Green, label.Color);

        // A colour set after the start must survive further frames, which it would not if the
        // manager applied its records on each one.
        label.Color = Blue;
        host.Frames(5);

        Assert.Equal(Blue, label.Color);
    }

    /// <summary>
    /// The built-in records must cover the scene exactly: an element left out would miss a theme's
    /// colour, and one listed twice would take whichever record came last.
    /// </summary>
    [Fact]
    public void The_apps_records_list_every_element_once_and_keep_the_colours_the_screens_chose()
    {
        using var app = new AppTestHost(_silent.Url("/c"));
        // Taken before the first frame, while the elements still have the colours their screens
        // gave them.
        var built = ElementColours(app);
        var records = app.Host.Find(nameof(ThemeManager)).GetComponent<ThemeManager>()!.themeDataOrvel;

        app.Host.Frame();

        // The three lists have different element types, so they are cast to the common base to be
        // counted together.
        var listed = records.SelectMany(r => r.allImages.Cast<UiElement>().Concat(r.allProceduralImages).Concat(r.allText)).ToList();
        Assert.Equal(listed.Count, listed.Distinct().Count());
        // Equal sets work both ways: no coloured element is missing from the records, and no
        // record lists one outside the two roots that are searched.
        Assert.Equal(built.Keys.ToHashSet(), listed.ToHashSet());
        // The records repeat the colours already built in, so applying them leaves every snapshot
        // entry as it was.
        Assert.Equal(built, ElementColours(app));
        // No two records share a panel colour; two that did could be one record.
        Assert.Equal(records.Count, records.Select(r => r.MainPanelColor).Distinct().Count());
    }

    [Fact]
    public void The_light_theme_of_the_readme_recolours_the_app_also_after_a_reload_and_a_later_toast_keeps_its_templates_colours()
    {
        var light = Path.Combine(RepositoryRoot(), "docs", "themes", "light.json");
        // The file path is set through the host's configuration, so it is in place before the
        // manager starts and reads it.
        using (var app = new AppTestHost(_silent.Url("/c"), configure: s => s.Set<ThemeManager>("themeFile", light)))
        {
            app.Host.Frame();

            Assert.Contains(app.Log.Lines, l => l.Level == LogLevel.Info && l.Message == $"Theme file {light} applied: 6 records.");
            Assert.Equal(new Rgba(0.15f, 0.18f, 0.22f), Text(app, "header").Color);
            Assert.Equal(new Rgba(0.8f, 0.85f, 0.9f), Panel(app, "cell0").Color);
            Assert.Equal(new Rgba(1, 1, 1, 0.12f), app.Host.Find("background").GetComponent<ImageElement>()!.Color);

            // A reload builds the panels anew in the built-in colours; the new theme manager gives them the file's again.
            app.Host.Scene.Reload();
            // The manager made by the reload starts on this frame, and only then is the file
            // applied again.
            app.Host.Frame();
            Assert.Equal(new Rgba(0.15f, 0.18f, 0.22f), Text(app, "header").Color);
        }

        // Colours the toast template only. MainPanelColor leaves out "a" and must come out like an
        // Rgba built without an alpha, while the text's 0.5 has to be kept.
        var toastTheme = ThemeFileWith("""
            {"themeDataOrvel": [{"MainPanelColor": {"r": 1, "g": 0.5, "b": 0}, "textColor": {"r": 0, "g": 0, "b": 0, "a": 0.5},
              "allProceduralImages": ["toast"], "allText": ["toastText"]}]}
            """);
        using var toasts = new AppTestHost(_silent.Url("/c"), configure: s => s.Set<ThemeManager>("themeFile", toastTheme));
        toasts.Host.Frame();
        // The toast is made after the colours were given, so it can only have them by copying its
        // template.
        ToastManager.Instance!.ShowTost("hello");
        // The inactive template and destroyed toasts are filtered out; new copies go to the end of
        // the children, so the last one left is the newest.
        var copy = toasts.Host.Find("toasts").Children.Last(t => t.ActiveSelf && !t.IsDestroyed);
        Assert.Equal(new Rgba(1, 0.5f, 0), copy.GetComponent<PanelElement>()!.Color);
        Assert.Equal(new Rgba(0, 0, 0, 0.5f), copy.GetComponentInChildren<TextElement>()!.Color);
    }

    /// <summary>
    /// Every case has to leave the scene untouched. The one with two records matters most: its
    /// first record is valid and would turn the header red, so the whole file must be checked
    /// before any colour is applied. Naming "cell0" under allText shows that a name must fit the
    /// list's element type as well as exist. Records are counted from 1 in the messages.
    /// </summary>
    [Theory]
    [InlineData("{ not json", "it is not JSON (")]
    [InlineData("""[]""", """expected an object {"themeDataOrvel": [records]}.""")]
    [InlineData("""{"themeDataOrvel": [{"textColor": {"r": 0, "g": 0, "b": 0}, "allText": ["noSuchLabel"]}]}""",
        """record 1: allText names "noSuchLabel", which is no text label in the scene.""")]
    [InlineData("""{"themeDataOrvel": [{"textColor": {"r": 0, "g": 0, "b": 0}, "allText": ["cell0"]}]}""",
        """record 1: allText names "cell0", which is no text label in the scene.""")]
    [InlineData("""{"themeDataOrvel": [{"MainPanelColor": {"r": 1.5, "g": 0, "b": 0}, "allProceduralImages": ["cell0"]}]}""",
        "record 1: MainPanelColor.r is 1.5, outside 0 to 1.")]
    [InlineData("""{"themeDataOrvel": [{"MainPanelColor": {"r": 1, "g": 0, "b": 0, "a": -0.1}, "allImages": ["background"]}]}""",
        "record 1: MainPanelColor.a is -0.1, outside 0 to 1.")]
    [InlineData("""{"themeDataOrvel": [{"MainPanelColor": {"r": "1", "g": 0, "b": 0}, "allImages": ["background"]}]}""",
        "record 1: MainPanelColor.r must be a number from 0 to 1.")]
    [InlineData("""{"themeDataOrvel": [{"allProceduralImages": ["cell0"]}]}""",
        "record 1: MainPanelColor is missing, and the record lists elements that take it.")]
    [InlineData("""{"themeDataOrvel": [{"textColour": {"r": 0, "g": 0, "b": 0}, "allText": ["header"]}]}""",
        """record 1: unknown key "textColour" (a record has MainPanelColor, textColor, allImages, allProceduralImages, allText).""")]
    [InlineData("""
        {"themeDataOrvel": [{"textColor": {"r": 1, "g": 0, "b": 0}, "allText": ["header"]},
                            {"textColor": {"r": 0, "g": 2, "b": 0}, "allText": ["header"]}]}
        """, "record 2: textColor.g is 2, outside 0 to 1.")]
    [InlineData(null, "it cannot be read (")]
    public void A_theme_file_that_cannot_be_used_is_reported_and_changes_nothing(string? content, string problem)
    {
        // Null content stands for a file that does not exist: the path is built but nothing is
        // written there.
        var path = content is null ? Path.Combine(_folder, "missing.json") : ThemeFileWith(content);
        using var app = new AppTestHost(_silent.Url("/c"), configure: s => s.Set<ThemeManager>("themeFile", path));
        var built = ElementColours(app);

        app.Host.Frame();

        var reports = app.Log.Lines.Where(l => l.Message.StartsWith("Theme file", StringComparison.Ordinal)).ToList();
        // One unusable file gives one report, so checking ends at the first problem and no success
        // line follows.
        var report = Assert.Single(reports);
        Assert.Equal(LogLevel.Error, report.Level);
        // Only the start is compared, because the messages ending in an open bracket go on with
        // detail that the test does not fix.
        Assert.StartsWith($"Theme file {path} not applied: {problem}", report.Message);
        Assert.Equal(built, ElementColours(app));
    }

    /// <summary>
    /// Writes the content under a random name, so several files in one test cannot overwrite each
    /// other, and returns the full path. The folder is deleted in Dispose.
    /// </summary>
    private string ThemeFileWith(string content)
    {
        var path = Path.Combine(_folder, Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, content);
        return path;
    }

    /// <summary>
    /// Maps each image, panel and text to its present colour. Two such maps are equal when they
    /// hold the same elements with the same colours, whatever their order.
    /// </summary>
    private static Dictionary<UiElement, Rgba> ElementColours(AppTestHost app)
    {
        var elements = new List<UiElement>();
        // The app's panels, and the permission question on its root of its own.
        app.Host.Find("canvas").GetComponentsInChildren(elements);
        app.Host.Find(PermissionDialog.RootName).GetComponentsInChildren(elements);
        // Elements of other types get null and are dropped, since they have no colour that a
        // record could set.
        return elements
            .Select(e => (e, colour: e switch { ImageElement i => i.Color, PanelElement p => p.Color, TextElement t => t.Color, _ => (Rgba?)null }))
            .Where(p => p.colour is not null)
            .ToDictionary(p => p.e, p => p.colour!.Value);
    }

    private static TextElement Text(AppTestHost app, string name) => app.Host.Find(name).GetComponent<TextElement>()!;

    private static PanelElement Panel(AppTestHost app, string name) => app.Host.Find(name).GetComponent<PanelElement>()!;

    /// <summary>A canvas with an image, a rounded panel and a label in one colour, and a theme manager beside them.</summary>
    private static HeadlessHost SmallScene(out ThemeManager theme, out ImageElement image, out PanelElement panel, out TextElement label)
    {
        // A lambda may not assign out parameters, so the scene builder fills these locals and they
        // are handed over afterwards.
        ThemeManager? madeTheme = null;
        ImageElement? madeImage = null;
        PanelElement? madePanel = null;
        TextElement? madeLabel = null;
        var host = DesktopHost.New(scene =>
        {
            var canvas = scene.CreateObject("canvas", null, RectNode.Fill());
            canvas.AddComponent<Canvas>();
            madeImage = scene.CreateObject("icon", canvas, RectNode.Fill()).AddComponent<ImageElement>();
            madePanel = scene.CreateObject("card", canvas, RectNode.Fill()).AddComponent<PanelElement>();
            madeLabel = scene.CreateObject("caption", canvas, RectNode.Fill()).AddComponent<TextElement>();
            madeImage.Color = madePanel.Color = madeLabel.Color = Built;
            // The manager is created without records; the caller sets them before running the
            // first frame.
            madeTheme = scene.CreateObject("theme").AddComponent<ThemeManager>();
        });
        (theme, image, panel, label) = (madeTheme!, madeImage!, madePanel!, madeLabel!);
        return host;
    }

    /// <summary>
    /// Climbs from the folder of the test assembly until one holds the solution file, so it does
    /// not depend on the working directory or the depth of the build output. Past the drive's root
    /// the parent is null and the search ends in the exception.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "SkinBrowser.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException("The repository root is not above the test assembly.");
    }
}

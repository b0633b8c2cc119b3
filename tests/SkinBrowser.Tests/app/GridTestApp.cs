using System.Numerics;
using Managers;
using SkinBrowser.Platform;
using SkinBrowser.Platform.UI;
using SkinBrowser.Tests.Scenes;

namespace SkinBrowser.Tests.App;

/// <summary>
/// The demo servers over a content of several pages, so that paging, favourites and the by-name service run
/// against what the app really talks to.
/// </summary>
public sealed class GridServer : DemoServer
{
    public new const int SkinCount = 40;

    private const int Seed = 11;

    public GridServer()
        : base(SkinCount, Seed)
    {
    }

    public static new string ContentFolder => ContentFor(SkinCount, Seed);
}

/// <summary>The app scene taken past the welcome screen into the grid, and what the tests read off the grid.</summary>
public static class GridTestApp
{
    /// <summary>
    /// Starts the app on <paramref name="server"/>, lets <paramref name="prepare"/> write preferences before the
    /// browser is entered, taps into the grid and waits until every shown figure has its image.
    /// <paramref name="services"/> has the last say over the services before the scene loads.
    /// </summary>
    public static AppTestHost Open(GridServer server, Action<Preferences>? prepare = null, Action<ComponentSettings>? configure = null,
        Action<EngineServices>? services = null, string? dataDir = null)
    {
        var app = new AppTestHost(server.CatalogueUrl, server.TextureUrl, dataDir, configure: settings =>
        {
            settings.Set("SceneManager.skinUrl=" + server.PlayerUrl);
            configure?.Invoke(settings);
        }, services: services);
        prepare?.Invoke(app.Host.Services.Prefs);
        app.WaitForCatalogue();
        app.RunTo(2);
        app.Tap();
        Assert.False(app.Controller.WelcomeSequence.OnWelcome);
        WaitForFigures(app);
        return app;
    }

    public static void WaitForFigures(AppTestHost app) =>
        Assert.True(app.Host.RunUntil(() => app.Controller.Grid.Figures.All(c => !c.Owner.ActiveInHierarchy || c.isSkinLoaded)),
            "The grid's images did not arrive.");

    /// <summary>The captions of the cells that are shown, in cell order.</summary>
    public static string[] ShownCaptions(SceneManager c) =>
        [.. c.Grid.Captions.Where(l => l.Owner.ActiveInHierarchy).Select(l => l.name!.Text)];

    /// <summary>The captions of the shown cells that carry a star.</summary>
    public static string[] StarredCaptions(SceneManager c) =>
        [.. Enumerable.Range(0, c.Grid.Captions.Count).Where(i => c.Grid.Captions[i].Owner.ActiveInHierarchy && c.Grid.Stars[i].ActiveSelf).Select(i => c.Grid.Captions[i].name!.Text)];

    /// <summary>The number of figures shown, which must equal the number of captions shown.</summary>
    public static int ShownFigures(SceneManager c) => c.Grid.Figures.Count(f => f.Owner.ActiveInHierarchy);

    /// <summary>Turns to page <paramref name="page"/> as the user does, from the first page with NEXT, and waits for its images.</summary>
    public static void TurnTo(AppTestHost app, int page)
    {
        app.Host.Click(nameof(SceneManager.FirstPage));
        while (app.Controller.Grid.CurrentPageNumber < page)
        {
            app.Host.Click(nameof(SceneManager.NextPage));
        }
        WaitForFigures(app);
    }

    public static int Clicks(AppTestHost app) => ((SilentAudio)app.Host.Services.Audio).Played.Count;

    /// <summary>Taps the middle of cell <paramref name="index"/>'s figure, as the user does.</summary>
    public static void TapCell(AppTestHost app, int index)
    {
        app.Host.Engine.Layout();
        var viewport = app.Controller.Grid.Figures[index].Owner.Parent!.GetComponent<Viewport3D>()!;
        var centre = viewport.ScreenRect.Center;
        app.Host.Tap(centre.X, centre.Y);
    }

    public static Vector2 Centre(AppTestHost app, string objectName)
    {
        app.Host.Engine.Layout();
        return app.Host.Find(objectName).GetComponent<UiElement>()!.ScreenRect.Center;
    }
}

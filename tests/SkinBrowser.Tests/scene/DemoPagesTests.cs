/*
 * Checks that the page EmbeddedDefault.LastDemoPage picks stays inside the demo catalogue and is
 * also the furthest page that does, for an unset page size, several set sizes and the default one.
 */
using Managers;
using SkinBrowser.Grid;
using SkinBrowser.Scenes;
using SkinServer;

namespace SkinBrowser.Tests.Scenes;

public sealed class DemoPagesTests
{
    [Theory]
    [InlineData(null)]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(9)]
    [InlineData(12)]
    [InlineData(500)]
    public void The_embedded_default_browses_inside_the_demo_catalogue(int? perPage)
    {
        var settings = AppTestHost.NewSettings();
        if (perPage is { } k)
        {
            settings.Set($"SceneManager.skinPerPage={k}");
        }
        var skins = perPage ?? SceneManager.DefaultSkinPerPage;

        var last = EmbeddedDefault.LastDemoPage(settings);

        // Pages start skins ids apart but show up to skins + 1 cells, capped at CellCount. With 1
        // skin per page, page p starts at id p and reaches at most id p + 1.
        var largestShown = last * skins + Math.Min(GridScreen.CellCount, skins + 1) - 1;
        Assert.InRange(largestShown, 0, DemoContent.DefaultSkinCount - 1);
        // One page further would show an id past the catalogue's end (unless the catalogue ends inside page 0).
        Assert.True(last == 0 || largestShown + skins >= DemoContent.DefaultSkinCount, $"page {last + 1} still fits");
    }

    [Fact]
    public void With_the_default_page_size_the_last_page_ends_on_the_last_demo_skin()
    {
        var last = EmbeddedDefault.LastDemoPage(AppTestHost.NewSettings());

        Assert.Equal(26, last);
        Assert.Equal(DemoContent.DefaultSkinCount - 1, last * SceneManager.DefaultSkinPerPage + GridScreen.CellCount - 1);
    }
}

/*
 * Checks that each scene start, by a new host or by a reload, adds one to the play count, and that
 * the rating prompt shows when that count is a multiple of three and the user has not rated. The
 * hosts of one test run one after another on the same data folder, and the count and the rated
 * flag pass between them through it.
 */
using SkinBrowser.Platform;
using SkinBrowser.Tests.Scenes;

namespace SkinBrowser.Tests.App;

/// <summary>The start count in the preferences store, the rating prompt on every third start, and Rate.</summary>
[Collection("Scene")]
public sealed class RatingTests : IClassFixture<DemoServer>, IDisposable
{
    private readonly DemoServer _server;
    /// <summary>
    /// xUnit builds a new instance for each test, so each test begins with an empty folder and a
    /// count of zero.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("skinbrowser-rating-").FullName;

    public RatingTests(DemoServer server)
    {
        _server = server;
    }

    public void Dispose() => Directory.Delete(_data, recursive: true);

    private AppTestHost Start() => new(_server.CatalogueUrl, _server.TextureUrl, _data);

    [Fact]
    public void Starts_and_reloads_count_and_the_third_start_prompts_until_the_user_rates()
    {
        using (var first = Start())
        {
            first.Host.Frame();
            Assert.Equal(1, first.Controller.TimePlay);
            first.EnterBrowser();
            Assert.False(first.Shown("ratingPanel"));

            first.Controller.Reload();
            first.Host.Frames(2);
            Assert.Equal(2, first.Controller.TimePlay);
            first.EnterBrowser();
            Assert.False(first.Shown("ratingPanel"));
        }

        using (var third = Start())
        {
            third.Host.Frame();
            Assert.Equal(3, third.Controller.TimePlay);
            third.EnterBrowser();
            Assert.True(third.Shown("ratingPanel"));

            third.Host.Click("Rate");

            Assert.Equal(1, third.Controller.RateGive);
            Assert.False(third.Shown("ratingPanel"));
            var opened = Assert.Single(((RecordingUrlOpener)third.Host.Services.Urls).Opened);
            Assert.Equal("https://play.google.com/store/apps/details?id=org.skinbrowser.app", opened);
        }

        using var sixth = Start();
        sixth.Host.Frame();
        // The reload adds one, so 5 becomes 6, a multiple of three. The prompt stays away only
        // because the previous host stored the rating in the shared folder.
        sixth.Controller.TimePlay = 5;
        sixth.Controller.Reload();
        sixth.Host.Frames(2);
        Assert.Equal(6, sixth.Controller.TimePlay);
        sixth.EnterBrowser();
        Assert.False(sixth.Shown("ratingPanel"));
    }

    [Fact]
    public void Closing_the_prompt_keeps_it_coming_back_on_later_multiples_of_three()
    {
        using var app = Start();
        app.Host.Frame();
        app.Controller.TimePlay = 2;
        app.Controller.Reload();
        app.Host.Frames(2);
        app.EnterBrowser();
        Assert.True(app.Shown("ratingPanel"));

        app.Host.Click("CloseRatingPanel");

        Assert.False(app.Shown("ratingPanel"));
        Assert.Equal(0, app.Controller.RateGive);
        Assert.Empty(((RecordingUrlOpener)app.Host.Services.Urls).Opened);
        // Closing left RateGive at 0, so the next multiple of three, 5 + 1 = 6, prompts again.
        app.Controller.TimePlay = 5;
        app.Controller.Reload();
        app.Host.Frames(2);
        app.EnterBrowser();
        Assert.True(app.Shown("ratingPanel"));
    }
}

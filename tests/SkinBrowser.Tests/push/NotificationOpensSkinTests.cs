using SkinBrowser.Detail;
using SkinBrowser.Platform;
using SkinBrowser.Platform.Notifications;
using SkinBrowser.Platform.Push;
using SkinBrowser.Skin;
using SkinBrowser.Tests.App;
using SkinBrowser.Tests.Platform;
using SkinBrowser.Tests.Scenes;

namespace SkinBrowser.Tests.PushNotifications;

/// <summary>
/// The whole app in the browser with the desktop push SDK on the real push service and a private session bus: a
/// click on a notification whose data names a skin opens that skin's detail view, with its image fetched; one
/// that names no skin of the catalogue says so and leaves the grid as it was.
/// </summary>
[Collection("Scene")]
public sealed class NotificationOpensSkinTests(GridServer server) : IClassFixture<GridServer>
{
    [BusTheory]
    [InlineData("12", true)]
    [InlineData("999", false)]
    public async Task A_click_on_a_notification_naming_a_skin_opens_that_skins_detail_view(string skin, bool inCatalogue)
    {
        await using var push = await PushServer.StartAsync();
        using var bus = await PrivateSessionBus.StartAsync();
        using var notifications = await PushTestApp.StartNotificationServerAsync(bus.Address, "actions");
        using var app = GridTestApp.Open(server,
            prefs => prefs.SetInt(Character.UnlockKeyPrefix + "12", 1),
            settings => settings.Set("KestrelSdkManager.Settings.PushNotificationAppId=" + PushTestApp.AppId),
            services => services.Push = new DesktopPushSdk(push.BaseAddress.ToString(), services.Files, services.Log,
                new DBusDesktopNotifications(bus.Address, services.Log.Error), timings: PushTestApp.QuickRetries, focus: services.Focus, clock: services.Clock));
        WaitFor(app, "PERMISSION stateChanges.to.status: Authorized");

        await push.PostAsync(new { app_id = PushTestApp.AppId, contents = new { en = "Skin of the week" }, data = new { skin } });
        var showing = notifications.NextAsync();
        WaitFor(app, "[HandleNotificationReceived] message Skin of the week");
        var shown = await showing;
        // Its arrival alone changes nothing on screen.
        Assert.True(app.Shown("indexPanel"));
        Assert.False(app.Shown("showPanel"));

        notifications.EmitActionInvoked(shown.Id, "default");
        WaitFor(app, "[HandleNotificationOpened] message Skin of the week");

        var c = app.Controller;
        if (inCatalogue)
        {
            Assert.True(app.Host.RunUntil(() => app.Shown("showPanel")), "The detail view did not open.");
            Assert.Equal("Selected Skin", app.Text("header").Text);
            Assert.Equal("12", app.Text("showNumberText").Text);
            Assert.Equal(12, c.Detail.CurrentSkinId);
            Assert.False(app.Shown("indexPanel"));
            // It wears the served image of skin 12.
            using var http = new HttpClient();
            var bytes = await http.GetByteArrayAsync(server.TextureUrl + "12.png");
            Assert.True(ImageCodec.TryDecode(bytes, out var served, out var error), error);
            Assert.Equal(served!.Pixels, c.Detail.currentskin!.Pixels);
        }
        else
        {
            Assert.True(app.Host.RunUntil(() => app.Notes.Contains(SkinDetail.SkinNotInCatalogueNote)), "No note said the skin is not there.");
            Assert.Contains(app.Log.Lines, l => l.Message == "Skin 999 is not in the catalogue (40 skins).");
            Assert.True(app.Shown("indexPanel"));
            Assert.False(app.Shown("showPanel"));
        }
    }

    private static void WaitFor(AppTestHost app, string text) =>
        Assert.True(app.Host.RunUntil(() => app.Log.Contains(text)), $"No line with \"{text}\" was logged. The log:\n{string.Join("\n", app.Log.Lines.Select(l => l.Message))}");
}

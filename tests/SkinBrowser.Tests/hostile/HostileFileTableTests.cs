using System.Text;
using Managers;
using SkinBrowser.Export;
using SkinBrowser.Platform;
using SkinBrowser.Tests.App;
using SkinBrowser.Tests.Scenes;

namespace SkinBrowser.Tests.Hostile;

/// <summary>
/// The local files that someone other than the app may have written, beside the servers' table: each row plants
/// one in the data folder (or beside it, for a file a setting names), the app starts on it, and it must keep what
/// the user kept, write nothing outside the data folder, and say in the log what it did about the file.
/// </summary>
[Collection("Scene")]
public sealed class HostileFileTableTests
{
    private const string Favourites = "3,7,12";

    private const int FiftyMegabytes = 50_000_000;

    /// <summary>The promotion video's cache file, for the catalogue the hostile server gives.</summary>
    private const string CachedVideo = "Hostile Promohostile-1.mp4.mp4";

    /// <summary>
    /// One planted file: what plants it (returning the settings that name it, if any), what the line about it says
    /// and, for a file the app only meets later, the line that the app has met it by and what the file must be then.
    /// </summary>
    private sealed record PlantedFile(Func<Sandbox, HostileServer, IEnumerable<string>> Plant, string Line, string? Until = null, Func<Sandbox, string?>? Afterwards = null);

    private static readonly Dictionary<string, PlantedFile> Cases = new()
    {
        // Valid favourites beside an entry nested 10,000 levels deep: the entry goes, the favourites stay.
        ["preferences nested 10,000 deep"] = new((s, _) => Prefs(s, new string('[', 10_000) + new string(']', 10_000)), "Preferences entry \"deep\" in "),
        // 50 MB in one entry, over the preferences' size limit: dropped without the rest.
        ["preferences of 50 MB"] = new((s, _) => Prefs(s, "\"" + new string('x', FiftyMegabytes) + "\""), "Preferences entry \"deep\" in "),
        ["permissions.json of null"] = new((s, _) => Permissions(s, "null"), "The permission answers in "),
        ["permissions.json of garbage"] = new((s, _) => Permissions(s, "{\"android.permission.CAMERA\": tr\u0001"), "The permission answers in "),
        ["theme file of 50 MB"] = new((s, _) =>
        {
            Prefs(s, "1");
            var theme = Path.Combine(s.Root, "outside", "theme.json");
            File.WriteAllText(theme, "{\"themeDataOrvel\": [], \"x\": \"" + new string('x', FiftyMegabytes) + "\"}");
            return ["ThemeManager.themeFile=" + theme];
        }, " not applied: it is over the 1048576 bytes of InputLimits.FileBytes.Theme ("),
        // A link inside the data folder that leads nowhere, where a cached medium should be: the medium is fetched
        // anew in the link's place.
        ["promotion video a dangling link"] = new((s, server) => CacheLink(s, server, Path.Combine(s.DataDir, "gone.mp4")),
            " is a link, not a cached medium; fetched anew in its place: ", PromoMediaTarget.VideoDone, s =>
            new FileInfo(Path.Combine(s.DataDir, CachedVideo)) is { LinkTarget: null, Length: > 0 } ? null : "the link is still there, or nothing replaced it"),
        // A link out of the data folder: refused, and the file it leads to neither read nor written.
        ["promotion video a link out"] = new((s, server) => CacheLink(s, server, s.OutsideFile), OutLine, OutLine),
    };

    private const string OutLine = "Cache file of Hostile Promo leads out of the data folder: " + CachedVideo;

    public static TheoryData<string> Rows() => [.. Cases.Keys];

    /// <summary>The preferences with the user's favourites and play count around one more entry of <paramref name="deepValue"/>,
    /// written with the byte order mark some editors put first.</summary>
    private static IEnumerable<string> Prefs(Sandbox sandbox, string deepValue)
    {
        File.WriteAllText(Path.Combine(sandbox.DataDir, EngineServices.PreferencesFileName),
            $"{{\"favorited_ids\":\"{Favourites}\",\"play_count\":4,\"deep\":{deepValue}}}", Encoding.UTF8);
        return [];
    }

    private static IEnumerable<string> Permissions(Sandbox sandbox, string text)
    {
        Prefs(sandbox, "1");
        File.WriteAllText(Path.Combine(sandbox.DataDir, DesktopPermissions.AnswersFileName), text);
        return [];
    }

    private static IEnumerable<string> CacheLink(Sandbox sandbox, HostileServer server, string target)
    {
        Prefs(sandbox, "1");
        File.CreateSymbolicLink(Path.Combine(sandbox.DataDir, CachedVideo), target);
        return ["KestrelSdkManager.APIDataSettings.CrossPromoDataURL=" + server.Url(HostileDocuments.PromoCataloguePath)];
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_planted_file_loses_nothing_kept_and_is_named_in_the_log(string row)
    {
        var planted = Cases[row];
        using var sandbox = new Sandbox();
        using var server = new HostileServer(null, Misbehaviour.Garbage, DemoServer.ContentFolder, sandbox.OutsideFile);
        var settings = planted.Plant(sandbox, server).ToList();
        var before = sandbox.OutsideDataFolder();

        using (var app = new AppTestHost(server.Url(HostileServer.CataloguePath), dataDir: sandbox.DataDir, configure: given =>
        {
            foreach (var setting in server.Settings.Concat(HostileTarget.LimitSettings).Concat(settings))
            {
                given.Set(setting);
            }
        }, services: services => services.Permissions = new DesktopPermissions(services.Files, services.Focus, services.Log)))
        {
            app.WaitForCatalogue();
            app.Host.Frames(3);
            if (planted.Until is { } until)
            {
                Assert.True(app.Host.RunUntil(() => app.Log.Contains(until)), $"No line \"{until}\".");
            }
            Assert.Equal(Favourites, app.Host.Services.Prefs.GetString("favorited_ids"));
            Assert.Contains(app.Log.Lines, l => l.Message.Contains(planted.Line, StringComparison.Ordinal));
        }

        // The live file, read afresh as the next start reads it, still holds what the user kept.
        var log = new DebugLog();
        var next = new Preferences(Path.Combine(sandbox.DataDir, EngineServices.PreferencesFileName), log);
        Assert.Equal((Favourites, 4), (next.GetString("favorited_ids"), next.GetInt("play_count")));
        Assert.Empty(log.Lines);
        Assert.Equal(before, sandbox.OutsideDataFolder());
        Assert.Null(planted.Afterwards?.Invoke(sandbox));
    }

    /// <summary>
    /// A user-dirs file that points Pictures out of the home folder: SAVE TO PICTURES still saves, in
    /// <c>~/Pictures</c>, writes nothing else outside the data folder, and one line says why the named folder was
    /// not used. The home folder lies deep enough in the sandbox that each value lands inside the sandbox.
    /// </summary>
    [Theory]
    [InlineData("$HOME/../../etc")]
    [InlineData("$HOME/../../../../srv/x")]
    public void A_pictures_folder_out_of_home_is_not_used_and_saving_goes_to_Pictures_in_home(string value)
    {
        using var sandbox = new Sandbox();
        var home = Path.Combine(sandbox.Root, "u", "v", "w", "home");
        var config = Path.Combine(home, ".config");
        Directory.CreateDirectory(config);
        var userDirs = Path.Combine(config, PicturesGallery.UserDirsFileName);
        File.WriteAllText(userDirs, $"XDG_DESKTOP_DIR=\"$HOME/Desktop\"\n{PicturesGallery.PicturesKey}=\"{value}\"\n");
        Func<string, string?> environment = name => name switch { "HOME" => home, "XDG_CONFIG_HOME" => config, _ => null };
        using var server = new HostileServer(null, Misbehaviour.Garbage, DemoServer.ContentFolder, sandbox.OutsideFile);
        var before = sandbox.OutsideDataFolder();

        using (var app = new AppTestHost(server.Url(HostileServer.CataloguePath), dataDir: sandbox.DataDir, configure: given =>
        {
            foreach (var setting in server.Settings.Concat(HostileTarget.LimitSettings))
            {
                given.Set(setting);
            }
        }, services: s => s.Gallery = new PicturesGallery(() => s.Permissions, environment, s.Log)))
        {
            app.EnterBrowser();
            GridTestApp.WaitForFigures(app);
            GridTestApp.TapCell(app, 0);
            Assert.NotNull(app.Controller.Detail.currentskin);
            app.Host.Click(nameof(SceneManager.ShowExportPanel));
            app.Host.Click(nameof(SceneManager.ExportGallery));
            Assert.Equal(SkinExport.GallerySuccessMessage, app.Text("alertMessage").Text);

            var album = Path.Combine(home, "Pictures", SkinExport.GalleryAlbum);
            Assert.Contains(app.Log.Lines, l => l.Message == "Skin saved to " + Path.Combine(album, "Skin.png"));
            var why = Assert.Single(app.Log.Lines, l => l.Message.Contains(PicturesGallery.PicturesKey, StringComparison.Ordinal));
            Assert.Equal($"{PicturesGallery.PicturesKey} of {userDirs} is outside the home folder {home}; pictures are saved in {Path.Combine(home, "Pictures")} instead: "
                + Path.GetFullPath(home + value[5..]), why.Message);
        }

        // Outside the data folder, only the album and its picture are new.
        var added = sandbox.OutsideDataFolder().Except(before).Select(e => Path.GetRelativePath(home, e.Split(' ')[0]));
        Assert.Equal(["Pictures/", "Pictures/Pellimar/", "Pictures/Pellimar/Skin.png"], added.Order(StringComparer.Ordinal));
    }
}
